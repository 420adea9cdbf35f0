using System.Text.Json.Serialization;
using Borvi.Engine.Assets;

namespace Borvi.Engine.Animation;

/// <summary>A clip: frames of a sprite sheet shown at a frame rate, with timed events.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";
    /// <summary>Content path of the sprite sheet; none for a clip that only times events.</summary>
    public string? Sheet { get; set; }
    public int Columns { get; set; } = 1;
    public int Rows { get; set; } = 1;
    /// <summary>Cell indices of the sheet, in play order; all cells when none.</summary>
    public int[]? Frames { get; set; }
    public float FrameRate { get; set; } = 12f;
    public bool Loop { get; set; } = true;
    /// <summary>Length in seconds; from the frame count and rate when not given.</summary>
    public float? Duration { get; set; }
    public List<AnimationEvent> Events { get; set; } = new();

    [JsonIgnore] public Sprite[]? Sprites { get; set; }

    [JsonIgnore]
    public float Length => Duration ?? (FrameCount == 0 ? 0f : FrameCount / FrameRate);

    [JsonIgnore]
    public int FrameCount => Frames?.Length ?? Sprites?.Length ?? (Sheet is null ? 0 : Columns * Rows);

    /// <summary>Adds an event at run time (kept for the life of this clip object).</summary>
    public void AddEvent(AnimationEvent e) => Events.Add(e);

    /// <summary>The sprite shown at a play time, or none for an event-only clip.</summary>
    public Sprite? SpriteAt(float time)
    {
        var sprites = Sprites ??= Sheet is null ? null : ContentFiles.SpriteSheet(Sheet, Columns, Rows);
        if (sprites is null || sprites.Length == 0 || FrameCount == 0) return null;
        var index = (int)MathF.Floor(time * FrameRate + 1e-4f);
        index = Loop ? ((index % FrameCount) + FrameCount) % FrameCount : Math.Clamp(index, 0, FrameCount - 1);
        var cell = Frames is null ? index : Frames[index];
        return cell >= 0 && cell < sprites.Length ? sprites[cell] : null;
    }
}
