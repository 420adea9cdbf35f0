using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Engine.Rendering;
using Borvi.Kit.Agents;

namespace BorviGame;

/// <summary>
/// Keeps walking letter NPCs from bunching up and their plates clear of the walls: an NPC turns around when its
/// plate would come closer than <see cref="minGap"/> to the plate of another NPC ahead, or to a wall ahead, so every
/// letter or word stays readable and inside the play area.
/// </summary>
public class LetterNpcSpacing : Component
{
    /// <summary>The least distance between two NPCs' centres, whatever their plates.</summary>
    public float minDistance = 1.9f;
    /// <summary>The least space between two plates, or between a plate and a wall.</summary>
    public float minGap = 0.5f;
    public float turnCooldown = 0.5f;

    private static readonly LayerMask s_walls = LayerMask.Of(PhysicsLayers.Platforms);

    // Every NPC that keeps apart, so none has to search the scenes each frame.
    private sealed class Spaced : List<LetterNpcSpacing>;

    private static Spaced All => GameEngine.Current.Services.GetOrCreate<Spaced>();

    private AIWalk? _walk;
    private Borvi.Kit.Characters.CharacterHorizontalMovement? _movement;
    private SpriteRenderer? _plate;
    private float _lastTurn = float.MinValue;

    protected override void OnStart()
    {
        _walk = GetComponent<AIWalk>();
        _movement = GetComponent<Borvi.Kit.Characters.CharacterHorizontalMovement>();
        _plate = GetComponentInChildren<LetterPlate>(includeInactive: true)?.GetComponent<SpriteRenderer>();
    }

    protected override void OnActivated() => All.Add(this);

    protected override void OnDeactivated() => GameEngine.CurrentOrNull?.Services.Get<Spaced>()?.Remove(this);

    /// <summary>Half the width of this NPC's plate in the world (0 without one).</summary>
    public float PlateHalfWidth =>
        _plate?.sprite is { } s ? s.Size.X * MathF.Abs(_plate.Transform.LossyScale.X) / 2f : 0f;

    /// <summary>How far apart the centres of two NPCs must stay.</summary>
    public float NeededDistance(LetterNpcSpacing other) => MathF.Max(minDistance, PlateHalfWidth + other.PlateHalfWidth + minGap);

    /// <summary>How much sooner than the gap an NPC turns, so it has room to slow down.</summary>
    public const float TurnAhead = 0.3f;

    protected override void OnUpdate()
    {
        if (_walk is null || _walk.Direction.X == 0f || !TooCloseAhead()) return;
        var now = Borvi.Engine.Timing.Time.Now;
        if (now - _lastTurn >= turnCooldown) Turn(now);
        // Just turned and boxed in on the other side too: wait where it is until the way clears.
        else _movement?.SetHorizontalMove(0f);
    }

    /// <summary>
    /// Before an NPC comes back into the scene: moves it to the nearest place between the walls where its plate
    /// keeps its gap from every other NPC's and it does not land on the player. False when there is none now.
    /// </summary>
    public bool MoveToFreeSpot()
    {
        var at = Transform.Position;
        var origin = new Vector2(at.X, at.Y);
        var half = PlateHalfWidth;
        var wallLeft = Physics2D.Raycast(origin, -Vector2.UnitX, SearchRange, s_walls)?.Point.X ?? at.X - SearchRange;
        var wallRight = Physics2D.Raycast(origin, Vector2.UnitX, SearchRange, s_walls)?.Point.X ?? at.X + SearchRange;
        var player = PlatformKit.FirstPlayer()?.Transform.Position;
        for (var step = 0f; step <= SearchRange; step += SearchStep)
        {
            foreach (var x in new[] { at.X + step, at.X - step })
            {
                if (x - half - minGap < wallLeft || x + half + minGap > wallRight) continue;
                if (player is { } p && MathF.Abs(p.X - x) < half + minGap + PlayerClearance) continue;
                // Whatever its height now (it may have left mid-jump), it comes back down among the others.
                if (All.Any(o => o != this && o.GameObject.Scene == GameObject.Scene
                        && MathF.Abs(o.Transform.Position.X - x) < NeededDistance(o))) continue;
                Transform.Position = at with { X = x };
                return true;
            }
        }
        return false;
    }

    private const float SearchRange = 30f;
    private const float SearchStep = 0.25f;
    private const float PlayerClearance = 1f;

    private bool TooCloseAhead()
    {
        var at = Transform.Position;
        var direction = _walk!.Direction.X;
        foreach (var other in All)
        {
            if (other == this || other.GameObject.Scene != GameObject.Scene) continue;
            var d = other.Transform.Position - at;
            if (MathF.Abs(d.Y) > 1.5f) continue;
            var ahead = d.X * direction;
            if (ahead > 0f && ahead < NeededDistance(other) + TurnAhead) return true;
        }
        // A wall ahead closer than the plate's edge and a gap: turn before the plate reaches over it.
        var reach = PlateHalfWidth + minGap + TurnAhead;
        return reach > 0f && Physics2D.Raycast(new Vector2(at.X, at.Y), new Vector2(direction, 0f), reach, s_walls) is not null;
    }

    private void Turn(float now)
    {
        _walk!.ChangeDirection();
        _lastTurn = now;
    }
}
