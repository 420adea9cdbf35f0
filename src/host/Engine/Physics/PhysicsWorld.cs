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
public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>Solid colliders closer than this count as touching for collision calls.</summary>
    public const float ContactMargin = 0.01f;
    private const int MaxSubsteps = 8;
    private const int LargeColliderCells = 64;
    private const int MaxGridCells = 1 << 16;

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

    private Shape[] _movingShapes = Array.Empty<Shape>();
    private int[] _sweepOrder = Array.Empty<int>();

    public PhysicsWorld()
    {
        for (var i = 0; i < _masks.Length; i++) _masks[i] = ~(1 << PhysicsLayers.NoCollision);
        _masks[PhysicsLayers.NoCollision] = 0;
    }

    /// <summary>The physics of the engine, added as a system on first use.</summary>
    public static PhysicsWorld For(GameEngine engine) => engine.Services.GetOrCreate<PhysicsWorld>();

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
}
