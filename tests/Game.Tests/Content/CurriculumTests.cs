/*
 * Checks the curriculum JSON of each language, and the reading pack with its sets, against
 * teaching rules: each letter introduced once, a review closing each stage, and no text using a
 * letter before it is taught. Load turns the stages into Lesson records that the first three tests
 * walk; the last test reads the pack and set files themselves and compares them with the
 * curriculum's alphabet. Letters are gathered in document order, so the order of stages, lessons
 * and levels in the JSON is part of what is tested.
 */
using System.Text.Json;
using BorviGame.Tests.Flow;

namespace BorviGame.Tests.Content;

/// <summary>The reading curriculum of each language, checked as a teacher would check a primer.</summary>
public class CurriculumTests
{
    /// <summary>
    /// NewLetters is empty for a review. Entry keeps the raw JSON of a text, so that tests can read
    /// its picture, its spoken text and its optional _id.
    /// </summary>
    private sealed record Lesson(string Id, string NewLetters, bool Review, List<(string Text, JsonElement Entry)> Texts);

    private static (JsonElement Root, List<List<Lesson>> Stages) Load(string language)
    {
        var file = Path.Combine(ChallengeScenePlaythroughTests.ContentDirectory(), "server", "curriculum", language + ".json");
        // The document is left undisposed because the returned elements still read from it;
        // disposing it here would make later GetProperty calls throw.
        var root = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
        var stages = root.GetProperty("stages").EnumerateArray().Select(stage => stage.GetProperty("lessons").EnumerateArray().Select(lesson =>
        {
            // A lesson without the review member counts as an ordinary lesson. Only ordinary
            // lessons must have newLetters; for a review that member is not read at all.
            var review = lesson.TryGetProperty("review", out var r) && r.GetBoolean();
            var texts = new List<(string, JsonElement)>();
            // Either list may be absent, and words are placed before sentences.
            foreach (var list in new[] { "words", "sentences" })
                if (lesson.TryGetProperty(list, out var entries))
                    texts.AddRange(entries.EnumerateArray().Select(e => (e.GetProperty("text").GetString()!, e)));
            return new Lesson(lesson.GetProperty("_id").GetString()!, review ? "" : lesson.GetProperty("newLetters").GetString()!, review, texts);
        }).ToList()).ToList();
        return (root, stages);
    }

    public static TheoryData<string> Languages => new() { "he", "en", "ru" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLetterOfTheAlphabetIsNewExactlyOnceThreeOrFourALessonWithoutLookAlikesTogether(string language)
    {
        var (root, stages) = Load(language);
        var alphabet = root.GetProperty("alphabet").GetString()!;
        var lessons = stages.SelectMany(s => s).Where(l => !l.Review).ToList();
        var taught = string.Concat(lessons.Select(l => l.NewLetters));

        // Sorting both sides compares letters and their counts but not the teaching order: for the
        // alphabet "abc", "cab" passes while "abca" fails. The next check also rules out a letter
        // that the alphabet itself lists twice.
        Assert.Equal(alphabet.Order(), taught.Order());
        Assert.Equal(taught.Length, taught.Distinct().Count());
        var lookAlikes = root.GetProperty("lookAlikes").EnumerateArray().Select(p => p.GetString()!).ToList();
        foreach (var lesson in lessons)
        {
            Assert.InRange(lesson.NewLetters.Length, 3, 4);
            // A look-alike pair is a string of characters, and the lesson fails when it holds all
            // of them. For a pair "bd", new letters "abd" would fail and "abc" would pass.
            Assert.DoesNotContain(lookAlikes, pair => pair.All(lesson.NewLetters.Contains));
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryStageEndsWithAReviewAfterAtMostTwoLessons(string language)
    {
        foreach (var stage in Load(language).Stages)
        {
            // Together with the single review demanded below, this means that no review can stand
            // earlier in a stage.
            Assert.True(stage[^1].Review, $"{stage[^1].Id} closes a stage but is no review");
            // Two lessons (a letters and a words level each), the review and its reading level: one row of the level selection.
            Assert.InRange(stage.Count(l => !l.Review), 1, 2);
            Assert.Single(stage, l => l.Review);
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void WordsAndSentencesUseOnlyLettersTaughtByTheirLessonAndEachHasAPictureAndASound(string language)
    {
        var taught = new HashSet<char>();
        var wordIds = new HashSet<string>();
        foreach (var lesson in Load(language).Stages.SelectMany(s => s))
        {
            // New letters are added before the lesson's texts are checked, so a lesson may use the
            // letters it introduces. The set carries on across stages, and a review adds nothing
            // to it.
            taught.UnionWith(lesson.NewLetters);
            foreach (var (text, entry) in lesson.Texts)
            {
                // Points are stripped and case is folded before the comparison. Only spaces are
                // skipped, so a punctuation mark in a text would be reported as an untaught
                // letter.
                var letters = ReadingSettings.WithoutHebrewPoints(text)!.ToLowerInvariant().Where(c => c != ' ');
                var untaught = string.Concat(letters.Where(c => !taught.Contains(c)).Distinct());
                Assert.True(untaught.Length == 0, $"{lesson.Id}: '{text}' uses '{untaught}' before it is taught");
                Assert.Matches("^[0-9A-F]{4,5}$", entry.GetProperty("picture").GetString());
                Assert.False(string.IsNullOrWhiteSpace(entry.GetProperty("say").GetString()), $"'{text}' has nothing to say");
                // A Hebrew text must carry points: if stripping them changes nothing, it has none.
                if (language == "he") Assert.NotEqual(text, ReadingSettings.WithoutHebrewPoints(text));
                // Word ids name media files, which share one folder per language.
                if (entry.TryGetProperty("_id", out var id)) Assert.True(wordIds.Add(id.GetString()!), $"word id {id} twice");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void ThePackTeachesEveryLetterOnceAsNewAndItsReviewsAndWordsDrawOnlyOnLettersTaughtBefore(string language)
    {
        var server = Path.Combine(ChallengeScenePlaythroughTests.ContentDirectory(), "server");
        JsonElement Read(string path) => JsonDocument.Parse(File.ReadAllText(Path.Combine(server, path))).RootElement;
        // A unit without text contributes an empty string, so picture-only units do not disturb
        // the letters gathered from a set.
        IEnumerable<string> Texts(JsonElement set, string part) =>
            set.GetProperty("trainingSet").EnumerateArray().SelectMany(i => i.GetProperty(part).EnumerateArray())
                .Select(u => u.TryGetProperty("text", out var t) ? t.GetString()! : "");

        var (root, _) = Load(language);
        var stages = Read($"packs/reading/{language}.json").EnumerateArray();
        var taught = "";
        foreach (var level in stages.SelectMany(s => s.GetProperty("content").EnumerateArray()))
        {
            var key = level.GetProperty("contentKey").GetString()!;
            var set = Read($"sets/{key}/{language}.json");
            var shown = string.Concat(Texts(set, "displaySet").Select(t => ReadingSettings.WithoutHebrewPoints(t)!.ToLowerInvariant().Replace(" ", "")));
            // A "_letters" level extends what is taught. A "review_" level that does not end in
            // "_read" must show exactly the letters taught so far, each once: after "abc" and
            // "def" it shows those six. Any other level, the "_read" reviews included, may show
            // any part of them, repeats allowed.
            if (key.EndsWith("_letters")) taught += shown;
            else if (key.StartsWith("review_") && !key.EndsWith("_read")) Assert.Equal(taught.Order(), shown.Order());
            else Assert.True(shown.All(taught.Contains), $"{key} shows a letter not yet taught: {shown}");
        }
        Assert.Equal(root.GetProperty("alphabet").GetString()!.Order(), taught.Order());
        Assert.Equal(taught.Length, taught.Distinct().Count());
    }
}
