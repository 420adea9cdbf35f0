/*
 * Starts a separate writer process over a save folder, kills it after a few milliseconds and reads
 * back what it left, over and over. Four lanes run in parallel, each with its own folder and
 * random sequence, so they share nothing but the kill counter. After each kill every value must be
 * whole and at least as new as the one read after the kill before. At the end no file may have
 * been set aside as damaged.
 */
using System.Diagnostics;
using Borvi.Engine.Files;
using Borvi.SaveWriter;

namespace BorviGame.Tests.State;

public sealed class SaveKillTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("borvi-kill-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Four writers side by side, each over its own folder and killed 50 times: 200 kills in a quarter of the time.
    private const int Lanes = 4;
    private const int KillsPerLane = 50;

    private static Process StartWriter(string folder)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Borvi.SaveWriter.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(folder);
        return Process.Start(info) ?? throw new InvalidOperationException("The writer did not start.");
    }

    [Fact]
    public void AWriterKilledAtRandomMomentsNeverLeavesADamagedValue()
    {
        var folders = Enumerable.Range(1, Lanes).Select(n => Directory.CreateDirectory(Path.Combine(_folder, "lane" + n)).FullName).ToArray();
        var killed = 0;
        Parallel.ForEach(folders, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, (folder, _, lane) =>
        {
            // The lane index runs from 0 to 3, so the seeds are 16 to 19: each lane gets its own
            // series of delays, and the series repeats from run to run.
            KillRepeatedly(folder, new Random(16 + (int)lane));
            Interlocked.Add(ref killed, KillsPerLane);
        });
        Assert.Equal(200, killed);
    }

    private static void KillRepeatedly(string folder, Random random)
    {
        // Outlives the single kills, so each round read is compared with the one found after the
        // previous kill in the same folder.
        var last = new Dictionary<string, int>();
        for (var kill = 0; kill < KillsPerLane; kill++)
        {
            using var writer = StartWriter(folder);
            // Blocks until the writer reports itself, so the delay below is not spent on process
            // start. A writer that ends early gives null here and fails the check.
            Assert.Equal("ready", writer.StandardOutput.ReadLine());
            // The upper bound is exclusive: 0 to 11 milliseconds.
            Thread.Sleep(random.Next(0, 12));
            writer.Kill();
            // Kill does not wait for the process to end, so without this the store could read
            // while the writer is still alive.
            writer.WaitForExit();

            var store = new SaveGameStore(folder);
            // Points that cannot be read come back as -1, which is below the 0 assumed for the
            // first kill and so fails the comparison further down.
            var rounds = new Dictionary<string, int>
            {
                [SaveWriterValues.Progress] = SaveWriterValues.RoundOf(store.Load<GameDataStore>(SaveWriterValues.Progress)!),
                [SaveWriterValues.Points] = store.Load(SaveWriterValues.Points, -1),
            };
            var user = store.Load<string>(SaveWriterValues.UserId)!;
            // The round is the number between the first five characters and the trailing x's. The
            // next check rebuilds the full text from it, so a cut or mixed value fails even when
            // its number parses.
            rounds[SaveWriterValues.UserId] = int.Parse(user[5..].TrimEnd('x'));
            Assert.Equal(SaveWriterValues.Text(rounds[SaveWriterValues.UserId]), user);
            Assert.True(Enum.IsDefined(store.Load(SaveWriterValues.Language, (LanguageKey)(-1))));

            foreach (var (id, round) in rounds)
            {
                // The value of the last round or a newer one, never an older one or a mix.
                Assert.True(round >= last.GetValueOrDefault(id), $"{id} went back from {last.GetValueOrDefault(id)} to {round}");
                last[id] = round;
            }
            // Each value is saved after the one before it in a round, so none can be more than a round ahead.
            Assert.InRange(rounds[SaveWriterValues.Progress] - rounds[SaveWriterValues.UserId], 0, 1);
        }
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
        // More than 50 rounds over 50 kills means the writer got through more than one round per
        // start on average.
        Assert.True(last[SaveWriterValues.Points] > KillsPerLane, "the writer saved too little to test anything");
    }
}
