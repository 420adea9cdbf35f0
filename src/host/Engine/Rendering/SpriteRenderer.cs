using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's position, rotation and scale. The sprite's pivot (fractions, from the
/// bottom-left corner) sits on the object's position.
/// </summary>
public class SpriteRenderer : Component
{
    public Sprite? sprite;
    /// <summary>Multiplies the picture's colours; alpha fades it.</summary>
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    /// <summary>Higher orders draw on top; equal orders draw nearer (smaller depth) on top.</summary>
    public int sortingOrder;
}
