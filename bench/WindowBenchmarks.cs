/*
 * Compares the game with a bare program by running each as a separate process and reading what it
 * prints. Window and Startup follow the same path: Setup.Make prepares the programs and the
 * display, PublishLinux builds the game, one extra game run writes a draw list, and then game and
 * bare replay alternate and their medians are compared. Setup.Start turns each process into a Run,
 * so both programs must print the lines the patterns here look for. A null from any of these steps
 * ends the benchmark as not met, and disposing the Setup cleans up.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Borvi.Bench;

/// <summary>
/// The game's window against a bare Raylib-cs program (bench/Bare) with the same window flags, both under one X
/// server (Xvfb, started here when there is no display), run in turns so a change in the machine's load falls on
/// both. The game is the published Linux build (as a family starts it, made here the way tools/publish.sh makes
/// it). <c>window</c>: an uncapped, 600-frame autoplay run of the busiest scene against a replay of the drawing
/// calls that run made (same pictures, fonts and glyph set): time a frame and peak memory. <c>startup</c>: from
/// starting the process to the first frame on the screen, the game showing its first scene against the bare program opening the window,
/// loading the pictures and fonts of that first frame and drawing it.
/// </summary>
public static partial class WindowBenchmarks
{
    private const string BusiestScene = "kit_test";
    private const int WindowFrames = 600;
    private const int WindowTurns = 3;
    private const int StartupTurns = 5;
    private const double StartupGoalRatio = 1.3;
    private const double MemoryGoalRatio = 1.2;
    /// <summary>
    /// Start takes the arrival of this text as the first-frame time and treats a run without it as
    /// failed, so the game and the bare program must both print it.
    /// </summary>
    private const string FirstFrameLine = "First frame drawn.";

    /// <summary>
    /// Group 1 is the number of frames and group 2 their total time: "Frames after the first: 599
    /// in 1198.0 ms." gives 2 ms a frame.
    /// </summary>
    [GeneratedRegex(@"Frames after the first: (\d+) in ([\d.]+) ms\.")]
    private static partial Regex FramesLine();

    /// <summary>
    /// Multiline lets the anchors match one line inside the whole captured output. The line comes
    /// from the format Start gives to /usr/bin/time.
    /// </summary>
    [GeneratedRegex(@"^PEAK-KB (\d+)$", RegexOptions.Multiline)]
    private static partial Regex PeakLine();

    /// <summary>
    /// FrameMs is null when no frames line was printed, and PeakMiB is null unless the run was
    /// started with peak.
    /// </summary>
    private sealed record Run(double FirstFrameMs, double? FrameMs, double? PeakMiB, string Output);

    public static bool Window(string[] args)
    {
        using var setup = Setup.Make();
        if (setup is null) return false;
        var list = Path.Combine(setup.Scratch, "draws.bin");
        // Shared by the capture and the measured runs, with a fixed seed, so that the recorded
        // drawing calls stand for the same play that is timed.
        string[] gameArgs = ["--scene", BusiestScene, "--autoplay", "--seed", "1", "--frames", WindowFrames.ToString(CultureInfo.InvariantCulture),
            "--no-frame-cap", "--diagnostics", "--data-dir", Path.Combine(setup.Scratch, "data")];
        // The published build, as a family runs it (compiled ahead of time), as the start-up figure measures it too.
        var published = setup.PublishLinux();
        if (published is null) return false;
        // Only this run writes the draw list. It is left out of the figures, so the cost of
        // recording does not weigh on the game's side.
        var capture = setup.Start(published, [.. gameArgs, "--draw-list", list], peak: false);
        if (capture is null) return false;
        var game = new List<Run>();
        var bare = new List<Run>();
        for (var turn = 0; turn < WindowTurns; turn++)
        {
            // The bare program is started only when the game's run succeeded, and one failed run
            // of either gives up the whole benchmark.
            if (setup.Start(published, gameArgs, peak: true) is not { } g || setup.Start(setup.Bare, ["replay", list, WindowFrames.ToString(CultureInfo.InvariantCulture)], peak: true) is not { } b)
                return false;
            game.Add(g);
            bare.Add(b);
        }
        // Every run must have printed its frames line, since Value throws on a null.
        var frame = Median(game.Select(r => r.FrameMs!.Value));
        var bareFrame = Median(bare.Select(r => r.FrameMs!.Value));
        var peak = Median(game.Select(r => r.PeakMiB!.Value));
        var barePeak = Median(bare.Select(r => r.PeakMiB!.Value));
        // Memory alone decides the result: 170 MiB against 150 MiB is 1.13 and meets the goal. The
        // frame-time ratio is printed without a goal.
        var memoryMet = peak / barePeak <= MemoryGoalRatio;
        Console.WriteLine($"window: {BusiestScene}, {WindowFrames} frames uncapped with the demo player, {WindowTurns} turns each (medians): "
            + $"{frame:0.00} ms a frame against {bareFrame:0.00} ms for the bare replay of its drawing calls, {frame / bareFrame:0.00}x");
        Console.WriteLine($"window: peak memory {peak:0} MiB against {barePeak:0} MiB for the bare replay, {peak / barePeak:0.00}x "
            + $"(goal at most {MemoryGoalRatio}x: {(memoryMet ? "met" : "MISSED")})");
        return memoryMet;
    }

    public static bool Startup(string[] args)
    {
        using var setup = Setup.Make();
        if (setup is null) return false;
        var published = setup.PublishLinux();
        if (published is null) return false;
        var list = Path.Combine(setup.Scratch, "first-frame.bin");
        // Stops after one frame, so the list holds just what the bare program must load and draw
        // to match the game's first frame.
        if (setup.Start(published, ["--frames", "1", "--diagnostics", "--data-dir", Path.Combine(setup.Scratch, "data"), "--draw-list", list], peak: false) is null)
            return false;
        var game = new List<double>();
        var bare = new List<double>();
        for (var turn = 0; turn < StartupTurns; turn++)
        {
            // A separate data folder for each turn, so no start finds files left by an earlier
            // one.
            var data = Path.Combine(setup.Scratch, $"data-{turn}");
            if (setup.Start(published, ["--frames", "1", "--diagnostics", "--data-dir", data], peak: false) is not { } g
                || setup.Start(setup.Bare, ["replay", list, "1"], peak: false) is not { } b)
                return false;
            game.Add(g.FirstFrameMs);
            bare.Add(b.FirstFrameMs);
        }
        var ratio = Median(game) / Median(bare);
        var met = ratio <= StartupGoalRatio;
        Console.WriteLine($"startup: process start to first frame, {StartupTurns} turns each (medians): the game's first scene {Median(game):0} ms "
            + $"(runs {string.Join(", ", game.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}) against {Median(bare):0} ms for a bare Raylib-cs program drawing it "
            + $"(runs {string.Join(", ", bare.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}), {ratio:0.00}x "
            + $"(goal at most {StartupGoalRatio}x: {(met ? "met" : "MISSED")})");
        return met;
    }

    /// <summary>
    /// Takes the middle value after sorting. The turn counts, 3 and 5, are odd, so it is a true
    /// median; an even count would give the upper of the two middle values. An empty sequence
    /// throws.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The built programs, the X server and a scratch folder of one benchmark run.</summary>
    private sealed class Setup : IDisposable
    {
        /// <summary>
        /// Stays null when an existing display is used, so Dispose stops only a server started
        /// here.
        /// </summary>
        private Process? _xvfb;
        private string _display = "";
        private string _root = "";

        public string Bare { get; private init; } = "";
        /// <summary>
        /// Created with the object, so from construction on a Setup must be disposed or the folder
        /// stays behind.
        /// </summary>
        public string Scratch { get; } = Directory.CreateTempSubdirectory("borvi-window-bench-").FullName;

        /// <summary>
        /// Prints the reason and returns null when a step fails. The Setup is constructed only
        /// after the build has succeeded, so the earlier exits have nothing to clean up.
        /// </summary>
        public static Setup? Make()
        {
            var root = FindRoot();
            if (root is null)
            {
                Console.Error.WriteLine("window benchmarks: run from the repository (no BorviGame.slnx above here).");
                return null;
            }
            // The game itself is published by each benchmark, which builds it.
            foreach (var project in new[] { "bench/Bare" })
            {
                using var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "-nologo", "-v", "quiet", Path.Combine(root, project)])
                { RedirectStandardOutput = true })!;
                // The output is drained before waiting, because a child that fills the pipe would
                // block and never exit.
                build.StandardOutput.ReadToEnd();
                build.WaitForExit();
                if (build.ExitCode != 0)
                {
                    Console.Error.WriteLine($"window benchmarks: {project} does not build.");
                    return null;
                }
            }
            var setup = new Setup
            {
                _root = root,
                Bare = Path.Combine(root, "bench/Bare/bin/Release/net10.0/Borvi.Bare"),
            };
            // The caller gets only null here and could not dispose anything, so the scratch folder
            // is removed now.
            if (!setup.StartDisplay())
            {
                setup.Dispose();
                return null;
            }
            return setup;
        }

        /// <summary>The self-contained Linux build, published into the scratch folder: its executable.</summary>
        public string? PublishLinux()
        {
            // Lies inside the scratch folder, so the published build disappears with it.
            var folder = Path.Combine(Scratch, "published");
            using var publish = Process.Start(new ProcessStartInfo("dotnet",
                ["publish", Path.Combine(_root, "src/host/Desktop"), "-c", "Release", "-r", "linux-x64", "-o", folder, "-nologo", "-v", "quiet"])
            { RedirectStandardOutput = true })!;
            publish.StandardOutput.ReadToEnd();
            publish.WaitForExit();
            if (publish.ExitCode == 0) return Path.Combine(folder, "BorviGame");
            Console.Error.WriteLine("startup: the Linux build does not publish.");
            return null;
        }

        /// <summary>
        /// Climbs from the folder of the benchmark's own binaries, not from the current directory,
        /// until it finds the solution file.
        /// </summary>
        private static string? FindRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "BorviGame.slnx"))) return dir.FullName;
            return null;
        }

        /// <summary>The display given, or an Xvfb of the game's window size on a free display number.</summary>
        private bool StartDisplay()
        {
            // An empty DISPLAY counts as none.
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } given)
            {
                _display = given;
                return true;
            }
            // Tries displays 90 to 199. A lock file or a socket marks a number as taken.
            for (var n = 90; n < 200; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                try
                {
                    _xvfb = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
                    { RedirectStandardError = true, RedirectStandardOutput = true });
                }
                catch (System.ComponentModel.Win32Exception)
                {
                    Console.Error.WriteLine("window benchmarks: no DISPLAY and no Xvfb to start (install xvfb).");
                    return false;
                }
                // The server is ready for clients once its socket exists. The wait also ends if
                // the server exits, or after 10 seconds.
                var clock = Stopwatch.StartNew();
                while (!File.Exists($"/tmp/.X11-unix/X{n}") && !_xvfb!.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
                // Checked again because the wait can end without a socket; the next number is then
                // tried.
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    _display = $":{n}";
                    return true;
                }
                _xvfb!.Dispose();
                _xvfb = null;
            }
            Console.Error.WriteLine("window benchmarks: Xvfb did not start.");
            return false;
        }

        /// <summary>Runs a program on the display: when its first frame appeared, its frame figures and (with <paramref name="peak"/>) its peak memory.</summary>
        public Run? Start(string program, string[] args, bool peak)
        {
            // The wrapper reports the largest resident size in KB when the program ends. Startup
            // runs without it, so the clock there times the program directly.
            var info = peak
                ? new ProcessStartInfo("/usr/bin/time", ["-f", "PEAK-KB %M", program, .. args])
                : new ProcessStartInfo(program, args);
            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
            info.Environment["DISPLAY"] = _display;
            var output = new System.Text.StringBuilder();
            double? firstFrame = null;
            // Started before the process, so creating the process and loading its runtime count
            // towards the first frame.
            var clock = Stopwatch.StartNew();
            using var process = new Process { StartInfo = info };
            void Line(string? line)
            {
                // A null marks the end of a stream.
                if (line is null) return;
                // The two streams raise their events on different threads, and both change the
                // text and the first-frame time.
                lock (output)
                {
                    if (firstFrame is null && line.Contains(FirstFrameLine, StringComparison.Ordinal)) firstFrame = clock.Elapsed.TotalMilliseconds;
                    output.AppendLine(line);
                }
            }
            process.OutputDataReceived += (_, e) => Line(e.Data);
            // Standard error is read as well because /usr/bin/time writes its report there.
            process.ErrorDataReceived += (_, e) => Line(e.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                // Kills the whole tree, since under the wrapper the program being measured is a
                // child of the process started here.
                process.Kill(entireProcessTree: true);
                Console.Error.WriteLine($"window benchmarks: {Path.GetFileName(program)} did not finish in 5 minutes.");
                return null;
            }
            // The wait with a timeout can return before the last output events have been handled.
            // This one waits for both streams to end, without which the peak line, printed last,
            // could be missing.
            process.WaitForExit();
            var text = output.ToString();
            if (process.ExitCode != 0 || firstFrame is null)
            {
                Console.Error.WriteLine($"window benchmarks: {Path.GetFileName(program)} {string.Join(' ', args)} failed (exit {process.ExitCode}):\n{text}");
                return null;
            }
            // The division is in floating point, so zero frames would give NaN or infinity instead
            // of an exception; Startup does not read this figure.
            double? frameMs = FramesLine().Match(text) is { Success: true } f
                ? double.Parse(f.Groups[2].Value, CultureInfo.InvariantCulture) / int.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture) : null;
            // From KB to MiB: 204800 becomes 200.
            double? peakMiB = PeakLine().Match(text) is { Success: true } p ? long.Parse(p.Groups[1].Value, CultureInfo.InvariantCulture) / 1024.0 : null;
            return new Run(firstFrame.Value, frameMs, peakMiB, text);
        }

        public void Dispose()
        {
            if (_xvfb is { HasExited: false }) _xvfb.Kill();
            _xvfb?.Dispose();
            // A folder that cannot be removed is left behind, so that cleaning up does not replace
            // the benchmark's answer with an IOException.
            try { Directory.Delete(Scratch, recursive: true); }
            catch (IOException) { }
        }
    }
}
