using System.Globalization;
using System.Numerics;

namespace Borvi.Engine.Input;

/// <summary>
/// Replays a text file of timed presses, for tests and demos. One entry a line:
/// <code>
/// # when    control      value
/// 1         Horizontal   1          axis value in [-1, 1], held until changed
/// 30        Jump         tap        down in frame 30, up in frame 31
/// 45        Jump         down       held from frame 45 ...
/// 60        Jump         up         ... until frame 60
/// 70        pointer      640 360    pointer at window pixel (640, 360), kept until moved
/// 70        Click        tap
/// 80        key:Z        tap        a keyboard key (names of <see cref="Key"/>)
/// 90        text         abc        characters typed in frame 90 (the rest of the line)
/// 2.5s      Pause        tap        "s" suffix: the first frame at or after 2.5 s of real time
/// </code>
/// "when" is a frame number (the first frame is 1) or seconds with an "s" suffix; frames are exact headless,
/// seconds follow the clock. Entries apply in file order when several fall due in one frame.
/// Blank lines and lines starting with '#' are ignored. Controls are the names in <see cref="InputControls"/>.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<Entry> _entries;
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly HashSet<Key> _heldKeys = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<Action> _releaseNextFrame = new();
    private readonly bool[] _applied;
    private Vector2? _pointer;
    private int _remaining;

    private ScriptedInputSource(List<Entry> entries)
    {
        _entries = entries;
        _applied = new bool[entries.Count];
        _remaining = entries.Count;
    }

    /// <summary>True once every entry has been applied and every tap released.</summary>
    public bool IsFinished => _remaining == 0 && _releaseNextFrame.Count == 0;

    /// <summary>Frame of the last frame-numbered entry (0 when none).</summary>
    public long LastFrame => _entries.Where(e => !e.IsSeconds).Select(e => (long)e.When).DefaultIfEmpty(0).Max();

    public static ScriptedInputSource Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {ex.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Parses a script; <paramref name="origin"/> names it in error messages.</summary>
    public static ScriptedInputSource Parse(string text, string origin = "input script")
    {
        var entries = new List<Entry>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            entries.Add(ParseLine(line, $"{origin}:{i + 1}"));
        }
        return new ScriptedInputSource(entries);
    }

    private static Entry ParseLine(string line, string where)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3) throw new InputScriptException($"{where}: expected 'when control value', got '{line}'.");
        var (when, isSeconds) = ParseWhen(parts[0], where);
        var control = parts[1];
        var value = parts[2].Trim();

        if (control == "text") return new Entry(when, isSeconds, EntryKind.Text, control, value, 0, default, default);
        if (control == "pointer")
        {
            var xy = value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (xy.Length != 2 || !TryFinite(xy[0], out var x) || !TryFinite(xy[1], out var y))
                throw new InputScriptException($"{where}: pointer needs two numbers 'x y', got '{value}'.");
            return new Entry(when, isSeconds, EntryKind.Pointer, control, value, 0, new Vector2(x, y), default);
        }
        if (InputControls.Axes.Contains(control))
        {
            // NaN would pass a range check and then spread into every position it moves.
            if (!TryFinite(value, out var axis) || axis < -1f || axis > 1f)
                throw new InputScriptException($"{where}: axis {control} needs a number in [-1, 1], got '{value}'.");
            return new Entry(when, isSeconds, EntryKind.Axis, control, value, axis, default, default);
        }
        var press = ParsePress(value, where);
        if (control.StartsWith("key:", StringComparison.Ordinal))
        {
            // By name only: Enum.TryParse would also take any number, naming no key.
            var name = control[4..];
            if (name.Length == 0 || !char.IsLetter(name[0]) || !Enum.TryParse<Key>(name, ignoreCase: true, out var key)
                || key == Key.None || !Enum.IsDefined(key))
                throw new InputScriptException($"{where}: unknown key '{control[4..]}'.");
            return new Entry(when, isSeconds, press, control, value, 0, default, key);
        }
        if (!InputControls.Buttons.Contains(control))
            throw new InputScriptException($"{where}: unknown control '{control}' (known: {string.Join(", ", InputControls.Axes.Concat(InputControls.Buttons))}, pointer, text, key:NAME).");
        return new Entry(when, isSeconds, press, control, value, 0, default, default);
    }

    private static bool TryFinite(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static (double, bool) ParseWhen(string s, string where)
    {
        var inv = CultureInfo.InvariantCulture;
        if (s.EndsWith('s'))
        {
            if (double.TryParse(s[..^1], NumberStyles.Float, inv, out var sec) && sec >= 0 && double.IsFinite(sec)) return (sec, true);
        }
        else if (long.TryParse(s, NumberStyles.None, inv, out var frame) && frame >= 1) return (frame, false);
        throw new InputScriptException($"{where}: '{s}' is neither a frame number (1 or more) nor seconds like '2.5s'.");
    }

    private static EntryKind ParsePress(string value, string where) => value.ToLowerInvariant() switch
    {
        "down" => EntryKind.Down,
        "up" => EntryKind.Up,
        "tap" => EntryKind.Tap,
        _ => throw new InputScriptException($"{where}: a button takes down, up or tap, got '{value}'."),
    };

    public void Poll(long frame, float unscaledTime, InputState into)
    {
        foreach (var release in _releaseNextFrame) release();
        _releaseNextFrame.Clear();

        var typed = "";
        for (var i = 0; i < _entries.Count && _remaining > 0; i++)
        {
            var e = _entries[i];
            if (_applied[i] || !e.IsDue(frame, unscaledTime)) continue;
            _applied[i] = true;
            _remaining--;
            switch (e.Kind)
            {
                case EntryKind.Axis: _axes[e.Control] = e.Axis; break;
                case EntryKind.Pointer: _pointer = e.Pointer; break;
                case EntryKind.Text: typed += e.Value; break;
                case EntryKind.Down: SetHeld(e, true); break;
                case EntryKind.Up: SetHeld(e, false); break;
                case EntryKind.Tap:
                    SetHeld(e, true);
                    _releaseNextFrame.Add(() => SetHeld(e, false));
                    break;
            }
        }

        into.HeldButtons.UnionWith(_held);
        into.HeldKeys.UnionWith(_heldKeys);
        foreach (var (axis, v) in _axes) into.SetAxis(axis, v);
        if (_pointer is { } p) into.Pointer = p;
        if (typed.Length > 0) into.TypedText += typed;
    }

    private void SetHeld(Entry e, bool held)
    {
        if (e.Key != Key.None)
        {
            if (held) _heldKeys.Add(e.Key); else _heldKeys.Remove(e.Key);
        }
        else if (held) _held.Add(e.Control);
        else _held.Remove(e.Control);
    }

    private enum EntryKind { Down, Up, Tap, Axis, Pointer, Text }

    private sealed record Entry(double When, bool IsSeconds, EntryKind Kind, string Control, string Value, float Axis, Vector2 Pointer, Key Key)
    {
        public bool IsDue(long frame, float unscaledTime) => IsSeconds ? unscaledTime + 1e-6 >= When : frame >= (long)When;
    }
}

/// <summary>A malformed input script; the message names the file and line.</summary>
public sealed class InputScriptException(string message) : Exception(message);
