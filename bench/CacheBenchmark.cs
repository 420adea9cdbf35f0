/*
 * Fills a response cache in a temporary folder, then times repeated adds of one further record.
 * TrainingSet builds the JSON body for each record, and Measure.Samples takes the timings after an
 * untimed warm-up. The median decides the result that Run returns.
 */
using System.Text.Json.Nodes;
using REST;

namespace Borvi.Bench;

/// <summary>
/// Storing one answer in the response cache with 1,000 records already stored: the whole file is rewritten
/// each time. Goal: under 5 ms.
/// </summary>
public static class CacheBenchmark
{
    private const int StoredRecords = 1000;
    private const int Warmup = 20;
    private const int Measured = 200;
    private const double GoalMilliseconds = 5;

    public static bool Run()
    {
        var folder = Directory.CreateTempSubdirectory("borvi-bench-cache-").FullName;
        try
        {
            var cache = new Cache(folder + Cache.FileName);
            var expires = DateTime.UtcNow.AddDays(1);
            // Each record has its own URL, level-0 to level-999, so none repeats another's.
            for (var i = 0; i < StoredRecords; i++)
                cache.Add(new CacheRecord($"https://content.example/v1/content/get/level-{i}?language=he", TrainingSet(i), expires));
            // This URL matches none of the stored ones, and -1 keeps its media paths apart from
            // theirs too. The same record serves for warm-up and measuring.
            var record = new CacheRecord("https://content.example/v1/content/get/new-level?language=he", TrainingSet(-1), expires);
            for (var i = 0; i < Warmup; i++) cache.Add(record);

            var t = Measure.Samples(Measured, _ => cache.Add(record));
            // Read after the measured adds, so the printed size is that of the final file.
            var size = new FileInfo(folder + Cache.FileName).Length;
            var ok = t.MedianUnder(GoalMilliseconds);
            Console.WriteLine($"cache: Cache.Add with {StoredRecords} records stored ({size / 1024} KB file), {Measured} adds: "
                + $"{t.Describe("0.00")} {Timings.Verdict(ok, GoalMilliseconds)}");
            return ok;
        }
        finally
        {
            // Runs when an add throws as well, so a failed run does not leave the folder behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    // About the size of a served training set of four items.
    private static JsonNode TrainingSet(int n)
    {
        // Only the media paths depend on n, so the bodies differ in size by no more than the
        // digits of n.
        var items = new JsonArray();
        for (var i = 0; i < 4; i++)
        {
            items.Add(new JsonObject
            {
                ["displaySet"] = new JsonArray(new JsonObject { ["text"] = "א", ["imagePath"] = $"https://content.example/media/{n}-{i}.png", ["audioPath"] = $"https://content.example/media/{n}-{i}.ogg" }),
                ["matchSet"] = new JsonArray(new JsonObject { ["text"] = "ב" }, new JsonObject { ["text"] = "ג" }),
                ["negativeSet"] = new JsonArray(),
            });
        }
        return new JsonObject
        {
            ["sequenceTypeText"] = "LetterMatch",
            ["matchType"] = "FirstItem",
            ["scene"] = "LetterChallenge",
            ["isTextSet"] = true,
            ["repetitions"] = 4,
            ["trainingSet"] = items,
        };
    }
}
