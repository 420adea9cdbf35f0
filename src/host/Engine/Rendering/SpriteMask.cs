using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Rendering;

/// <summary>
/// A rectangular mask: the bounds of its sprite at its object's position and scale. Sprites under it that ask
/// for it are cut to (or hidden by) that rectangle while <see cref="masking"/> is on.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? sprite;
    /// <summary>Whether the mask applies; off, masked sprites draw whole.</summary>
    public bool masking = true;

    public bool Masking { get => masking; set => masking = value; }

    /// <summary>The masked area in world units (x, y of the bottom-left corner, width, height), or none without a sprite.</summary>
    public System.Drawing.RectangleF? WorldRect
    {
        get
        {
            if (sprite is null) return null;
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var w = sprite.Size.X * MathF.Abs(s.X);
            var h = sprite.Size.Y * MathF.Abs(s.Y);
            return new System.Drawing.RectangleF(p.X - sprite.Pivot.X * w, p.Y - sprite.Pivot.Y * h, w, h);
        }
    }
}
