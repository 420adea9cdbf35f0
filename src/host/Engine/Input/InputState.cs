using System.Numerics;

namespace Borvi.Engine.Input;

/// <summary>
/// What the input sources report for one frame: held buttons and keys, axis values, the pointer and typed text.
/// Sources write into it; the input system merges the sources and derives presses and releases between frames.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

    public HashSet<string> HeldButtons { get; } = new(StringComparer.Ordinal);
    public HashSet<Key> HeldKeys { get; } = new();
    public IReadOnlyDictionary<string, float> Axes => _axes;

    /// <summary>Pointer position in window pixels (top-left origin); none when no source has a pointer.
    /// Device sources set it only when no other source has, so a replayed script steers the pointer.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>Characters typed this frame, in order (for input fields).</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Sets an axis unless a source already reported a larger deflection this frame.</summary>
    public void SetAxis(string axis, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        if (!_axes.TryGetValue(axis, out var old) || MathF.Abs(value) > MathF.Abs(old)) _axes[axis] = value;
    }

    public float GetAxis(string axis) => _axes.TryGetValue(axis, out var v) ? v : 0f;

    internal void Clear()
    {
        HeldButtons.Clear();
        HeldKeys.Clear();
        _axes.Clear();
        Pointer = null;
        TypedText = "";
    }
}

/// <summary>A device or script that reports input. Polled once at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Adds what this source holds in the frame numbered <paramref name="frame"/> (the first frame is 1).</summary>
    void Poll(long frame, float unscaledTime, InputState into);
}
