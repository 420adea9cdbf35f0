using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Physics;

/// <summary>Something the physics moves itself during the step, before the bodies (the kit's character controllers).</summary>
public interface IPhysicsMover
{
    void PhysicsMove(float fixedDeltaTime);
}

/// <summary>
/// The 2D physics of one engine, stepped at the fixed rate after the components' physics-step calls:
/// movers first, then bodies (dynamic ones pushed out of solid colliders), then trigger and collision calls.
/// </summary>
/// <remarks>
/// Everything runs in registration order, so a run is repeatable. Colliders without a body sit in a uniform
/// grid rebuilt every step; colliders that move with a body are tested against the grid and against each other
/// (sorted along x). Pairs are considered only when at least one side has a body. Per pair and step: exits
/// first (for pairs no longer touching, or whose collider went away), then enter for new pairs and stay for
/// the rest; each call goes to both objects.
/// </remarks>
public sealed class PhysicsWorld : IEngineSystem
{
    /// <summary>Solid colliders closer than this count as touching for collision calls.</summary>
    public const float ContactMargin = 0.01f;
    private const int MaxSubsteps = 8;
    private const int LargeColliderCells = 64;
    private const int MaxGridCells = 1 << 16;

    // Weak, so a finished engine is not kept alive by the thread that ran it.
    [ThreadStatic] private static WeakReference<GameEngine>? s_cachedEngine;
    [ThreadStatic] private static PhysicsWorld? s_cachedWorld;

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<IPhysicsMover> _movers = new();
    private readonly Dictionary<Rigidbody2D, List<Collider>> _bodyColliders = new();
    private readonly List<Collider> _movingColliders = new();
    private readonly int[] _masks = new int[PhysicsLayers.Count];
    private readonly Dictionary<long, PairState> _pairs = new();
    private readonly List<long> _found = new();
    private readonly List<long> _gone = new();
    private bool _topologyDirty = true;
    private long _step;

    // Grid of colliders without a body.
    private Collider[] _statics = Array.Empty<Collider>();
    private Shape[] _staticShapes = Array.Empty<Shape>();
    private int[] _staticStamp = Array.Empty<int>();
    private int _staticCount;
    private readonly List<int> _large = new();
    private int[] _cellStart = Array.Empty<int>();
    private int[] _cellEntries = Array.Empty<int>();
    private Vector2 _gridOrigin;
    private float _cellSize = 4f;
    private int _cols, _rows;
    private int _stamp;
    private bool _gridDirty = true;
    private Shape[] _movingShapes = Array.Empty<Shape>();
    private int[] _sweepOrder = Array.Empty<int>();

    public PhysicsWorld()
    {
        for (var i = 0; i < _masks.Length; i++) _masks[i] = ~(1 << PhysicsLayers.NoCollision);
        _masks[PhysicsLayers.NoCollision] = 0;
    }

    /// <summary>The physics of the engine, added as a system on first use.</summary>
    public static PhysicsWorld For(GameEngine engine)
    {
        if (s_cachedWorld is not null && s_cachedEngine is not null && s_cachedEngine.TryGetTarget(out var cached) && ReferenceEquals(cached, engine))
            return s_cachedWorld;
        var world = engine.GetSystem<PhysicsWorld>();
        if (world is null)
        {
            world = new PhysicsWorld();
            engine.AddSystem(world);
        }
        s_cachedEngine = new WeakReference<GameEngine>(engine);
        s_cachedWorld = world;
        return world;
    }

    public int Order => 0;

    /// <summary>Acceleration of dynamic bodies (times their gravity scale).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Grid cell edge for colliders without a body; larger levels may grow it.</summary>
    public float CellSize
    {
        get => _cellSize;
        set { _cellSize = Math.Max(0.25f, value); _gridDirty = true; }
    }

    public long StepCount => _step;
    public IReadOnlyList<Collider> Colliders => _colliders;

    // ---- Layers ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore) { _masks[a] &= ~(1 << b); _masks[b] &= ~(1 << a); }
        else { _masks[a] |= 1 << b; _masks[b] |= 1 << a; }
    }

    public bool LayersCollide(int a, int b) => (uint)a < PhysicsLayers.Count && (uint)b < PhysicsLayers.Count && (_masks[a] & (1 << b)) != 0;

    /// <summary>The layers that layer <paramref name="layer"/> collides with.</summary>
    public LayerMask CollisionMaskOf(int layer) => new(_masks[layer]);

    // ---- Registration ----

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        _colliders.Add(c);
        _topologyDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        c.World = null;
        _colliders.Remove(c);
        _topologyDirty = true;
    }

    internal void Register(Rigidbody2D b)
    {
        if (_bodies.Contains(b)) return;
        _bodies.Add(b);
        _topologyDirty = true;
    }

    internal void Unregister(Rigidbody2D b)
    {
        if (_bodies.Remove(b)) _topologyDirty = true;
    }

    public void AddMover(IPhysicsMover mover)
    {
        if (!_movers.Contains(mover)) _movers.Add(mover);
    }

    public void RemoveMover(IPhysicsMover mover) => _movers.Remove(mover);

    private void RefreshTopology()
    {
        if (!_topologyDirty) return;
        _topologyDirty = false;
        _gridDirty = true;
        _bodyColliders.Clear();
        _movingColliders.Clear();
        foreach (var b in _bodies) _bodyColliders[b] = new List<Collider>();
        foreach (var c in _colliders)
        {
            Rigidbody2D? body = null;
            for (var t = c.Transform; t is not null && body is null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody2D>();
                if (rb is not null && rb.IsActiveAndEnabled) body = rb;
            }
            c.Body = body;
            if (body is not null && _bodyColliders.TryGetValue(body, out var list))
            {
                list.Add(c);
                _movingColliders.Add(c);
            }
            else c.Body = null;
        }
    }

    // ---- Stepping ----

    void IEngineSystem.PhysicsStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>Runs one physics step (the engine calls this at the fixed rate).</summary>
    public void Step(float dt)
    {
        _step++;
        RefreshTopology();
        BuildGrid();

        for (var i = 0; i < _movers.Count; i++) _movers[i].PhysicsMove(dt);

        for (var bi = 0; bi < _bodies.Count; bi++)
        {
            var body = _bodies[bi];
            if (!body.IsActiveAndEnabled) continue;
            var delta = body.Integrate(Gravity, dt);
            if (delta == Vector2.Zero) continue;
            if (body.bodyType == RigidbodyType2D.Dynamic) MoveDynamic(body, delta);
            else body.Position += delta;
        }

        UpdateMovingShapes();
        SeparateDynamicPairs();
        FindPairs();
        Dispatch();
    }

    private void MoveDynamic(Rigidbody2D body, Vector2 delta)
    {
        var colliders = _bodyColliders[body];
        var minHalf = float.MaxValue;
        foreach (var c in colliders)
        {
            if (c.isTrigger) continue;
            var h = c.GetShape().Half;
            minHalf = MathF.Min(minHalf, MathF.Min(h.X, h.Y));
        }
        if (minHalf == float.MaxValue)
        {
            body.Position += delta;
            return;
        }
        var steps = (int)Math.Clamp(MathF.Ceiling(delta.Length() / MathF.Max(0.01f, minHalf)), 1, MaxSubsteps);
        var part = delta / steps;
        for (var s = 0; s < steps; s++)
        {
            body.Position += part;
            foreach (var c in colliders)
            {
                if (c.isTrigger || !c.IsActiveAndEnabled) continue;
                ResolveAgainstSolids(body, c, part);
            }
        }
    }

    private void ResolveAgainstSolids(Rigidbody2D body, Collider c, Vector2 moved)
    {
        var shape = c.GetShape();
        var layer = c.GameObject.Layer;
        foreach (var i in QueryGrid(shape.Bounds, NextStamp()))
        {
            var other = _statics[i];
            if (other.isTrigger || !LayersCollide(layer, other.GameObject.Layer)) continue;
            Push(body, c, ref shape, other, _staticShapes[i], moved);
        }
        foreach (var other in _movingColliders)
        {
            if (other.Body is not { } ob || ob == body || ob.bodyType == RigidbodyType2D.Dynamic) continue;
            if (other.isTrigger || !other.IsActiveAndEnabled || !LayersCollide(layer, other.GameObject.Layer)) continue;
            var os = other.GetShape();
            if (!shape.Bounds.Overlaps(os.Bounds)) continue;
            Push(body, c, ref shape, other, os, moved);
        }
    }

    private static void Push(Rigidbody2D body, Collider c, ref Shape shape, Collider other, in Shape otherShape, Vector2 moved)
    {
        if (!Geometry.Penetration(shape, otherShape, out var n, out var depth)) return;
        if (other.oneWay)
        {
            // Only from above: the body's bottom was over the top before this move, and it is going down.
            var bottomBefore = shape.Bounds.Min.Y - moved.Y;
            if (n.Y < 0.5f || moved.Y > 0 || bottomBefore < otherShape.Bounds.Max.Y - 0.05f) return;
        }
        body.Position += n * depth;
        shape = c.GetShape();
        var vn = Vector2.Dot(body.velocity, n);
        if (vn < 0) body.velocity -= n * vn;
    }

    private void UpdateMovingShapes()
    {
        var n = _movingColliders.Count;
        if (_movingShapes.Length < n) { _movingShapes = new Shape[n * 2]; _sweepOrder = new int[n * 2]; }
        for (var i = 0; i < n; i++)
        {
            _movingShapes[i] = _movingColliders[i].GetShape();
            _sweepOrder[i] = i;
        }
        // Insertion sort on the left edge: bodies barely change order between steps.
        for (var i = 1; i < n; i++)
        {
            var key = _sweepOrder[i];
            var x = _movingShapes[key].Bounds.Min.X;
            var j = i - 1;
            while (j >= 0 && _movingShapes[_sweepOrder[j]].Bounds.Min.X > x)
            {
                _sweepOrder[j + 1] = _sweepOrder[j];
                j--;
            }
            _sweepOrder[j + 1] = key;
        }
    }

    private void SeparateDynamicPairs()
    {
        var n = _movingColliders.Count;
        for (var ii = 0; ii < n; ii++)
        {
            var i = _sweepOrder[ii];
            var a = _movingColliders[i];
            if (a.Body!.bodyType != RigidbodyType2D.Dynamic || a.isTrigger) continue;
            for (var jj = ii + 1; jj < n; jj++)
            {
                var j = _sweepOrder[jj];
                if (_movingShapes[j].Bounds.Min.X >= _movingShapes[i].Bounds.Max.X) break;
                var b = _movingColliders[j];
                if (b.Body == a.Body || b.isTrigger || b.Body!.bodyType != RigidbodyType2D.Dynamic) continue;
                if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) continue;
                if (!Geometry.Penetration(_movingShapes[i], _movingShapes[j], out var normal, out var depth)) continue;
                var half = normal * (depth * 0.5f);
                a.Body.Position += half;
                b.Body.Position -= half;
                var rel = Vector2.Dot(a.Body.velocity - b.Body.velocity, normal);
                if (rel < 0)
                {
                    var total = a.Body.mass + b.Body.mass;
                    a.Body.velocity -= normal * rel * (b.Body.mass / total);
                    b.Body.velocity += normal * rel * (a.Body.mass / total);
                }
                _movingShapes[i] = a.GetShape();
                _movingShapes[j] = b.GetShape();
            }
        }
    }

    // ---- Pairs and calls ----

    private sealed class PairState
    {
        public required Collider A;
        public required Collider B;
        public bool IsTrigger;
        public long Seen;
        public Collision? ForA;
        public Collision? ForB;
        public bool Entered;
    }

    private void FindPairs()
    {
        _found.Clear();
        var n = _movingColliders.Count;
        for (var ii = 0; ii < n; ii++)
        {
            var i = _sweepOrder[ii];
            var a = _movingColliders[i];
            if (!a.IsActiveAndEnabled) continue;
            var sa = _movingShapes[i];
            var layer = a.GameObject.Layer;
            foreach (var k in QueryGrid(sa.Bounds.Expanded(ContactMargin), NextStamp())) Consider(a, sa, _statics[k], _staticShapes[k], layer);
            for (var jj = ii + 1; jj < n; jj++)
            {
                var j = _sweepOrder[jj];
                if (_movingShapes[j].Bounds.Min.X > sa.Bounds.Max.X + ContactMargin) break;
                var b = _movingColliders[j];
                if (b.Body == a.Body || !b.IsActiveAndEnabled) continue;
                Consider(a, sa, b, _movingShapes[j], layer);
            }
        }
        _found.Sort();
    }

    private void Consider(Collider a, in Shape sa, Collider b, in Shape sb, int layerA)
    {
        if (!LayersCollide(layerA, b.GameObject.Layer)) return;
        var trigger = a.isTrigger || b.isTrigger;
        if (trigger)
        {
            if (!Geometry.Overlaps(sa, sb)) return;
        }
        else if (!Geometry.Overlaps(Expand(sa), sb)) return;

        var (first, second) = a.Id < b.Id ? (a, b) : (b, a);
        var key = ((long)first.Id << 32) | (uint)second.Id;
        if (!_pairs.TryGetValue(key, out var state))
        {
            state = new PairState { A = first, B = second, IsTrigger = trigger };
            _pairs[key] = state;
        }
        else if (state.Seen == _step) return;
        state.IsTrigger = trigger;
        state.Seen = _step;
        _found.Add(key);
    }

    private static Shape Expand(in Shape s) =>
        s.IsCircle ? Shape.Circle(s.Center, s.Radius + ContactMargin) : Shape.Box(s.Center, s.Half + new Vector2(ContactMargin));

    private void Dispatch()
    {
        _gone.Clear();
        foreach (var (key, state) in _pairs)
            if (state.Seen != _step) _gone.Add(key);
        _gone.Sort();
        foreach (var key in _gone)
        {
            var state = _pairs[key];
            _pairs.Remove(key);
            if (!state.Entered) continue;
            if (state.IsTrigger)
            {
                Send(state.A, Call.TriggerExit, state.B, null);
                Send(state.B, Call.TriggerExit, state.A, null);
            }
            else
            {
                Send(state.A, Call.CollisionExit, state.B, state.ForA);
                Send(state.B, Call.CollisionExit, state.A, state.ForB);
            }
        }

        foreach (var key in _found)
        {
            if (!_pairs.TryGetValue(key, out var state)) continue;
            var enter = !state.Entered;
            state.Entered = true;
            if (state.IsTrigger)
            {
                var call = enter ? Call.TriggerEnter : Call.TriggerStay;
                Send(state.A, call, state.B, null);
                Send(state.B, call, state.A, null);
            }
            else
            {
                if (enter || state.ForA is null)
                {
                    Geometry.Penetration(Expand(state.A.GetShape()), state.B.GetShape(), out var normal, out _);
                    state.ForA = new Collision(state.A, state.B, normal);
                    state.ForB = new Collision(state.B, state.A, -normal);
                }
                var call = enter ? Call.CollisionEnter : Call.CollisionStay;
                Send(state.A, call, state.B, state.ForA);
                Send(state.B, call, state.A, state.ForB);
            }
        }
    }

    /// <summary>Calls every enabled component of the collider's object, and of its body's object when that is another one.</summary>
    private enum Call { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private static void Send(Collider target, Call call, Collider other, Collision? collision)
    {
        if (target.IsDestroyed) return;
        var obj = target.GameObjectOrNull;
        if (obj is null || obj.IsDestroyed) return;
        SendTo(obj, call, other, collision);
        var bodyObj = target.Body?.GameObjectOrNull;
        if (bodyObj is not null && bodyObj != obj && !bodyObj.IsDestroyed) SendTo(bodyObj, call, other, collision);
    }

    private static void SendTo(GameObject obj, Call call, Collider other, Collision? collision)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            try
            {
                switch (call)
                {
                    case Call.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Call.TriggerStay: c.OnTriggerStay(other); break;
                    case Call.TriggerExit: c.OnTriggerExit(other); break;
                    case Call.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case Call.CollisionStay: c.OnCollisionStay(collision!); break;
                    case Call.CollisionExit: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex) { GameEngine.CurrentOrNull?.Log.Exception(ex, $"{c.GetType().Name} contact call on '{obj.Name}'"); }
            if (components.Count <= i) break;
        }
    }

    // ---- Grid ----

    private int NextStamp()
    {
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
        var count = 0;
        foreach (var c in _colliders) if (c.Body is null) count++;
        if (_statics.Length < count)
        {
            _statics = new Collider[count * 2];
            _staticShapes = new Shape[count * 2];
            _staticStamp = new int[count * 2];
        }
        _staticCount = 0;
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
        var cell = _cellSize;
        var size = bounds.Size;
        while ((long)(size.X / cell + 1) * (long)(size.Y / cell + 1) > MaxGridCells) cell *= 2;
        _gridOrigin = bounds.Min;
        _cols = (int)(size.X / cell) + 1;
        _rows = (int)(size.Y / cell) + 1;
        _effectiveCell = cell;
        var cells = _cols * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        else Array.Clear(_cellStart, 0, cells + 1);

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
        for (var i = 1; i <= cells; i++) _cellStart[i] += _cellStart[i - 1];
        if (_cellEntries.Length < total) _cellEntries = new int[total * 2];
        if (_fill.Length < cells) _fill = new int[cells];
        else Array.Clear(_fill, 0, cells);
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
        var found = _hits;
        found.Clear();
        foreach (var i in _large)
        {
            if (_staticStamp[i] == stamp) continue;
            _staticStamp[i] = stamp;
            if (Touches(_staticShapes[i].Bounds, area)) found.Add(i);
        }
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

    private static bool Touches(in Aabb a, in Aabb b) => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y;

    private void EnsureFreshForQuery()
    {
        if (_topologyDirty || _gridDirty) BuildGrid();
    }

    // ---- Queries ----

    /// <summary>Every collider a query should test, with its current shape.</summary>
    private void Candidates(in Aabb area, LayerMask mask, bool hitTriggers, List<(Collider c, Shape s)> into)
    {
        EnsureFreshForQuery();
        into.Clear();
        foreach (var i in QueryGrid(area, NextStamp()))
        {
            var c = _statics[i];
            if (c.World == this && c.IsActiveAndEnabled && (hitTriggers || !c.isTrigger) && mask.Contains(c.GameObject.Layer))
                into.Add((c, c.GetShape()));
        }
        foreach (var c in _movingColliders)
        {
            if (c.World != this || !c.IsActiveAndEnabled || (!hitTriggers && c.isTrigger) || !mask.Contains(c.GameObject.Layer)) continue;
            var s = c.GetShape();
            if (Touches(s.Bounds, area)) into.Add((c, s));
        }
    }

    [ThreadStatic] private static List<(Collider c, Shape s)>? s_candidates;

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
        if (!RayCandidates(origin, direction, distance, mask, hitTriggers, out var dir, out var candidates)) return;
        foreach (var (c, s) in candidates)
            if (RayHit(c, s, origin, dir, distance) is { } hit) hits.Add(hit);
        SortHits(hits);
    }

    /// <summary>The nearest hit of a ray, or none.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask, bool hitTriggers = false)
    {
        if (!RayCandidates(origin, direction, distance, mask, hitTriggers, out var dir, out var candidates)) return null;
        RaycastHit2D? best = null;
        foreach (var (c, s) in candidates)
            if (RayHit(c, s, origin, dir, distance) is { } hit && (best is null || CompareHits(hit, best.Value) < 0)) best = hit;
        return best;
    }

    private bool RayCandidates(Vector2 origin, Vector2 direction, float distance, LayerMask mask, bool hitTriggers,
        out Vector2 dir, out List<(Collider c, Shape s)> candidates)
    {
        candidates = s_candidates ??= new();
        dir = default;
        if (direction == Vector2.Zero || distance < 0) return false;
        dir = Vector2.Normalize(direction);
        var end = origin + dir * distance;
        Candidates(new Aabb(Vector2.Min(origin, end), Vector2.Max(origin, end)), mask, hitTriggers, candidates);
        return true;
    }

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
        var candidates = s_candidates ??= new();
        Candidates(new Aabb(Vector2.Min(center, end) - half, Vector2.Max(center, end) + half), mask, hitTriggers, candidates);
        foreach (var (c, s) in candidates)
        {
            if (!Geometry.BoxCast(center, half, dir, distance, s, out var t, out var n)) continue;
            if (c.oneWay && !FromAbove(dir, n, t)) continue;
            var at = center + dir * t;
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

    private static bool FromAbove(Vector2 dir, Vector2 normal, float distance) => dir.Y < -0.01f && normal.Y > 0.5f && distance > 0;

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

    public Collider? OverlapPoint(Vector2 point, LayerMask mask, bool hitTriggers = true)
    {
        var candidates = s_candidates ??= new();
        Candidates(new Aabb(point, point), mask, hitTriggers, candidates);
        Collider? best = null;
        foreach (var (c, s) in candidates)
            if (Geometry.ContainsPoint(s, point) && (best is null || c.Id < best.Id)) best = c;
        return best;
    }

    private List<Collider> Overlap(Shape shape, LayerMask mask, bool hitTriggers)
    {
        var candidates = s_candidates ??= new();
        Candidates(shape.Bounds, mask, hitTriggers, candidates);
        var result = new List<Collider>();
        foreach (var (c, s) in candidates)
            if (Geometry.Overlaps(shape, s)) result.Add(c);
        result.Sort((a, b) => a.Id.CompareTo(b.Id));
        return result;
    }
}
