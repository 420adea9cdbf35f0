using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using RectangleF = System.Drawing.RectangleF;

namespace Borvi.Engine.Rendering;

/// <summary>
/// A layer of static tiles drawn as one renderer: every cell is a region of a picture at a place relative to the
/// object, so a level's thousands of tiles cost one object, and only the cells a camera sees are drawn. A
/// parallax factor below 1 makes the layer follow the camera partly (0: fixed to the screen).
/// </summary>
public sealed class TileLayerRenderer : Component
{
    public string sortingLayer = "Background";
    public int sortingOrder;
    /// <summary>Multiplies every tile's colours; alpha fades the layer.</summary>
    public Color color = Color.White;
    /// <summary>How much of the camera's movement the layer follows: (1, 1) moves with the world.</summary>
    public Vector2 parallax = Vector2.One;
    /// <summary>The world point at which the layer sits where it was placed, whatever its parallax.</summary>
    public Vector2 parallaxOrigin;

    private readonly List<TileCell> _cells = new();

    public IReadOnlyList<TileCell> Cells => _cells;

    public void Add(in TileCell cell) => _cells.Add(cell);

    /// <summary>Where the layer's origin is drawn for a camera at <paramref name="eye"/>, parallax applied.</summary>
    public Vector2 DrawnOrigin(Vector2 eye)
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Y) + (eye - parallaxOrigin) * (Vector2.One - parallax);
    }

    /// <summary>
    /// Tiled's flip flags as mirroring and a quarter turn: the diagonal flag mirrors over the top-left to
    /// bottom-right diagonal, which is a turn of the horizontally mirrored picture.
    /// </summary>
    public static (bool FlipX, bool FlipY, float RotationDegrees) Orientation(bool horizontal, bool vertical, bool diagonal) =>
        !diagonal ? (horizontal, vertical, 0f)
        : (horizontal, vertical) switch
        {
            (false, false) => (true, false, -90f),
            (true, false) => (false, false, 90f),
            (false, true) => (false, false, -90f),
            _ => (true, false, 90f),
        };
}

/// <summary>
/// One tile of a <see cref="TileLayerRenderer"/>: its centre relative to the layer's object and size in world
/// units, what it shows, and how that is mirrored and turned (clockwise on screen).
/// </summary>
public readonly record struct TileCell(Vector2 Center, Vector2 Size, TileLook Look, bool FlipX = false, bool FlipY = false, float RotationDegrees = 0f);
