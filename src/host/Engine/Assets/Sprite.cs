using System.Drawing;
using System.Numerics;

namespace Borvi.Engine.Assets;

/// <summary>A region of a texture drawn as one picture. Pivot is a fraction of the region (0.5, 0.5 is its centre).</summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(Texture2D texture, RectangleF rect, Vector2 pivot, string name, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Name = name;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite of the whole texture, pivot at its centre.</summary>
    public static Sprite FromTexture(Texture2D texture, string? name = null, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        new(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), name ?? texture.Name, pixelsPerUnit);

    public Texture2D Texture { get; }
    /// <summary>Pixel rectangle inside the texture, top-left origin.</summary>
    public RectangleF Rect { get; }
    public Vector2 Pivot { get; }
    public string Name { get; set; }
    public float PixelsPerUnit { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}
