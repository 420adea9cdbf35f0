/*
 * Turns a command line into one run of the game and an exit code. Run passes a row of gates in
 * order: parse, help or version, content folder, scene name, then the engine, its data folder, its
 * systems, the content server and the scene itself. A gate that fails writes its reason to the
 * error writer and returns before the later ones begin. HeadlessRunner or WindowRunner then steps
 * the frames, sharing the UntilWatch made just before the scene loads, and that watch decides
 * between the last two exit codes.
 */
using Borvi.Engine.Core;
using Borvi.Engine.SceneFiles;
using Borvi.Engine.Scenes;
using Borvi.Engine.Text;

namespace Borvi.Desktop;

/// <summary>Exit codes of the executable.</summary>
public static class ExitCodes
{
    public const int Done = 0;
    /// <summary>
    /// Covers a scene that exists but cannot be loaded, a runner that reports a failure, and a
    /// scene check that finds problems.
    /// </summary>
    public const int Failure = 1;
    /// <summary>
    /// Also returned for a missing content folder, an unknown scene, an unusable data folder or a
    /// bad input script, not only for options that fail to parse.
    /// </summary>
    public const int BadCommandLine = 2;
    public const int UntilNotReached = 3;
}

/// <summary>How a run ended.</summary>
public sealed record RunResult(int FramesRun, string? Failure = null, int? Sprites = null, int? Labels = null);

/// <summary>The executable: reads the command line, opens the scene, runs it in a window or headless.</summary>
public static class DesktopApp
{
    /// <param name="contentDirectory">The content folder to use instead of looking for one (tests).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string? contentDirectory = null)
    {
        DesktopOptions options;
        try { options = OptionParser.Parse(args); }
        catch (OptionException ex)
        {
            error.WriteLine(ex.Message);
            error.WriteLine("Run with --help to see the options.");
            return ExitCodes.BadCommandLine;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(OptionParser.Help());
            return ExitCodes.Done;
        }
        if (options.ShowVersion)
        {
            output.WriteLine($"{WindowRunner.Title} {GameVersion.Current}");
            return ExitCodes.Done;
        }

        // A folder handed in skips the search. When the search gives null, a non-empty environment
        // variable is blamed first, since the general message would hide that the setting is
        // wrong.
        var content = contentDirectory ?? ContentLocator.Find();
        if (content is null && Environment.GetEnvironmentVariable(ContentLocator.EnvironmentVariable) is { Length: > 0 } named)
        {
            error.WriteLine($"{ContentLocator.EnvironmentVariable} names {named}, which is not a folder.");
            return ExitCodes.BadCommandLine;
        }
        if (content is null)
        {
            error.WriteLine($"Cannot find the content folder (looked beside the executable and up from {Directory.GetCurrentDirectory()}; "
                + $"{ContentLocator.EnvironmentVariable} sets it).");
            return ExitCodes.BadCommandLine;
        }
        // Runs before the scene name is looked up, so the check works whatever --scene says; it
        // builds an engine of its own.
        if (options.CheckScenes) return SceneCheckRun.Run(content, output, error);
        var scenes = Borvi.Kit.Levels.LevelScenes.For(content);
        if (!scenes.Exists(options.Scene))
        {
            var known = string.Join(", ", scenes.SceneNames());
            var folders = string.Join(" or ", scenes.Catalogs.Select(c => c.Folder));
            error.WriteLine($"No scene named '{options.Scene}' in {folders}. Scenes there: {(known.Length == 0 ? "none" : known)}.");
            return ExitCodes.BadCommandLine;
        }

        // Both are declared outside the using block because they are read after the engine is
        // disposed, when the watch is out of scope.
        string? summary = null;
        bool reached;
        // The engine (and its log) is done before the summary is written, so the summary is the last line.
        using (var engine = new GameEngine(new EngineOptions
        {
            Seed = options.Seed,
            Diagnostics = options.Diagnostics,
            DataDirectory = options.DataDirectory,
            ContentDirectory = content,
        }))
        {
            engine.Scenes.Source = scenes;
            // Progress, the response cache and downloads all live there; a folder that cannot be written would lose them quietly.
            if (DataFolderProblem(engine.DataFolder) is { } problem)
            {
                error.WriteLine($"The data folder {engine.DataFolder.Path} cannot be used ({problem}); choose another with --data-dir or {Borvi.Engine.Files.DataFolder.EnvironmentVariable}.");
                return ExitCodes.BadCommandLine;
            }
            // Has to come after the data folder probe, as it saves there, and before the scene
            // loads, so the scene finds the chosen language.
            if (options.Language is { } code)
            {
                var language = BorviGame.LocalizationManager.KeyByStringCode(code);
                engine.Saves.Save(BorviGame.GlobalGameData.CONTENT_LANGUAGE, language);
                engine.Saves.Save(BorviGame.GlobalGameData.UI_LANGUAGE, language);
            }
            try { EngineSetup.Configure(engine, options); }
            catch (Borvi.Engine.Input.InputScriptException ex)
            {
                error.WriteLine(ex.Message);
                return ExitCodes.BadCommandLine;
            }
            ContentServerSetup contentServer;
            // The parser tried the address with an empty token only. The real token and the
            // certificate setting join it here, so a FormatException is still possible.
            try { contentServer = ContentServerSetup.Start(engine, options, content); }
            catch (FormatException ex)
            {
                error.WriteLine($"--server: {ex.Message}");
                return ExitCodes.BadCommandLine;
            }
            // Disposed before the engine, being declared inside its block, and on the early
            // returns below too.
            using var _ = contentServer;
            // The window's fonts are rasterized on a worker thread while the scene loads and the window opens.
            var fonts = options.Headless ? null : Backend.RaylibDrawBackend.WarmFonts(
                new[] { Font.Get(Font.DefaultName).Path, Font.Get(Font.DefaultName + "-Bold").Path }.OfType<string>());
            // Subscribes before the load so that a name raised while the scene loads counts; a
            // headless run then steps 0 frames.
            var until = new UntilWatch(engine, options.Until);
            try { engine.Scenes.LoadSceneNow(options.Scene); }
            catch (SceneLoadException ex)
            {
                // No runner will receive the warmed fonts on this path, so they are released here.
                fonts?.Dispose();
                error.WriteLine($"The scene '{options.Scene}' cannot be loaded: {ex.Message}");
                return ExitCodes.Failure;
            }
            if (options.Autoplay)
            {
                BorviGame.AutoplaySettings.For(engine).MistakeProbability = options.AutoplayMistakes ?? 0f;
                // Kept across loads first: the pack's demo player may open another level as it is added.
                var bot = new GameObject("Autoplay");
                GameObject.KeepAcrossLoads(bot);
                bot.AddComponent<BorviGame.AutoplayBot>();
                bot.AddComponent<BorviGame.SequenceAutoplay>();
                bot.AddComponent<BorviGame.PackAutoplay>();
            }

            var result = options.Headless ? HeadlessRunner.Run(engine, options, until) : WindowRunner.Run(engine, options, until, error, fonts);
            if (result.Failure is not null)
            {
                error.WriteLine(result.Failure);
                return ExitCodes.Failure;
            }
            if (options.Headless) summary = Summary(options, result, until);
            reached = until.Reached;
        }
        // Stays null for window runs, which print no summary.
        if (summary is not null) output.WriteLine(summary);
        if (options.Until is null) return ExitCodes.Done;
        return reached ? ExitCodes.Done : ExitCodes.UntilNotReached;
    }

    /// <summary>
    /// Tries a real write: creates and deletes an empty file, with the process id in its name so
    /// that two running games do not collide. Null means the folder works; otherwise the text is
    /// the reason.
    /// </summary>
    private static string? DataFolderProblem(Borvi.Engine.Files.DataFolder folder)
    {
        try
        {
            var probe = Path.Combine(folder.Ensure(), $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    /// <summary>
    /// With no --until, 3600 frames, 12 sprites and 3 labels this gives "headless run: scene
    /// splash, 3600 frames, until: none, drew 12 sprites and 3 labels". A null sprite count drops
    /// the last part.
    /// </summary>
    public static string Summary(DesktopOptions options, RunResult result, UntilWatch until)
    {
        var outcome = options.Until is null ? "until: none"
            : until.Reached ? $"until \"{options.Until}\": reached at frame {until.ReachedAtFrame}"
            : $"until \"{options.Until}\": not reached";
        var drawn = result.Sprites is { } s ? $", drew {s} sprites and {result.Labels} labels" : "";
        return $"headless run: scene {options.Scene}, {result.FramesRun} frames, {outcome}{drawn}";
    }
}
