/*
 * Checks the setting that shows or hides Hebrew vowel points: the text function that removes them,
 * and its effect on training units as they are unpacked. Each test gets its own engine and
 * temporary data folder, so a saved choice cannot reach another test.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Core;

namespace BorviGame.Tests.State;

public sealed class ReadingSettingsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("borvi-reading-").FullName;
    private readonly GameEngine _engine;

    public ReadingSettingsTests()
    {
        _engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _data });
        // ReadingSettings is static and works through the current engine, so this one must be made
        // current first.
        _engine.MakeCurrent();
    }

    public void Dispose()
    {
        // The engine goes before the folder it saves into is deleted.
        _engine.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Theory]
    [InlineData("שֶׁמֶשׁ", "שמש")]
    [InlineData("כָּרִיךְ", "כריך")]
    [InlineData("הַדָּג בַּיָּם", "הדג בים")]
    [InlineData("בית", "בית")]
    [InlineData("ёлка", "ёлка")]
    [InlineData("", "")]
    public void PointsAndMarksGoWhileLettersSpacesAndOtherScriptsStay(string pointed, string plain) =>
        Assert.Equal(plain, ReadingSettings.WithoutHebrewPoints(pointed));

    [Fact]
    public void ASetArrivesPointedUntilAParentTurnsThePointsOffAndTheChoiceIsKept()
    {
        // Unpacks a new unit on each call, because the setting is applied as the text arrives.
        static string? Arrived()
        {
            var unit = new TrainingSetUnit();
            unit.Unpack(JsonNode.Parse("""{"text":"דָּג","imagePath":"","audioPath":""}"""));
            return unit.text;
        }

        Assert.True(ReadingSettings.ShowHebrewPoints);
        Assert.Equal("דָּג", Arrived());

        ReadingSettings.ShowHebrewPoints = false;
        Assert.Equal("דג", Arrived());
        // The default passed in is true, so false can only come from the stored choice.
        Assert.False(_engine.Saves.Load(ReadingSettings.SHOW_HEBREW_POINTS, true));
    }
}
