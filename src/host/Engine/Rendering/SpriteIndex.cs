using System.Numerics;
using Borvi.Engine.Core;
using RectangleF = System.Drawing.RectangleF;

namespace Borvi.Engine.Rendering;

/// <summary>
/// Every sprite renderer of an engine in a uniform grid by where it stands, so a frame finds the sprites a
/// camera may see without looking at the others: a level ten screens long costs about what one screen does.
/// A sprite is placed again when its transform or one above it changes (the transforms tell the index); a
/// query widens the view by the largest extent placed, so a sprite standing outside the view but reaching into
/// it is found too. A sprite larger than a few cells is looked at every time, and one without a picture until it has one.
/// </summary>
public sealed class SpriteIndex
{
    /// <summary>Side of a grid cell in world units.</summary>
    public const float CellSize = 4f;
    /// <summary>The widening of every query at least, for pictures that grow (an animation's frames) where they stand.</summary>
    public const float MinimumReach = 2f;
    private const float WideReach = 8 * CellSize;

    private readonly Dictionary<(int x, int y), List<SpriteRenderer>> _cells = new();
    private readonly List<SpriteRenderer> _unplaced = new();
    private List<Transform> _moved = new();
    private List<Transform> _placing = new();
    private float _reach = MinimumReach;
    private int _queryStamp;

    /// <summary>Sprites held (placed in cells or looked at every time).</summary>
    public int Count { get; private set; }

    internal void Add(SpriteRenderer sprite)
    {
        if (sprite.IndexState != SpriteRenderer.NotIndexed) return;
        Count++;
        for (var t = sprite.Transform; t is not null && t.Watcher != this; t = t.Parent) t.Watcher = this;
        Place(sprite);
    }

    internal void Remove(SpriteRenderer sprite)
    {
        if (sprite.IndexState == SpriteRenderer.NotIndexed) return;
        Unplace(sprite);
        sprite.IndexState = SpriteRenderer.NotIndexed;
        Count--;
    }

    /// <summary>A watched transform changed: the sprites under it are placed again before the next query.</summary>
    internal void Moved(Transform transform)
    {
        if (transform.MovedNoted) return;
        transform.MovedNoted = true;
        _moved.Add(transform);
    }

    /// <summary>A watched transform moved under a new parent: the new parents report its moves too.</summary>
    internal void Reparented(Transform transform)
    {
        for (var t = transform.Parent; t is not null && t.Watcher != this; t = t.Parent) t.Watcher = this;
        Moved(transform);
    }

    /// <summary>
    /// Adds to <paramref name="found"/> each held sprite that may be seen in <paramref name="view"/> (world
    /// units, y up) and was not added by an earlier query since <see cref="BeginQueries"/>.
    /// </summary>
    public void Query(RectangleF view, List<SpriteRenderer> found)
    {
        PlaceMoved();
        var stamp = _queryStamp;
        // A sprite given its picture after it was placed (made in code) finds its cell here.
        for (var i = _unplaced.Count - 1; i >= 0; i--)
        {
            var s = _unplaced[i];
            if (Extent(s) is <= WideReach)
            {
                Unplace(s);
                Place(s);
            }
            else Take(s, stamp, found);
        }
        var (x0, y0) = CellOf(new Vector2(view.Left - _reach, view.Top - _reach));
        var (x1, y1) = CellOf(new Vector2(view.Right + _reach, view.Bottom + _reach));
        // A view far wider than the level walks the cells that exist instead of the cells it covers.
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > _cells.Count)
        {
            foreach (var ((x, y), cell) in _cells)
                if (x >= x0 && x <= x1 && y >= y0 && y <= y1)
                    foreach (var s in cell) Take(s, stamp, found);
            return;
        }
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                if (_cells.TryGetValue((x, y), out var cell))
                    foreach (var s in cell) Take(s, stamp, found);
    }

    /// <summary>Starts a frame's queries: a sprite found for one camera is not added again for another.</summary>
    public void BeginQueries() => _queryStamp++;

    /// <summary>A drawn sprite reaches this far from where it stands: later queries widen by at least that.</summary>
    internal void Reaches(float extent)
    {
        if (extent > _reach && extent <= WideReach) _reach = extent;
    }

    private static void Take(SpriteRenderer s, int stamp, List<SpriteRenderer> found)
    {
        if (s.QueryStamp == stamp) return;
        s.QueryStamp = stamp;
        found.Add(s);
    }

    private void PlaceMoved()
    {
        if (_moved.Count == 0) return;
        // Sprites placed again here may move transforms of their own; those wait for the next query.
        (_moved, _placing) = (_placing, _moved);
        foreach (var t in _placing) t.MovedNoted = false;
        foreach (var t in _placing)
        {
            var rescaled = t.ScaleNoted;
            t.ScaleNoted = false;
            PlaceUnder(t, rescaled);
        }
        _placing.Clear();
    }

    private void PlaceUnder(Transform t, bool rescaled)
    {
        // By index: a foreach over the read-only list would make an enumerator for every moved object, every frame.
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is SpriteRenderer s && s.IndexState != SpriteRenderer.NotIndexed && !StillInItsCell(s, rescaled))
            {
                Unplace(s);
                Place(s);
            }
        for (var i = 0; i < t.ChildCount; i++) PlaceUnder(t.GetChild(i), rescaled || t.GetChild(i).ScaleNoted);
    }

    /// <summary>Most moves stay inside the cell: then only the reach may change, and only with the scale.</summary>
    private bool StillInItsCell(SpriteRenderer s, bool rescaled)
    {
        if (s.IndexState != SpriteRenderer.InCell) return false;
        if (rescaled)
        {
            if (Extent(s) is not (<= WideReach and var r)) return false;
            if (r > _reach) _reach = r;
        }
        var p = s.Transform.Position;
        return CellOf(new Vector2(p.X, p.Y)) == s.IndexCell;
    }

    private void Place(SpriteRenderer s)
    {
        var reach = Extent(s);
        if (reach is not { } r || r > WideReach)
        {
            s.IndexState = SpriteRenderer.LookedAtEveryTime;
            s.IndexSlot = _unplaced.Count;
            _unplaced.Add(s);
            return;
        }
        if (r > _reach) _reach = r;
        var p = s.Transform.Position;
        var key = CellOf(new Vector2(p.X, p.Y));
        if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new List<SpriteRenderer>();
        s.IndexState = SpriteRenderer.InCell;
        s.IndexCell = key;
        s.IndexSlot = cell.Count;
        cell.Add(s);
    }

    private void Unplace(SpriteRenderer s)
    {
        var list = s.IndexState switch
        {
            SpriteRenderer.InCell => _cells[s.IndexCell],
            SpriteRenderer.LookedAtEveryTime => _unplaced,
            _ => null,
        };
        if (list is null || s.IndexSlot >= list.Count || list[s.IndexSlot] != s) return;
        // Swap with the last: removal stays constant time in crowded cells.
        var last = list[^1];
        list[s.IndexSlot] = last;
        last.IndexSlot = s.IndexSlot;
        list.RemoveAt(list.Count - 1);
        if (list.Count == 0 && s.IndexState == SpriteRenderer.InCell) _cells.Remove(s.IndexCell);
    }

    /// <summary>How far the picture can reach from the object's position, turned any way (to its farthest corner from the pivot, scaled); none without a picture.</summary>
    internal static float? Extent(SpriteRenderer s)
    {
        if (s.sprite is not { } sprite) return null;
        var scale = s.Transform.LossyScale;
        var far = Vector2.Max(sprite.Pivot, Vector2.One - sprite.Pivot) * sprite.Size;
        return far.Length() * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    private static (int x, int y) CellOf(Vector2 p) =>
        ((int)Math.Clamp(MathF.Floor(p.X / CellSize), -1e9f, 1e9f), (int)Math.Clamp(MathF.Floor(p.Y / CellSize), -1e9f, 1e9f));
}
