using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;

namespace Borvi.Kit.Environment;

/// <summary>
/// A platform that follows a path of points (relative to where it starts) and carries the characters standing on it.
/// It moves in the physics step before the characters do, so a rider moves with it in the same step.
/// Whether it may move is <see cref="CanMove"/>, which a subclass can override.
/// </summary>
public class MovingPlatform : Component, IRespawnable
{
    public enum CycleOptions
    {
        BackAndForth,
        Loop,
        OnlyOnce,
    }

    /// <summary>Path points relative to the start position; the first is usually (0, 0).</summary>
    public List<Vector2> pathElements = new() { Vector2.Zero, new Vector2(4, 0) };
    public float speed = 2f;
    public CycleOptions cycleOption = CycleOptions.BackAndForth;
    /// <summary>Moves only while someone rides it.</summary>
    public bool onlyMovesWhenRidden;
    /// <summary>Goes back to its start when the player respawns.</summary>
    public bool resetPositionOnPlayerRespawn = true;
    public float minDistanceToGoal = 0.01f;

    private readonly List<CharacterController2D> _riders = new();
    private Vector2 _origin;
    private int _current;
    private int _step = 1;
    private bool _finished;

    /// <summary>How far it moved in the current physics step.</summary>
    public Vector2 LastDelta { get; private set; }
    public IReadOnlyList<CharacterController2D> Riders => _riders;
    public bool HasRiders => _riders.Count > 0;
    public int CurrentPathIndex => _current;

    protected override void OnCreated()
    {
        var p = Transform.Position;
        _origin = new Vector2(p.X, p.Y);
        if (GetComponent<Rigidbody2D>() is null)
            GameObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        Initialization();
    }

    /// <summary>Set-up after creation; subclasses run the base first.</summary>
    protected virtual void Initialization()
    {
        _current = 0;
        _step = 1;
        _finished = false;
    }

    protected override void OnDeactivated() => LastDelta = Vector2.Zero;

    /// <summary>The may-move test: by default, always, or only while ridden.</summary>
    public virtual bool CanMove() => !onlyMovesWhenRidden || HasRiders;

    protected override void OnPhysicsStep()
    {
        LastDelta = Vector2.Zero;
        if (_finished || pathElements.Count < 2 || !CanMove()) return;
        var dt = GameEngine.Current.Time.FixedDeltaTime;
        var budget = speed * dt;
        var p3 = Transform.Position;
        var pos = new Vector2(p3.X, p3.Y);
        var start = pos;
        // Spend the whole step's distance, turning at path points on the way.
        for (var guard = 0; guard < pathElements.Count * 2 && budget > 0 && !_finished; guard++)
        {
            var goal = _origin + pathElements[_current];
            var to = goal - pos;
            var dist = to.Length();
            if (dist <= minDistanceToGoal || dist <= budget)
            {
                budget -= dist;
                pos = goal;
                Advance();
                continue;
            }
            pos += to / dist * budget;
            budget = 0;
        }
        LastDelta = pos - start;
        Transform.Position = new Vector3(pos, p3.Z);
    }

    private void Advance()
    {
        var n = pathElements.Count;
        switch (cycleOption)
        {
            case CycleOptions.Loop:
                _current = (_current + 1) % n;
                break;
            case CycleOptions.OnlyOnce:
                if (_current == n - 1) _finished = true;
                else _current++;
                break;
            default:
                if (_current + _step < 0 || _current + _step >= n) _step = -_step;
                _current += _step;
                break;
        }
    }

    public void AddRider(CharacterController2D rider)
    {
        if (!_riders.Contains(rider)) _riders.Add(rider);
    }

    public void RemoveRider(CharacterController2D rider) => _riders.Remove(rider);

    /// <summary>Back to the start of the path.</summary>
    public virtual void ResetPosition()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(_origin + pathElements.FirstOrDefault(), p.Z);
        Initialization();
    }

    public virtual void OnPlayerRespawn(CheckPoint? checkpoint, Character player)
    {
        if (resetPositionOnPlayerRespawn) ResetPosition();
    }
}
