using Borvi.Desktop.Backend;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.Rendering;
using Raylib_cs;

namespace Borvi.Desktop;

/// <summary>Runs the scene in a Raylib window until it closes, --frames run out or --until is reached.</summary>
public static class WindowRunner
{
    public const string Title = "BorviGame";
    public const int InitialWidth = 1280;
    public const int InitialHeight = 720;
    /// <summary>The smallest window the screens are laid out for; the window cannot be made smaller.</summary>
    public const int MinWidth = 1024;
    public const int MinHeight = 576;
    public const int FramesPerSecond = 60;
    /// <summary>Logged (with --diagnostics) once the first frame is on the screen; start-up measurements wait for it.</summary>
    public const string FirstFrameLine = "First frame drawn.";
    /// <summary>A longer frame (a stall, a dragged window) counts as this long, so the game does not jump.</summary>
    private const float MaxFrameSeconds = 0.1f;

    /// <param name="fonts">Fonts being rasterized for the window (see <see cref="RaylibDrawBackend.WarmFonts"/>); the window's backend takes them over.</param>
    public static RunResult Run(GameEngine engine, DesktopOptions options, UntilWatch until, TextWriter error, FontWarmup? fonts = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // our own log says what matters (such as a missing sound device)
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        // The sound device (independent of the window) opens on a worker thread while the window opens.
        var soundDevice = Task.Run(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        var (width, height) = options.WindowSize ?? (InitialWidth, InitialHeight);
        Raylib.InitWindow(width, height, Title);
        var sound = soundDevice.Result;
        if (!Raylib.IsWindowReady())
        {
            if (sound) Raylib.CloseAudioDevice();
            fonts?.Dispose();
            return new RunResult(0, "Cannot open a window (is there a display?). Run with --headless, or under xvfb-run.");
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        DrawListWriter? list = null;
        if (options.DrawList is { } listFile)
        {
            try { list = new DrawListWriter(listFile, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                fonts?.Dispose();
                if (sound) Raylib.CloseAudioDevice();
                Raylib.CloseWindow();
                return new RunResult(0, $"Cannot write the draw list to {listFile}: {ex.Message}");
            }
        }
        if (!options.NoFrameCap) Raylib.SetTargetFPS(FramesPerSecond);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape pauses the game; closing the window quits

        var audio = sound ? RaylibAudio.TryCreate() : null;
        if (audio is not null) AudioSystem.For(engine).Backend = audio;
        else engine.Log.Warning("No sound device: the game plays without sound.");

        var backend = new RaylibDrawBackend(engine.Log, fonts, list);
        var renderer = new SceneRenderer();
        var input = new RaylibInput();
        InputSystem.For(engine).AddSource(input);
        var frames = 0;
        string? failure = null;
        var shotTaken = false;
        var sinceFirst = new System.Diagnostics.Stopwatch();
        var recordEvery = options.RecordEvery ?? DesktopOptions.DefaultRecordEvery;
        if (options.RecordDirectory is { } recordDir)
        {
            try { Directory.CreateDirectory(recordDir); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = $"Cannot record into {recordDir}: {ex.Message}";
            }
        }
        try
        {
            while (failure is null && !Raylib.WindowShouldClose())
            {
                // A replayed script is timed in frames and a recorded run steps the game's own frame time:
                // stepping by real time would move a script out of step and make recorded pictures jump.
                var fixedStep = frames == 0 || options.InputScript is not null || options.RecordDirectory is not null;
                var dt = fixedStep ? 1f / FramesPerSecond : Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
                engine.Step(dt);
                frames++;
                var last = until.Reached || (options.Frames is { } n && frames >= n);
                Raylib.BeginDrawing();
                renderer.Draw(engine, backend);
                if (last && options.Screenshot is not null)
                {
                    failure = Screenshot(options.Screenshot);
                    shotTaken = true;
                }
                if (options.RecordDirectory is { } dir && (frames % recordEvery == 0 || frames == 1))
                    failure ??= Screenshot(Path.Combine(dir, RecordFileName(frames)));
                Raylib.EndDrawing();
                if (frames == 1)
                {
                    // A warmed font the first frame did not ask for gives its memory back; it loads when first drawn.
                    fonts?.Dispose();
                    engine.Log.Diagnostic(FirstFrameLine);
                    sinceFirst.Restart();
                }
                if (last) break;
            }
        }
        finally
        {
            if (frames > 1) engine.Log.Diagnostic(FramesLine(frames - 1, sinceFirst.Elapsed.TotalMilliseconds));
            InputSystem.For(engine).RemoveSource(input);
            if (audio is not null)
            {
                AudioSystem.For(engine).Backend = new SilentAudioBackend();
                audio.Dispose();
            }
            backend.Dispose();
            if (sound) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
        // A window closed before the last frame leaves no picture; saying so keeps scripts from trusting a stale file.
        if (options.Screenshot is not null && !shotTaken)
            failure ??= $"The window closed after {frames} frames, before the screenshot was taken.";
        return new RunResult(frames, failure);
    }

    /// <summary>Logged (with --diagnostics) at the end: the frames after the first and how long they took, for measurements.</summary>
    public static string FramesLine(int frames, double milliseconds) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Frames after the first: {frames} in {milliseconds:0.0} ms.");

    /// <summary>The name of a recorded picture: the frame number, padded so the names sort in order.</summary>
    public static string RecordFileName(int frame) => $"frame_{frame:D6}.png";

    /// <summary>Saves what has been drawn this frame, before the buffers swap.</summary>
    private static string? Screenshot(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full);
        if (dir is not null && !Directory.Exists(dir)) return $"Cannot save the screenshot: no folder {dir}.";
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full) ? null : $"Cannot save the screenshot to {full}.";
        }
        finally { Raylib.UnloadImage(image); }
    }
}
