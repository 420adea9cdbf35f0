/*
 * Answers ray, box-sweep, overlap and point queries about the colliders as they stand when asked.
 * Each query turns its input into an axis-aligned area, has Candidates gather the colliders near
 * it that pass the layer and trigger filters, then runs the exact Geometry test on each one. Casts
 * order their hits by distance and overlaps go by collider Id, so the answer does not depend on
 * the order in which candidates were gathered. The candidate list is one buffer shared by the
 * queries: its contents last only until the next query fills it.
 */
using System.Numerics;

namespace Borvi.Engine.Physics;

// Ray, box and overlap queries over the grid and the moving colliders.
public sealed partial class PhysicsWorld
{
    /// <summary>Every collider a query should test, with its current shape.</summary>
    private void Candidates(in Aabb area, LayerMask mask, bool hitTriggers, List<(Collider c, Shape s)> into)
    {
        EnsureFreshForQuery();
        into.Clear();
        foreach (var i in QueryGrid(area, NextStamp()))
        {
            var c = _statics[i];
            // These checks run at query time, so a collider that was disabled, moved to another
            // layer or taken out of the world after the grid was built is still left out.
            if (c.World == this && c.IsActiveAndEnabled && (hitTriggers || !c.isTrigger) && mask.Contains(c.GameObject.Layer))
                into.Add((c, c.GetShape()));
        }
        // Moving colliders are not in the grid, so each one is tried by its bounds. The area may
        // be flat, as for a level ray, or a single point.
        foreach (var c in _movingColliders)
        {
            if (c.World != this || !c.IsActiveAndEnabled || (!hitTriggers && c.isTrigger) || !mask.Contains(c.GameObject.Layer)) continue;
            var s = c.GetShape();
            if (Touches(s.Bounds, area)) into.Add((c, s));
        }
    }

    private readonly List<(Collider c, Shape s)> _candidates = new();

    /// <summary>Every hit of a ray, nearest first (ties by collider creation order).</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance, LayerMask mask, bool hitTriggers = false)
    {
        var hits = new List<RaycastHit2D>();
        RaycastAll(origin, direction, distance, mask, hits, hitTriggers);
        return hits;
    }

    /// <summary>Fills <paramref name="hits"/> (cleared first) with every hit of a ray, nearest first; for callers that cast every step.</summary>
    public void RaycastAll(Vector2 origin, Vector2 direction, float distance, LayerMask mask, List<RaycastHit2D> hits, bool hitTriggers = false)
    {
        hits.Clear();
        // The list is already empty here, so a zero direction or a negative distance leaves no
        // hits from an earlier cast in it.
        if (!RayCandidates(origin, direction, distance, mask, hitTriggers, out var dir, out var candidates)) return;
        foreach (var (c, s) in candidates)
            if (RayHit(c, s, origin, dir, distance) is { } hit) hits.Add(hit);
        SortHits(hits);
    }

    /// <summary>The nearest hit of a ray, or none.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask, bool hitTriggers = false)
    {
        if (!RayCandidates(origin, direction, distance, mask, hitTriggers, out var dir, out var candidates)) return null;
        // Keeps the least hit under CompareHits, which is the one RaycastAll would put first,
        // without a list or a sort.
        RaycastHit2D? best = null;
        foreach (var (c, s) in candidates)
            if (RayHit(c, s, origin, dir, distance) is { } hit && (best is null || CompareHits(hit, best.Value) < 0)) best = hit;
        return best;
    }

    /// <summary>
    /// Finds the unit direction and the box around the ray. From (0, 0) along (3, 4) with distance
    /// 10, dir is (0.6, 0.8), the end is (6, 8) and the box spans those two points. On false the
    /// candidates were not refilled and must not be read.
    /// </summary>
    private bool RayCandidates(Vector2 origin, Vector2 direction, float distance, LayerMask mask, bool hitTriggers,
        out Vector2 dir, out List<(Collider c, Shape s)> candidates)
    {
        candidates = _candidates;
        dir = default;
        // Normalizing a zero vector would give NaN, so it is refused first; a distance of 0 is
        // allowed.
        if (direction == Vector2.Zero || distance < 0) return false;
        dir = Vector2.Normalize(direction);
        var end = origin + dir * distance;
        Candidates(new Aabb(Vector2.Min(origin, end), Vector2.Max(origin, end)), mask, hitTriggers, candidates);
        return true;
    }

    /// <summary>
    /// Needs dir to have length 1, since t serves both as the hit's distance and as the factor that
    /// finds its point.
    /// </summary>
    private static RaycastHit2D? RayHit(Collider c, in Shape s, Vector2 origin, Vector2 dir, float distance)
    {
        if (!Geometry.Ray(origin, dir, distance, s, out var t, out var n)) return null;
        if (c.oneWay && !FromAbove(dir, n, t)) return null;
        return new RaycastHit2D(c, origin + dir * t, n, t);
    }

    /// <summary>Every collider a box of <paramref name="size"/> meets when swept from <paramref name="center"/>, nearest first.</summary>
    public List<RaycastHit2D> BoxCastAll(Vector2 center, Vector2 size, Vector2 direction, float distance, LayerMask mask, bool hitTriggers = false)
    {
        var hits = new List<RaycastHit2D>();
        if (direction == Vector2.Zero || distance < 0) return hits;
        var dir = Vector2.Normalize(direction);
        var half = Vector2.Abs(size) * 0.5f;
        var end = center + dir * distance;
        var candidates = _candidates;
        // The half size is added on each side so that the area covers the whole box at both ends
        // of the sweep, not just the path of its centre.
        Candidates(new Aabb(Vector2.Min(center, end) - half, Vector2.Max(center, end) + half), mask, hitTriggers, candidates);
        foreach (var (c, s) in candidates)
        {
            if (!Geometry.BoxCast(center, half, dir, distance, s, out var t, out var n)) continue;
            if (c.oneWay && !FromAbove(dir, n, t)) continue;
            var at = center + dir * t;
            // On a circle the point lies on the rim towards the swept box's centre. Otherwise it
            // is that centre moved back by the half size along the normal, then clamped to the
            // bounds: centre (2, 3), half (0.5, 1) and normal (0, 1) give (2, 2) before clamping.
            var point = s.IsCircle ? s.Center + Vector2.Normalize(at - s.Center) * s.Radius : Vector2.Clamp(at - n * half, s.Bounds.Min, s.Bounds.Max);
            hits.Add(new RaycastHit2D(c, point, n, t));
        }
        SortHits(hits);
        return hits;
    }

    public RaycastHit2D? BoxCast(Vector2 center, Vector2 size, Vector2 direction, float distance, LayerMask mask, bool hitTriggers = false)
    {
        var hits = BoxCastAll(center, size, direction, distance, mask, hitTriggers);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>
    /// A one-way collider counts only for a cast that heads down, meets a mostly upward normal and
    /// has travelled some way first. Direction (0.6, -0.8) meeting normal (0, 1) at distance 2
    /// passes; a level cast or a hit at distance 0 does not.
    /// </summary>
    private static bool FromAbove(Vector2 dir, Vector2 normal, float distance) => dir.Y < -0.01f && normal.Y > 0.5f && distance > 0;

    /// <summary>
    /// List.Sort is not stable, so the Id comparison is what fixes the order of hits at equal
    /// distance.
    /// </summary>
    private static int CompareHits(RaycastHit2D a, RaycastHit2D b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id);

    private static void SortHits(List<RaycastHit2D> hits) => hits.Sort(CompareHits);

    /// <summary>Colliders overlapping a box, in creation order.</summary>
    public List<Collider> OverlapBoxAll(Vector2 center, Vector2 size, LayerMask mask, bool hitTriggers = true) =>
        Overlap(Shape.Box(center, Vector2.Abs(size) * 0.5f), mask, hitTriggers);

    public List<Collider> OverlapCircleAll(Vector2 center, float radius, LayerMask mask, bool hitTriggers = true) =>
        Overlap(Shape.Circle(center, radius), mask, hitTriggers);

    public Collider? OverlapBox(Vector2 center, Vector2 size, LayerMask mask, bool hitTriggers = true) =>
        OverlapBoxAll(center, size, mask, hitTriggers).FirstOrDefault();

    public Collider? OverlapCircle(Vector2 center, float radius, LayerMask mask, bool hitTriggers = true) =>
        OverlapCircleAll(center, radius, mask, hitTriggers).FirstOrDefault();

    /// <summary>
    /// Tracks the lowest Id directly, which is the same choice OverlapBox and OverlapCircle make by
    /// taking the first of a sorted list.
    /// </summary>
    public Collider? OverlapPoint(Vector2 point, LayerMask mask, bool hitTriggers = true)
    {
        var candidates = _candidates;
        Candidates(new Aabb(point, point), mask, hitTriggers, candidates);
        Collider? best = null;
        foreach (var (c, s) in candidates)
            if (Geometry.ContainsPoint(s, point) && (best is null || c.Id < best.Id)) best = c;
        return best;
    }

    /// <summary>
    /// The bounds only narrow the field; Geometry.Overlaps decides. Candidates arrive with grid
    /// colliders first and moving ones after, so the sort is needed to get Id order.
    /// </summary>
    private List<Collider> Overlap(Shape shape, LayerMask mask, bool hitTriggers)
    {
        var candidates = _candidates;
        Candidates(shape.Bounds, mask, hitTriggers, candidates);
        var result = new List<Collider>();
        foreach (var (c, s) in candidates)
            if (Geometry.Overlaps(shape, s)) result.Add(c);
        result.Sort((a, b) => a.Id.CompareTo(b.Id));
        return result;
    }
}
