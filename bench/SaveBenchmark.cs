using Borvi.Engine.Files;
using BorviGame;
using BorviGame.Catalog;

namespace Borvi.Bench;

/// <summary>
/// Saving the progress record of a child well into the game (200 levels with progress and configurations): what every
/// unlock and every recorded result costs, flushed to the disk. Goal: under 20 ms.
/// </summary>
public static class SaveBenchmark
{
    private const int Levels = 200;
    private const int Warmup = 10;
    private const int Measured = 100;
    private const double GoalMilliseconds = 20;

    public static bool Run()
    {
        var folder = Directory.CreateTempSubdirectory("borvi-bench-saves-").FullName;
        try
        {
            var store = new SaveGameStore(folder);
            var record = new GameDataStore();
            for (var i = 0; i < Levels; i++)
            {
                var key = "level_" + i;
                record.Levels[key] = new LevelInfo(key, i) { Enabled = true, Completed = i % 2 == 0, StarRating = i % 4, LevelTime = 60 + i };
                record.LevelsConfigs[key] = new Level("5f1c0a" + i, key, "שלב " + i, IsPractice: i % 10 == 0, ForceEnabled: false);
            }
            for (var i = 0; i < Warmup; i++) store.Save("game_data.store", record);

            var t = Measure.Samples(Measured, _ => store.Save("game_data.store", record));
            var size = new FileInfo(store.PathOf("game_data.store")).Length;
            var ok = t.MedianUnder(GoalMilliseconds);
            Console.WriteLine($"saves: the progress record with {Levels} levels ({size / 1024} KB), {Measured} saves: "
                + $"{t.Describe("0.00")} {Timings.Verdict(ok, GoalMilliseconds)}");
            return ok;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
