/*
 * Pins down small fixed contracts: the text code of each language key, message names that equal
 * their field names, and sequence matching that accepts nothing.
 */
using System.Reflection;

namespace BorviGame.Tests.Events;

public class EventVocabularyTests
{
    [Theory]
    [InlineData(LanguageKey.Hebrew, "he")]
    [InlineData(LanguageKey.English, "en")]
    [InlineData(LanguageKey.Russian, "ru")]
    [InlineData((LanguageKey)7, "7")]
    public void LanguageKeysGiveTheirCodes(LanguageKey key, string code) => Assert.Equal(code, key.ToStringCode());

    [Fact]
    public void EveryMessageNameEqualsItsFieldName()
    {
        // The count comes first because Assert.All passes on an empty list; adding or removing a
        // public static field in these types means changing the 11.
        var fields = typeof(MessageDispatcherEvents).GetNestedTypes()
            .Concat(new[] { typeof(MessagingConstants) })
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .ToList();

        Assert.Equal(11, fields.Count);
        Assert.All(fields, f => Assert.Equal(f.Name, f.GetValue(null)));
    }

    [Fact]
    public void SequenceMatchingAcceptsNothingEvenTheFirstMatchUnit()
    {
        // The unit is itself in the match set, so even the most obvious match gives false for each
        // matching type.
        var unit = new TrainingSetUnit { text = "א" };
        var item = new TrainingItem { matchSet = { unit } };

        Assert.All(Enum.GetValues<SequenceMatchingTypes>(),
            t => Assert.False(new SequenceMatching().ValidateMatch(unit, item, t)));
    }
}
