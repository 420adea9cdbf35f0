/*
 * Measures the memory an unpacked training set keeps alive. Run copies the sample media into a
 * temporary folder that serves as the engine's data directory, has Document build JSON whose paths
 * end in those file names, and lets TSet unpack it. A full collection is forced before each of the
 * two heap readings, so their difference is what stays reachable, not what was allocated on the
 * way. FindMedia decides whether there is anything to measure at all.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Borvi.Engine.Core;
using BorviGame;
using REST;

namespace Borvi.Bench;

/// <summary>
/// A served training set of 3,000 items whose units share the sample content's pictures and sounds, unpacked
/// with its media: the memory it holds afterwards. Goal: under 100 MB.
/// </summary>
public static class TrainingSetMemoryBenchmark
{
    private const int Items = 3000;
    private const double GoalMegabytes = 100;

    public static bool Run()
    {
        var media = FindMedia();
        // Without media the answer is false, so a run that measured nothing counts as a missed
        // goal.
        if (media is null)
        {
            Console.WriteLine("training-set: content/server/media not found (run from the repository); not measured.");
            return false;
        }
        var folder = Directory.CreateTempSubdirectory("borvi-bench-set-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(media)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            var pictures = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).ToArray();
            var sounds = Directory.GetFiles(folder, "*.wav").Select(Path.GetFileName).ToArray();
            // Built before the first heap reading and still used after the second, so the JSON
            // text itself does not count as held by the set.
            var json = Document(pictures!, sounds!);

            // Disposed at the end of the try block, which comes before the finally deletes its
            // data folder.
            using var engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = folder });
            var before = GC.GetTotalMemory(forceFullCollection: true);
            var clock = Stopwatch.StartNew();
            var set = new TSet();
            set.Unpack(DTOUtils.Parse(json));
            clock.Stop();
            var held = GC.GetTotalMemory(forceFullCollection: true) - before;
            // The peak covers the whole process, including benchmarks run earlier on the same
            // command line; it is printed but not judged.
            var peak = Process.GetCurrentProcess().PeakWorkingSet64;
            GC.KeepAlive(set);

            var units = set.trainingSet.Sum(i => i.displaySet.Count + i.matchSet.Count + i.negativeSet.Count);
            var megabytes = held / (1024.0 * 1024.0);
            // The item count is part of the goal because an unpacking that dropped items would
            // hold less memory and seem to pass.
            var ok = megabytes < GoalMegabytes && set.trainingSet.Count == Items;
            Console.WriteLine($"training-set: {Items} items, {units} units over {pictures.Length} pictures and {sounds.Length} sounds "
                + $"({Encoding.UTF8.GetByteCount(json) / 1024} KB of JSON), unpacked in {clock.ElapsedMilliseconds} ms: holds {megabytes:0.0} MB "
                + $"(process peak working set {peak / (1024 * 1024)} MB) (goal under {GoalMegabytes} MB: {(ok ? "met" : "MISSED")})");
            return ok;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Each item: a prompt with picture and sound, two answers and a distractor with pictures.
    private static string Document(string[] pictures, string[] sounds)
    {
        // Each item has 1 + 2 + 1 = 4 units, so 3,000 items make 12,000 units over a handful of
        // files.
        var s = new StringBuilder("{\"sequenceTypeText\":\"LetterMatch\",\"matchType\":\"FirstItem\",\"isTextSet\":false,\"trainingSet\":[");
        for (var i = 0; i < Items; i++)
        {
            if (i > 0) s.Append(',');
            // The index wraps around, so neighbouring items share pictures: with 5 pictures, item
            // 4 uses numbers 4, 0, 1 and 2. Both arrays must hold at least one name, as the
            // remainder by a zero length throws.
            string Picture(int k) => $"https://content.example/media/{pictures[(i + k) % pictures.Length]}";
            s.Append(CultureInfo.InvariantCulture, $"{{\"displaySet\":[{{\"text\":\"א\",\"imagePath\":\"{Picture(0)}\",\"audioPath\":\"https://content.example/media/{sounds[i % sounds.Length]}\"}}],")
             .Append(CultureInfo.InvariantCulture, $"\"matchSet\":[{{\"text\":\"ב\",\"imagePath\":\"{Picture(1)}\"}},{{\"text\":\"ג\",\"imagePath\":\"{Picture(2)}\"}}],")
             .Append(CultureInfo.InvariantCulture, $"\"negativeSet\":[{{\"text\":\"ד\",\"imagePath\":\"{Picture(3)}\"}}]}}");
        }
        return s.Append("]}").ToString();
    }

    /// <summary>
    /// Climbs from the current directory to the file system's root and takes the nearest match, so
    /// any folder inside the repository will do.
    /// </summary>
    private static string? FindMedia()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "server", "media");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
