/*
 * Checks how JSON answers become the game's transfer records and how records bound for the server
 * are written. Nothing is sent: a helper parses a text and lets a new record unpack it, as the
 * client does with an answer. The tests fix which members may be missing and which make the whole
 * record fail, and for outgoing records the order and form of the members.
 */
using System.Text.Json.Nodes;
using DTOs;
using REST;

namespace BorviGame.Tests.Net;

public sealed class TransferRecordTests
{
    /// <summary>
    /// A complete level apart from the two optional texts, the section key and the title. Other
    /// tests parse it and spoil one member, so it must itself stay valid.
    /// </summary>
    private const string Level = "{\"_id\":\"i1\",\"contentKey\":\"letters_1\",\"language\":\"he\",\"chapter\":\"main\",\"forceEnabled\":true,\"isPracticeLevel\":false}";

    private static T Unpack<T>(string json) where T : IDataTransferObject, new()
    {
        var record = new T();
        record.Unpack(JsonNode.Parse(json));
        return record;
    }

    [Fact]
    public void ALevelWithoutSectionKeyAndTitleHasNeither()
    {
        var level = Unpack<DTOs.Content>(Level);
        Assert.Equal(("i1", "letters_1", "he", "main"), (level.Id, level.ContentKey, level.Language, level.Chapter));
        Assert.Null(level.SectionKey);
        Assert.Null(level.Title);
        Assert.True(level.ForceEnabled);
        Assert.False(level.IsPracticeLevel);
    }

    /// <summary>
    /// The list holds an intact level followed by the damaged one. The failure of one level is not
    /// skipped over: it ends the unpacking of the section and of the whole array.
    /// </summary>
    [Theory]
    [InlineData("forceEnabled")]
    [InlineData("isPracticeLevel")]
    [InlineData("contentKey")]
    public void ALevelWithoutARequiredMemberFailsAndWithItTheWholeSectionList(string member)
    {
        var level = JsonNode.Parse(Level)!.AsObject();
        level.Remove(member);
        var answer = $"[{{\"_id\":\"s\",\"localizedTitle\":\"t\",\"content\":[{Level},{level.ToJsonString()}]}}]";

        Assert.ThrowsAny<Exception>(() => Unpack<PureArrayDto<Section>>(answer));
    }

    [Fact]
    public void AFlagThatIsNotABooleanFails()
    {
        var level = JsonNode.Parse(Level)!.AsObject();
        // The text "true" is not converted to a boolean.
        level["forceEnabled"] = "true";
        Assert.ThrowsAny<Exception>(() => Unpack<DTOs.Content>(level.ToJsonString()));
    }

    [Fact]
    public void SectionsReadTheirLevelsInOrderAndASectionWithoutContentHasNone()
    {
        var sections = Unpack<PureArrayDto<Section>>(
            $"[{{\"_id\":\"a\",\"localizedTitle\":\"אותיות\",\"content\":[{Level},{Level.Replace("letters_1", "words_1")}]}},{{\"_id\":\"b\",\"localizedTitle\":\"B\"}}]");

        Assert.Equal(2, sections.Count);
        Assert.Equal("אותיות", sections[0].LocalizedTitle);
        Assert.Equal(new[] { "letters_1", "words_1" }, sections[0].Content.Select(c => c.ContentKey));
        Assert.Empty(sections[1].Content);
        // An answer that is not an array gives an empty list and no error, unlike a missing
        // required member inside a section.
        Assert.Empty(Unpack<PureArrayDto<Section>>("{\"not\":\"an array\"}"));
    }

    [Fact]
    public void AMediaListEnumeratesItsAddressesFromACopy()
    {
        var media = Unpack<LevelMediaInfo>("{\"fileList\":[\"https://h/media/a.png\",\"https://h/media/a.wav\"]}");
        var seen = new List<string?>();
        foreach (var file in media)
        {
            seen.Add(file);
            // Clearing a List while enumerating it directly would make the next step throw. Here
            // the list is empty after the first address, and the second is still seen.
            media.files.Clear(); // changing the list meanwhile does not disturb the enumeration
        }

        Assert.Equal(new[] { "https://h/media/a.png", "https://h/media/a.wav" }, seen);
        // An empty list is a valid answer for a level without media; a missing "fileList" is an
        // error.
        Assert.Empty(Unpack<LevelMediaInfo>("{\"fileList\":[]}"));
        Assert.ThrowsAny<Exception>(() => Unpack<LevelMediaInfo>("{}"));
    }

    [Fact]
    public void TheDetectedLanguageIsRequired()
    {
        Assert.Equal("ru", Unpack<LocaleTrack>("{\"language\":\"ru\"}").Language);
        Assert.ThrowsAny<Exception>(() => Unpack<LocaleTrack>("{\"lang\":\"ru\"}"));
        // An EmptyDto takes a missing body; the check is that this call does not throw.
        new EmptyDto().Unpack(null);
    }

    [Fact]
    public void ANewProfileCarriesTheContentLanguageByNameAndItsBodyKeepsMemberOrderAndNulls()
    {
        var profile = new UserProfileData(LanguageKey.Russian) { name = "guest", grade = "?" };

        Assert.Equal("Russian", profile.appLanguage);
        // Members that were not set are written as null and not left out, and the language is
        // written as its name.
        Assert.Equal("{\"name\":\"guest\",\"grade\":\"?\",\"deviceID\":null,\"devicePlatform\":null,\"appLanguage\":\"Russian\"}",
            profile.AsJsonObject().ToJsonString());
    }

    [Fact]
    public void ARegisteredUserUnpacksItsProfileAndNeedsBothMembers()
    {
        var user = Unpack<UserInfo>("{\"_id\":\"u1\",\"profileData\":{\"name\":\"guest\",\"grade\":\"?\",\"deviceID\":\"d\",\"devicePlatform\":\"Linux\",\"appLanguage\":\"English\"}}");

        Assert.Equal("u1", user.Id);
        Assert.Equal(("guest", "d", "English"), (user.ProfileData!.name, user.ProfileData.deviceID, user.ProfileData.appLanguage));
        Assert.ThrowsAny<Exception>(() => Unpack<UserInfo>("{\"_id\":\"u1\"}"));
        // The nested profile is checked too: with just a name it is incomplete, and the user fails
        // with it.
        Assert.ThrowsAny<Exception>(() => Unpack<UserInfo>("{\"_id\":\"u1\",\"profileData\":{\"name\":\"guest\"}}"));
    }

    [Fact]
    public void TheAgeChoiceIsSentAsValueNamesLanguageFirst()
    {
        var choice = new AgeTrackerDtoUpstream { Language = LanguageKey.English, Age = AgeValue.age6 };
        Assert.Equal("{\"language\":\"English\",\"age\":\"age6\"}", choice.AsJsonObject().ToJsonString());
    }

    /// <summary>
    /// Names match in either case. An unknown name such as age7 falls back to age5 without an
    /// error, and so does "1", although Enum.TryParse on its own would take digits as a value.
    /// </summary>
    [Theory]
    [InlineData("AGE8_PLUS", AgeValue.age8_plus)]
    [InlineData("age6", AgeValue.age6)]
    [InlineData("age7", AgeValue.age5)]
    [InlineData("1", AgeValue.age5)]
    public void AReceivedAgeIsReadByNameWithoutRegardToCase(string text, AgeValue expected) =>
        Assert.Equal(expected, Unpack<AgeTrackerDto>($"{{\"language\":\"he\",\"age\":\"{text}\"}}").Age);
}
