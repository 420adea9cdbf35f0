using Borvi.Engine.Assets;
using RectangleF = System.Drawing.RectangleF;

namespace Borvi.Engine.Rendering;

/// <summary>What a tile shows: one region of a picture, or an animation of regions with their durations in seconds.</summary>
public sealed class TileLook
{
    private readonly RectangleF[] _frames;
    private readonly float[] _ends;

    public TileLook(Texture2D texture, RectangleF region) : this(texture, [region], [0f]) { }

    public TileLook(Texture2D texture, IReadOnlyList<RectangleF> frames, IReadOnlyList<float> durations)
    {
        if (frames.Count == 0 || frames.Count != durations.Count) throw new ArgumentException("A tile look needs one duration per frame, and at least one frame.");
        Texture = texture;
        _frames = frames.ToArray();
        _ends = new float[frames.Count];
        var total = 0f;
        for (var i = 0; i < frames.Count; i++) _ends[i] = total += Math.Max(0f, durations[i]);
        Duration = total;
    }

    public Texture2D Texture { get; }
    public IReadOnlyList<RectangleF> Frames => _frames;
    /// <summary>One loop of the animation in seconds; 0 for a still tile.</summary>
    public float Duration { get; }

    /// <summary>The region shown at a time (seconds), looping.</summary>
    public RectangleF RegionAt(float time)
    {
        if (_frames.Length == 1 || Duration <= 0f) return _frames[0];
        var t = time % Duration;
        for (var i = 0; i < _ends.Length; i++)
            if (t < _ends[i]) return _frames[i];
        return _frames[^1];
    }
}
