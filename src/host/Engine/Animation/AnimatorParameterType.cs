using System.Text.Json.Serialization;
using Borvi.Engine.Assets;

namespace Borvi.Engine.Animation;

public enum AnimatorParameterType { Bool, Int, Float, Trigger }

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A named operation called when a clip's play time passes <see cref="Time"/> seconds.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    /// <summary>The operation called on the animated object's components; also the event's name.</summary>
    public string Function { get; set; } = "";
    public string? String { get; set; }
    public int? Int { get; set; }
    public float? Float { get; set; }
}
