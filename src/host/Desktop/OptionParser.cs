/*
 * Turns the argument list into a DesktopOptions record, driven by one table that serves both
 * parsing and the help text. Parse splits each argument into name and value, finds its table line
 * and lets that line's Apply return a changed copy of the options. The small converters at the end
 * check one value each and throw OptionException with a message fit to show the user. Rules that
 * involve two options are checked only once the whole list has been read.
 */
using System.Globalization;

namespace Borvi.Desktop;

/// <summary>
/// The command line: "--name value" or "--name=value". Each option is one line in <see cref="Options"/>;
/// adding an option is adding a property to <see cref="DesktopOptions"/> and a line here.
/// </summary>
public static class OptionParser
{
    /// <summary>
    /// The order here is the order in the help. Apply receives an empty string for a switch, and a
    /// value option given twice keeps the last value, because each copy overwrites the property.
    /// The name is repeated inside a lambda only for error messages, so keep the two alike.
    /// </summary>
    public static readonly IReadOnlyList<OptionSpec> Options = new List<OptionSpec>
    {
        new("--headless", null, "Run without a window, stepping frames at a fixed time step (1/60 s).",
            (o, _) => o with { Headless = true }),
        new("--frames", "N", $"Stop after N frames (headless default: {DesktopOptions.DefaultHeadlessFrames}).",
            (o, v) => o with { Frames = PositiveInt("--frames", v) }),
        new("--scene", "NAME", $"The scene to open (default: {DesktopOptions.DefaultScene}); a file content/scenes/NAME.json.",
            (o, v) => o with { Scene = NonEmpty("--scene", v) }),
        new("--screenshot", "FILE", "After the last frame, save the window's picture as a PNG file (needs a window).",
            (o, v) => o with { Screenshot = NonEmpty("--screenshot", v) }),
        new("--data-dir", "DIR", "The folder for saved progress and downloads (default: BORVI_DATA_DIR, else a per-user folder).",
            (o, v) => o with { DataDirectory = NonEmpty("--data-dir", v) }),
        new("--until", "NAME", "End with exit code 0 at the first message, kit event or custom event called NAME; exit 3 if the frames run out first.",
            (o, v) => o with { Until = NonEmpty("--until", v) }),
        new("--seed", "N", "Seed the shared random generator, for repeatable runs.",
            (o, v) => o with { Seed = Int("--seed", v) }),
        new("--input", "FILE", "Replay the timed presses of FILE as input (lines 'frame control value', e.g. '30 Jump tap').",
            (o, v) => o with { InputScript = NonEmpty("--input", v) }),
        new("--server", "URL", "Use the content server at URL (https) instead of starting the built-in one; the access token comes from BORVI_ACCESS_TOKEN.",
            (o, v) => o with { ServerUrl = ServerUrl(v) }),
        new("--offline", null, "Start no content server and reach none (play the scenes' own content, and what the cache and media folder kept).",
            (o, _) => o with { Offline = true }),
        new("--language", "CODE", "Store he, en or ru as the content and interface language (as the language screen does) before the scene opens.",
            (o, v) => o with { Language = LanguageCode(v) }),
        new("--autoplay", null, "Let the demo player play: it steers to the letter that is asked for and away from the others.",
            (o, _) => o with { Autoplay = true }),
        new("--autoplay-mistakes", "P", "The demo player (turned on by this) makes a wrong touch with probability P (0 to 1) at each choice.",
            (o, v) => o with { Autoplay = true, AutoplayMistakes = Probability("--autoplay-mistakes", v) }),
        new("--record", "DIR", $"Save a PNG of the window into DIR every --every frames (default {DesktopOptions.DefaultRecordEvery}), named by frame; needs a window.",
            (o, v) => o with { RecordDirectory = NonEmpty("--record", v) }),
        new("--every", "N", "With --record: save a picture every N frames.",
            (o, v) => o with { RecordEvery = PositiveInt("--every", v) }),
        new("--window", "WxH", $"Open the window at W by H pixels (at least {WindowRunner.MinWidth}x{WindowRunner.MinHeight}; default {WindowRunner.InitialWidth}x{WindowRunner.InitialHeight}).",
            (o, v) => o with { WindowSize = WindowSize(v) }),
        new("--diagnostics", null, "Also write diagnostic log lines.",
            (o, _) => o with { Diagnostics = true }),
        new("--no-frame-cap", null, $"Draw as many frames a second as the computer can, instead of {WindowRunner.FramesPerSecond} (for measuring).",
            (o, _) => o with { NoFrameCap = true }),
        new("--check-scenes", null, "Check that every name in every scene file and level map resolves (components, fields, references, operations, animation events, messages); exit 1 with the list when one does not.",
            (o, _) => o with { CheckScenes = true }),
        new("--draw-list", "FILE", "Write the window's drawing calls, with their pictures and fonts, to FILE for a bare Raylib program to replay (for measuring; needs a window).",
            (o, v) => o with { DrawList = NonEmpty("--draw-list", v) }),
        new("--version", null, "Show the game's version.",
            (o, _) => o with { ShowVersion = true }),
        new("--help", null, "Show this help.",
            (o, _) => o with { ShowHelp = true }),
    };

    /// <summary>
    /// Starts from the defaults and throws OptionException at the first bad argument. Help and
    /// version do not cut the reading short: "--help --bogus" still fails.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? value = null;
            // Only the first '=' splits, so "--input=a=b" gives the name --input and the value
            // "a=b". An argument without the leading "--" is kept whole.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            // A short form outside the table, so the help does not list it.
            if (name == "-h") name = "--help";
            // Names match exactly, case included. Anything starting with '-' is reported as an
            // unknown option, without its value; other text is reported as a stray argument.
            var known = Options.FirstOrDefault(s => s.Name == name)
                ?? throw new OptionException(arg.StartsWith('-') ? $"Unknown option '{name}'." : $"Unexpected argument '{arg}'.");
            if (known.ValueName is null)
            {
                // "--headless=" is refused as well, since its value is empty rather than null.
                if (value is not null) throw new OptionException($"{known.Name} takes no value.");
                options = known.Apply(options, "");
                continue;
            }
            if (value is null)
            {
                // A following argument that looks like an option means the value was forgotten. A
                // single dash passes, so "--seed -5" works, and so does a bare "--". A value that
                // itself begins with "--" has to be written in the '=' form.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new OptionException($"{known.Name} needs a value: {known.Name} {known.ValueName}.");
                // Moves the index past the value, so the loop does not read it again as an option.
                value = args[++i];
            }
            options = known.Apply(options, value);
        }
        // These checks wait until the loop is over, so the order of the options on the command
        // line makes no difference.
        if (options.Offline && options.ServerUrl is not null)
            throw new OptionException("--offline and --server exclude each other.");
        if (options.Headless && options.Screenshot is not null)
            throw new OptionException("--screenshot needs a window; leave out --headless (use xvfb-run where there is no display).");
        if (options.Headless && options.DrawList is not null)
            throw new OptionException("--draw-list needs a window; leave out --headless (use xvfb-run where there is no display).");
        if (options.Headless && options.RecordDirectory is not null)
            throw new OptionException("--record needs a window; leave out --headless (use xvfb-run where there is no display).");
        // The reverse is allowed: --record alone leaves RecordEvery null, for which the help names
        // a default.
        if (options.RecordEvery is not null && options.RecordDirectory is null)
            throw new OptionException("--every goes with --record DIR.");
        return options;
    }

    /// <summary>
    /// Builds the text from the table, so a new option appears without further work here.
    /// </summary>
    public static string Help()
    {
        var lines = new List<string> { "Usage: Borvi.Desktop [options]", "", "Options:" };
        foreach (var s in Options)
        {
            var left = s.ValueName is null ? s.Name : $"{s.Name} {s.ValueName}";
            // Pads the left column to 20 characters but cuts nothing: "--autoplay-mistakes P" has
            // 21, so its help text starts one column further right.
            lines.Add($"  {left,-20} {s.Help}");
        }
        lines.Add("");
        lines.Add("Exit codes: 0 done, 1 failure, 2 bad command line or missing scene, 3 --until not reached.");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// Refuses blank text too, such as from "--scene=", and returns other values as typed,
    /// untrimmed.
    /// </summary>
    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionException($"{option} needs a value.") : value;

    /// <summary>
    /// Builds client settings only to have the address checked, then drops them and returns the
    /// text unchanged; ContentServerSetup builds them again with the real token. Turning the
    /// FormatException into an OptionException makes it an ordinary command line error.
    /// </summary>
    private static string ServerUrl(string value)
    {
        try
        {
            REST.ClientSettings.FromServerUrl(value, "");
            return value;
        }
        catch (FormatException ex)
        {
            throw new OptionException($"--server: {ex.Message}");
        }
    }

    /// <summary>
    /// Accepts a leading sign and surrounding spaces, but no decimals or digit grouping. A number
    /// beyond the int range, such as 3000000000, gets the same message as plain text.
    /// </summary>
    private static int Int(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new OptionException($"{option} takes a whole number, not '{value}'.");

    /// <summary>
    /// The invariant culture makes "0.25" read alike on every system. Both ends are allowed, and
    /// NaN fails because its comparisons are false.
    /// </summary>
    private static float Probability(string option, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p >= 0f && p <= 1f
            ? p : throw new OptionException($"{option} takes a probability from 0 to 1, not '{value}'.");

    /// <summary>
    /// Case matters: "EN" is refused.
    /// </summary>
    private static string LanguageCode(string value) =>
        value is "he" or "en" or "ru" ? value : throw new OptionException($"--language takes he, en or ru, not '{value}'.");

    /// <summary>
    /// "1024x768" splits into 1024 and 768. "1024X768" stays one part and "1x2x3" makes three, so
    /// both are refused. NumberStyles.None allows digits only, which rules out signs and spaces,
    /// and each side has to lie between the window's minimum and 16384, both included.
    /// </summary>
    private static (int Width, int Height) WindowSize(string value)
    {
        var parts = value.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)
            && w >= WindowRunner.MinWidth && h >= WindowRunner.MinHeight && w <= 16384 && h <= 16384)
            return (w, h);
        throw new OptionException($"--window takes a size like 1024x768, at least {WindowRunner.MinWidth}x{WindowRunner.MinHeight}, not '{value}'.");
    }

    /// <summary>
    /// Text that is no number fails inside Int with its own message; 0 and negative numbers fail
    /// here.
    /// </summary>
    private static int PositiveInt(string option, string value)
    {
        var n = Int(option, value);
        return n > 0 ? n : throw new OptionException($"{option} takes a number above 0, not '{value}'.");
    }
}
