using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Kit.Agents;
using Borvi.Kit.Characters;
using static BorviGame.LetterInstance;

namespace BorviGame;

/// <summary>
/// The demo player: steers the player character to the NPC that carries the current target, jumps over hostile
/// NPCs in the way and keeps clear of them otherwise. It plays through the game's own controls, like a child would,
/// so a challenge runs to its end by itself (attract mode, and the basis of end-to-end runs). With a mistake
/// probability in the engine's <see cref="AutoplaySettings"/> it plays as a child who errs: at each choice (a new
/// target, or after a wrong touch) it may walk into a hostile NPC nearby instead.
/// </summary>
public class AutoplayBot : Component, IInputSource
{
    public const float ArriveDistance = 0.15f;
    public const float HostileJumpDistance = 1.8f;
    public const float KeepClearDistance = 2.5f;
    public const float StuckSeconds = 0.6f;
    public const float StuckMovement = 0.05f;
    public const float WanderTurnSeconds = 6f;
    /// <summary>A wrong NPC is only chosen among those this close, so the mistake is made on screen.</summary>
    public const float MistakeReach = 9f;
    /// <summary>A wrong NPC not reached in this time is given up (it walked off behind a wall).</summary>
    public const float MistakeGiveUpSeconds = 8f;

    /// <summary>In a challenge, the player keeps this far from the way out.</summary>
    public const float ExitAvoidDistance = 2f;
    /// <summary>Walking a level, wait this far short of a challenge door that is not linked yet.</summary>
    public const float DoorWaitDistance = 2f;
    /// <summary>A door not linked in this time is given up (its content never came), and the level is walked on.</summary>
    public const float DoorGiveUpSeconds = 30f;

    /// <summary>With no target anywhere, walk on in this direction (levels with NPCs spread along them).</summary>
    public bool wanderWhenIdle = true;

    private InputSystem? _input;
    private float _lastX;
    private float _stuckFor;
    private float _wanderDirection = 1f;
    private bool _jumpHeld;
    private AutoplaySettings? _settings;
    private object? _choiceFor;
    private LetterInstance? _mistake;
    private float _mistakeFor;
    private LoadContentScene? _waitingAt;
    private float _onDoorFor;
    private bool _steppingOff;
    private float _waitedFor;

    /// <summary>The hostile NPC the demo player is walking into on purpose, if any.</summary>
    public LetterInstance? MistakeTarget => _mistake;

    public float Horizontal { get; private set; }
    public bool Jumping { get; private set; }

    protected override void OnActivated()
    {
        _input = InputSystem.For(GameEngine.Current);
        _input.AddSource(this);
        _settings = AutoplaySettings.For(GameEngine.Current);
    }

    protected override void OnDeactivated() => _input?.RemoveSource(this);

    public void Poll(long frame, float unscaledTime, InputState into)
    {
        Decide();
        if (Horizontal != 0f) into.SetAxis(InputControls.Horizontal, Horizontal);
        // A jump is a press: held for one frame, released the next, so every jump is a fresh button-down.
        var press = Jumping && !_jumpHeld;
        _jumpHeld = press;
        if (press) into.HeldButtons.Add(InputControls.Jump);
    }

    private static Character? Player() =>
        PlatformKit.FirstPlayer()?.GetComponent<Character>()
        ?? GameObject.FindComponents<Character>().FirstOrDefault(c => c.IsPlayer);

    /// <summary>
    /// A choice is made once per target and again after each wrong touch: with the settings' probability the demo
    /// player picks a hostile NPC nearby to walk into instead of the target.
    /// </summary>
    private void ChooseMistake(LetterInstance? target, List<LetterInstance> hostiles, float atX, float dt)
    {
        if (_mistake is not null)
        {
            _mistakeFor += dt;
            // Touched (it turns temporarily disabled), gone, or out of reach: the next choice follows.
            var done = _mistake.State != LetterInstanceStates.Enemy || !_mistake.IsActiveAndEnabled || _mistakeFor > MistakeGiveUpSeconds;
            if (!done) return;
            _mistake = null;
            _choiceFor = null;
        }
        // What is asked: the target's unit, or a word NPC's whole word; a new one is a new choice.
        object? question = (target as WordInstance)?.CarriedMatchSet ?? (object?)target?.getTrainingSetUnit();
        if (question is null)
        {
            _choiceFor = null;
            return;
        }
        if (ReferenceEquals(question, _choiceFor)) return;
        _choiceFor = question;
        if (_settings is null || !_settings.NextChoiceIsMistake()) return;
        var near = hostiles.Where(h => MathF.Abs(h.Transform.Position.X - atX) < MistakeReach).ToList();
        if (near.Count == 0) return;
        _mistake = near[_settings.PickWrong(near.Count)];
        _mistakeFor = 0f;
    }

    /// <summary>The nearest challenge door ahead that is still to be played: switched on, its way in open, not given up.</summary>
    private LoadContentScene? NextDoor(float x) =>
        GameObject.FindComponents<LoadContentScene>()
            .Where(d => d.IsActiveAndEnabled && d.GetComponent<Borvi.Engine.Physics.BoxCollider2D>() is { Enabled: true }
                && d.Transform.Position.X > x - 1f && !(d == _waitingAt && _waitedFor > DoorGiveUpSeconds))
            .OrderBy(d => MathF.Abs(d.Transform.Position.X - x))
            .FirstOrDefault();

    private void Decide()
    {
        Horizontal = 0f;
        Jumping = false;
        var player = Player();
        if (player is null || player.ConditionState.CurrentState != CharacterStates.CharacterConditions.Normal) return;
        var dt = Borvi.Engine.Timing.Time.DeltaTime;
        var at = player.Transform.Position;
        // Walking a level, a challenge door still to be played comes first: its NPCs stand beside the level, not on the way.
        if (UIHelper.Instance is not { Mode: UiMode.ExternalContent } && NextDoor(at.X) is { } door)
        {
            var dx = door.Transform.Position.X - at.X;
            var open = door.GetComponent<Borvi.Kit.Teleporter>()?.destination is { IsDestroyed: false };
            if (!open && _waitingAt != door) (_waitingAt, _waitedFor) = (door, 0f);
            if (!open) _waitedFor += dt;
            // Into the door once it leads somewhere, else wait just short of it.
            // Standing on a door it has just come back through, it steps off first (the door lets an arrival be).
            Horizontal = open ? (MathF.Abs(dx) < 1f && _steppingOff ? -1f : 1f * MathF.Sign(dx + 0.001f)) : dx > DoorWaitDistance ? 1f : 0f;
            if (open && MathF.Abs(dx) < 1f) _onDoorFor += dt;
            else _onDoorFor = 0f;
            _steppingOff = _onDoorFor > StuckSeconds || (_steppingOff && MathF.Abs(dx) < 1f);
            KeepGoing(at, turnAtWall: false, dt);
            return;
        }
        // Then on to the level's goal.
        if (UIHelper.Instance is not { Mode: UiMode.ExternalContent } && GameObject.FindComponent<VictoryZone>() is { Reached: false } goal)
        {
            Horizontal = MathF.Sign(goal.Transform.Position.X - at.X + 0.001f);
            KeepGoing(at, turnAtWall: false, dt);
            return;
        }
        var npcs = LetterInstance.Active.Where(n => n.IsActiveAndEnabled).ToList();
        var target = npcs.Where(n => n.State == LetterInstanceStates.Friendly)
            .OrderBy(n => MathF.Abs(n.Transform.Position.X - at.X)).FirstOrDefault();
        var hostiles = npcs.Where(n => n.State == LetterInstanceStates.Enemy).ToList();
        ChooseMistake(target, hostiles, at.X, dt);
        if (_mistake is not null)
        {
            hostiles.Remove(_mistake);
            target = _mistake;
        }

        if (target is not null)
        {
            var dx = target.Transform.Position.X - at.X;
            Horizontal = MathF.Abs(dx) < ArriveDistance ? 0f : MathF.Sign(dx);
            if (target.Transform.Position.Y - at.Y > 1.5f) Jumping = true;
        }
        else
        {
            var nearest = hostiles.OrderBy(n => MathF.Abs(n.Transform.Position.X - at.X)).FirstOrDefault();
            if (nearest is not null && MathF.Abs(nearest.Transform.Position.X - at.X) < KeepClearDistance)
                Horizontal = -MathF.Sign(nearest.Transform.Position.X - at.X + 0.001f);
            else if (wanderWhenIdle)
            {
                Horizontal = _wanderDirection;
            }
        }

        // In a challenge, the way out is not taken: the demo plays the challenge to its end.
        if (Horizontal != 0f && GameObject.FindComponents<ExtendedTeleporter>().Any(t => t.IsActiveAndEnabled
                && t.eventsToFire.Contains(ContentEventTypes.OnTeleportEnded)
                && (t.Transform.Position.X - at.X) * Horizontal > 0f && MathF.Abs(t.Transform.Position.X - at.X) < ExitAvoidDistance))
            Horizontal = 0f;

        // Over any hostile NPC just ahead, or one walking into the player.
        foreach (var h in hostiles)
        {
            var dx = h.Transform.Position.X - at.X;
            if (MathF.Abs(h.Transform.Position.Y - at.Y) > 1.5f) continue;
            var ahead = Horizontal != 0f && dx * Horizontal > 0f && MathF.Abs(dx) < HostileJumpDistance;
            var walkingIn = MathF.Abs(dx) < HostileJumpDistance * 0.75f && h.GetComponent<AIWalk>() is { } walk && walk.Direction.X * dx < 0f;
            if (ahead || walkingIn) Jumping = true;
        }

        KeepGoing(at, turnAtWall: target is null, dt);
    }

    /// <summary>A jump when the walk has not moved the player for a while; without a target, a turn at a wall.</summary>
    private void KeepGoing(System.Numerics.Vector3 at, bool turnAtWall, float dt)
    {
        if (Horizontal != 0f)
        {
            _stuckFor = MathF.Abs(at.X - _lastX) < StuckMovement ? _stuckFor + dt : 0f;
            if (_stuckFor > StuckSeconds)
            {
                Jumping = true;
                if (turnAtWall && _stuckFor > StuckSeconds * 2f)
                {
                    // A wall: wander back the other way.
                    _wanderDirection = -_wanderDirection;
                    _stuckFor = 0f;
                }
            }
        }
        else _stuckFor = 0f;
        _lastX = at.X;
    }
}
