using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's position, rotation and scale. The sprite's pivot (fractions, from the
/// bottom-left corner) sits on the object's position. Drawn by sorting layer, then order, then depth.
/// </summary>
public class SpriteRenderer : Component, ISpriteHolder
{
    public Sprite? sprite;
    /// <summary>Multiplies the picture's colours; alpha fades it.</summary>
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    /// <summary>Name of the sorting layer (see <see cref="SortingLayers"/>).</summary>
    public string sortingLayer = SortingLayers.Default;
    /// <summary>Within a layer, higher orders draw on top; equal orders draw nearer (smaller depth) on top.</summary>
    public int sortingOrder;
    public SpriteMaskInteraction maskInteraction;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Color Color { get => color; set => color = value; }
    public float Alpha { get => color.A; set => color = color.WithAlpha(value); }
    public bool FlipX { get => flipX; set => flipX = value; }

    // Its place in the engine's sprite index.
    internal const byte NotIndexed = 0;
    internal const byte InCell = 1;
    internal const byte LookedAtEveryTime = 2;
    internal byte IndexState;
    internal (int x, int y) IndexCell;
    internal int IndexSlot;
    internal int QueryStamp;
    /// <summary>When it was first activated, counted per engine: drawing breaks ties in this order.</summary>
    internal long DrawOrder;
}
