using System.Text.Json.Serialization;
using Borvi.Engine.Core;

namespace Borvi.Engine.Animation;

/// <summary>A named animation of the character: cell indices into the current skin's sheet, with timed events.</summary>
public sealed class SkeletonAnimationData
{
    public string Name { get; set; } = "";
    public int[] Frames { get; set; } = [0];
    public float FrameRate { get; set; } = 12f;
    /// <summary>Length in seconds; from the frames and rate when not given.</summary>
    public float? Duration { get; set; }
    public List<AnimationEvent> Events { get; set; } = new();
    [JsonIgnore] public float Length => Duration ?? Frames.Length / FrameRate;
}
