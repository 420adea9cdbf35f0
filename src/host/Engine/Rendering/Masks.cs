using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Rendering;

/// <summary>How a sprite renderer relates to the sprite masks above it.</summary>
public enum SpriteMaskInteraction
{
    None,
    /// <summary>Only the part inside the nearest mask on the object or a parent is drawn.</summary>
    VisibleInsideMask,
    /// <summary>Hidden where the nearest mask covers it (drawn whole when it overlaps only partly).</summary>
    VisibleOutsideMask,
}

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

/// <summary>
/// The renderer of a world text label: turning it off hides the label, and its sorting layer and order,
/// when set, replace the label's own (so a label can be drawn with another group of sprites).
/// </summary>
public sealed class MeshRenderer : Component
{
    public string sortingLayer = "";
    public int? sortingOrder;

    public string SortingLayerName { get => sortingLayer; set => sortingLayer = value ?? ""; }
}
