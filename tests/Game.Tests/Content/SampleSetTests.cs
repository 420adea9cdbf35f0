/*
 * Reads the missing_letter_1 set in three languages and checks each item by itself: a picture, one
 * gap in the word, and no wrong choice equal to the answer. Sound and picture are matched by name:
 * the part of the sound's file name after its last underscore, without ".wav", must occur in the
 * picture path.
 */
using System.Text.Json;
using BorviGame.Tests.Flow;

namespace BorviGame.Tests.Content;

/// <summary>The shipped sample sets read as a child meets them.</summary>
public class SampleSetTests
{
    [Theory]
    [InlineData("he")]
    [InlineData("en")]
    [InlineData("ru")]
    public void TheMissingLetterPromptShowsTheWordWithAGapThatOnlyTheAnswerFills(string language)
    {
        var file = Path.Combine(ChallengeScenePlaythroughTests.ContentDirectory(), "server", "sets", "missing_letter_1", language + ".json");
        using var set = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var item in set.RootElement.GetProperty("trainingSet").EnumerateArray())
        {
            // Only the first display unit and the first match unit are read, as prompt and answer.
            // A prompt "c_t" with the answer "a" would give "cat".
            var shown = item.GetProperty("displaySet")[0];
            var text = shown.GetProperty("text").GetString()!;
            var answer = item.GetProperty("matchSet")[0].GetProperty("text").GetString()!;
            Assert.True(shown.TryGetProperty("imagePath", out _), $"'{text}' has no picture");
            Assert.Equal(1, text.Count(c => c == '_'));
            var word = text.Replace("_", answer);
            Assert.NotEqual(text, word);
            foreach (var wrong in item.GetProperty("negativeSet").EnumerateArray())
                Assert.NotEqual(answer, wrong.GetProperty("text").GetString());
            // The picture's sound says the whole word the gap is in.
            Assert.Contains(shown.GetProperty("audioPath").GetString()!.Split('_')[^1].Replace(".wav", ""), shown.GetProperty("imagePath").GetString()!);
        }
    }
}
