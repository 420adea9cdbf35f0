using System.Numerics;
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
    // The cells by square of the layer (made when first asked for), so a camera's view looks at its own cells
    // only: a long level costs what its visible part does.
    private const float BucketSize = 8f;
    private Dictionary<(int x, int y), List<int>>? _buckets;
    private float _reach;

    public IReadOnlyList<TileCell> Cells => _cells;

    public void Add(in TileCell cell)
    {
        _cells.Add(cell);
        _buckets = null;
    }

    /// <summary>
    /// Adds to <paramref name="found"/>, in the layer's order, the index of every cell that may lie in
    /// <paramref name="view"/> (relative to the layer's origin, y up).
    /// </summary>
    public void CellsNear(RectangleF view, List<int> found)
    {
        if (_buckets is null) Bucket();
        var start = found.Count;
        var (x0, y0) = BucketOf(new Vector2(view.Left - _reach, view.Top - _reach));
        var (x1, y1) = BucketOf(new Vector2(view.Right + _reach, view.Bottom + _reach));
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > _buckets!.Count)
        {
            foreach (var ((x, y), cells) in _buckets)
                if (x >= x0 && x <= x1 && y >= y0 && y <= y1) found.AddRange(cells);
        }
        else
        {
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    if (_buckets.TryGetValue((x, y), out var cells)) found.AddRange(cells);
        }
        found.Sort(start, found.Count - start, null);
    }

    private void Bucket()
    {
        _buckets = new Dictionary<(int x, int y), List<int>>();
        _reach = 0f;
        for (var i = 0; i < _cells.Count; i++)
        {
            var key = BucketOf(_cells[i].Center);
            if (!_buckets.TryGetValue(key, out var list)) _buckets[key] = list = new List<int>();
            list.Add(i);
            // A quarter turn swaps the extents; half the longer side bounds the tile either way.
            _reach = MathF.Max(_reach, MathF.Max(_cells[i].Size.X, _cells[i].Size.Y) / 2f);
        }
    }

    private static (int x, int y) BucketOf(Vector2 p) =>
        ((int)Math.Clamp(MathF.Floor(p.X / BucketSize), -1e9f, 1e9f), (int)Math.Clamp(MathF.Floor(p.Y / BucketSize), -1e9f, 1e9f));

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
