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

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A line (or lines) of text at its object's position. The alignment says which edge of the text sits on the
/// position; the text is vertically centred on it.
/// </summary>
public class TextLabel : Component
{
    public string text = "";
    /// <summary>Height of one line in world units (scaled by the object's scale).</summary>
    public float size = 0.5f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    /// <summary>A font the drawing backend knows by name; none is its default font.</summary>
    public string? fontName;
    public int sortingOrder;
}
