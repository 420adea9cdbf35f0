using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Kit.Gui;

/// <summary>A health display: its foreground is scaled horizontally to the share of health left.</summary>
public class HealthBar : Component
{
    public string playerID = "Player1";
    /// <summary>The part that shrinks; its left edge should sit on its object's position.</summary>
    public Transform? foreground;

    public float Fraction { get; private set; } = 1f;

    public virtual void UpdateBar(float current, float min, float max)
    {
        Fraction = max > min ? Math.Clamp((current - min) / (max - min), 0f, 1f) : 0f;
        if (foreground is null) return;
        var s = foreground.LocalScale;
        foreground.LocalScale = new Vector3(Fraction, s.Y, s.Z);
    }
}
