/*
 * Keeps colliders without a body in a uniform grid, so that an area query tests only those in
 * nearby cells. BuildGrid takes a snapshot of their shapes and packs the cell lists into two flat
 * arrays; EnsureFreshForQuery repeats this when a dirty flag is set. QueryGrid then walks the
 * cells under an area and uses a stamp to report a collider spanning several cells once. Indexes
 * in the cell lists and in the large list refer to the parallel static arrays and hold only until
 * the next build.
 */
using System.Numerics;

namespace Borvi.Engine.Physics;

// The uniform grid of colliders without a body, rebuilt when they change.
public sealed partial class PhysicsWorld
{
    // Grid of colliders without a body.
    private Collider[] _statics = Array.Empty<Collider>();
    private Shape[] _staticShapes = Array.Empty<Shape>();
    /// <summary>
    /// The last query stamp that visited each static; 0 matches no stamp from NextStamp.
    /// </summary>
    private int[] _staticStamp = Array.Empty<int>();
    private int _staticCount;
    /// <summary>
    /// Statics covering more than LargeColliderCells cells; kept out of the cells and tested on
    /// every query instead.
    /// </summary>
    private readonly List<int> _large = new();
    private int[] _cellStart = Array.Empty<int>();
    private int[] _cellEntries = Array.Empty<int>();
    private Vector2 _gridOrigin;
    private float _cellSize = 4f;
    private int _cols, _rows;
    private int _stamp;
    private bool _gridDirty = true;


    private int NextStamp()
    {
        // Before the counter can overflow it restarts at 1, and old stamps are cleared so that
        // none equals a reused number.
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            Array.Clear(_staticStamp);
        }
        return _stamp;
    }

    private void BuildGrid()
    {
        RefreshTopology();
        // Counts disabled colliders too, so this is an upper bound for the capacity; the loop
        // below stores only active ones.
        var count = 0;
        foreach (var c in _colliders) if (c.Body is null) count++;
        if (_statics.Length < count)
        {
            _statics = new Collider[count * 2];
            _staticShapes = new Shape[count * 2];
            _staticStamp = new int[count * 2];
        }
        _staticCount = 0;
        // Inverted on purpose: the first Union replaces both corners with those of the first
        // shape.
        var bounds = new Aabb(new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var c in _colliders)
        {
            if (c.Body is not null || !c.IsActiveAndEnabled) continue;
            var s = c.GetShape();
            _statics[_staticCount] = c;
            _staticShapes[_staticCount] = s;
            _staticCount++;
            bounds = bounds.Union(s.Bounds);
        }
        _large.Clear();
        _gridDirty = false;
        if (_staticCount == 0)
        {
            _cols = _rows = 0;
            return;
        }
        // Doubled locally until the grid fits MaxGridCells, leaving _cellSize as set. A 100 by 50
        // area with cell 4 needs 26 by 13 cells.
        var cell = _cellSize;
        var size = bounds.Size;
        while ((long)(size.X / cell + 1) * (long)(size.Y / cell + 1) > MaxGridCells) cell *= 2;
        _gridOrigin = bounds.Min;
        _cols = (int)(size.X / cell) + 1;
        _rows = (int)(size.Y / cell) + 1;
        // CellRange reads this along with the origin, columns and rows, so all are set before the
        // first call below.
        _effectiveCell = cell;
        var cells = _cols * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        else Array.Clear(_cellStart, 0, cells + 1);

        // First pass: each cell's count goes one slot to the right, ready for the running sum.
        var total = 0;
        for (var i = 0; i < _staticCount; i++)
        {
            var (x0, y0, x1, y1) = CellRange(_staticShapes[i].Bounds);
            var n = (x1 - x0 + 1) * (y1 - y0 + 1);
            if (n > LargeColliderCells) { _large.Add(i); continue; }
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++) _cellStart[y * _cols + x + 1]++;
            total += n;
        }
        // Turns counts into start offsets: counts 2, 0, 3 are stored as 0, 2, 0, 3 and become 0,
        // 2, 2, 5, so cell 2 owns entries 2 to 4.
        for (var i = 1; i <= cells; i++) _cellStart[i] += _cellStart[i - 1];
        if (_cellEntries.Length < total) _cellEntries = new int[total * 2];
        if (_fill.Length < cells) _fill = new int[cells];
        else Array.Clear(_fill, 0, cells);
        // Second pass: fill holds how many entries each cell has received. It must skip the same
        // large colliders as the first pass, or entries would run into the next cell.
        var fill = _fill;
        for (var i = 0; i < _staticCount; i++)
        {
            var (x0, y0, x1, y1) = CellRange(_staticShapes[i].Bounds);
            if ((x1 - x0 + 1) * (y1 - y0 + 1) > LargeColliderCells) continue;
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var cellIndex = y * _cols + x;
                    _cellEntries[_cellStart[cellIndex] + fill[cellIndex]++] = i;
                }
        }
    }

    private float _effectiveCell = 4f;
    private int[] _fill = Array.Empty<int>();
    private readonly List<int> _hits = new();

    /// <summary>
    /// Inclusive cell range, clamped to the grid. With origin 0 and cell 4, a span from 3 to 9
    /// gives cells 0 to 2.
    /// </summary>
    private (int x0, int y0, int x1, int y1) CellRange(in Aabb b)
    {
        var x0 = (int)MathF.Floor((b.Min.X - _gridOrigin.X) / _effectiveCell);
        var y0 = (int)MathF.Floor((b.Min.Y - _gridOrigin.Y) / _effectiveCell);
        var x1 = (int)MathF.Floor((b.Max.X - _gridOrigin.X) / _effectiveCell);
        var y1 = (int)MathF.Floor((b.Max.Y - _gridOrigin.Y) / _effectiveCell);
        return (Math.Clamp(x0, 0, _cols - 1), Math.Clamp(y0, 0, _rows - 1), Math.Clamp(x1, 0, _cols - 1), Math.Clamp(y1, 0, _rows - 1));
    }

    /// <summary>Indexes of the colliders without a body whose bounds meet <paramref name="area"/>, each once (a shared list).</summary>
    private List<int> QueryGrid(in Aabb area, int stamp)
    {
        // The next query overwrites this list, so callers finish with it first. Each query also
        // needs a new stamp, or statics already visited are skipped.
        var found = _hits;
        found.Clear();
        foreach (var i in _large)
        {
            if (_staticStamp[i] == stamp) continue;
            _staticStamp[i] = stamp;
            if (Touches(_staticShapes[i].Bounds, area)) found.Add(i);
        }
        // With no columns, the clamp in CellRange would throw.
        if (_cols == 0) return found;
        var gridBounds = new Aabb(_gridOrigin, _gridOrigin + new Vector2(_cols, _rows) * _effectiveCell);
        if (area.Max.X < gridBounds.Min.X || area.Min.X > gridBounds.Max.X || area.Max.Y < gridBounds.Min.Y || area.Min.Y > gridBounds.Max.Y) return found;
        var (x0, y0, x1, y1) = CellRange(area);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var cell = y * _cols + x;
                for (var e = _cellStart[cell]; e < _cellStart[cell + 1]; e++)
                {
                    var i = _cellEntries[e];
                    if (_staticStamp[i] == stamp) continue;
                    _staticStamp[i] = stamp;
                    if (Touches(_staticShapes[i].Bounds, area)) found.Add(i);
                }
            }
        return found;
    }

    /// <summary>
    /// Inclusive, unlike Aabb.Overlaps, so statics that only touch the area are kept as candidates.
    /// </summary>
    private static bool Touches(in Aabb a, in Aabb b) => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y;

    /// <summary>
    /// Must run before QueryGrid, which reads the arrays without checking the flags.
    /// </summary>
    private void EnsureFreshForQuery()
    {
        if (_topologyDirty || _gridDirty) BuildGrid();
    }
}
