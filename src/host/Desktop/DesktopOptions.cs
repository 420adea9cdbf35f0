namespace Borvi.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public const string DefaultScene = "splash";
    /// <summary>A headless run without --frames stops after this many frames, so it always ends.</summary>
    public const int DefaultHeadlessFrames = 3600;

    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string Scene { get; init; } = DefaultScene;
    public string? Screenshot { get; init; }
    public string? DataDirectory { get; init; }
    public string? Until { get; init; }
    public int? Seed { get; init; }
    public bool Diagnostics { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>Check every scene's names instead of running one.</summary>
    public bool CheckScenes { get; init; }
    /// <summary>Draw frames as fast as they come instead of at the window's frame rate (measuring).</summary>
    public bool NoFrameCap { get; init; }
    /// <summary>A file to write every drawing call of a window run into, for a bare Raylib program to replay (measuring).</summary>
    public string? DrawList { get; init; }
    /// <summary>A file of timed presses replayed as input (format: ScriptedInputSource).</summary>
    public string? InputScript { get; init; }
    /// <summary>The content server to use instead of the built-in one (https).</summary>
    public string? ServerUrl { get; init; }
    /// <summary>Neither start nor reach a content server.</summary>
    public bool Offline { get; init; }

    /// <summary>The language code ("he", "en", "ru") stored as the content and interface language before the scene opens.</summary>
    public string? Language { get; init; }

    /// <summary>The demo player steers the player character through the challenges.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The chance that the demo player makes a wrong choice (0 to 1); given, it also turns the demo player on.</summary>
    public float? AutoplayMistakes { get; init; }

    /// <summary>A folder to save a PNG of the window into every <see cref="RecordEvery"/> frames (window runs).</summary>
    public string? RecordDirectory { get; init; }
    /// <summary>How many frames apart the recorded pictures are; only with a record folder.</summary>
    public int? RecordEvery { get; init; }
    public const int DefaultRecordEvery = 30;
    /// <summary>The window's size at start; none is the default size.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
}

/// <summary>One command-line option: its name, the name of its value (none for a switch), help, and what it sets.</summary>
public sealed record OptionSpec(string Name, string? ValueName, string Help, Func<DesktopOptions, string, DesktopOptions> Apply);

public sealed class OptionException(string message) : Exception(message);
