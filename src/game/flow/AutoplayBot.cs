using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Kit.Agents;
using Borvi.Kit.Characters;
using static BorviGame.LetterInstance;

namespace BorviGame;

/// <summary>
/// The demo player: steers the player character to the NPC that carries the current target, jumps over hostile
/// NPCs in the way and keeps clear of them otherwise. It plays through the game's own controls, like a child would,
/// so a challenge runs to its end by itself (attract mode, and the basis of end-to-end runs).
/// </summary>
public class AutoplayBot : Component, IInputSource
{
    public const float ArriveDistance = 0.15f;
    public const float HostileJumpDistance = 1.8f;
    public const float KeepClearDistance = 2.5f;
    public const float StuckSeconds = 0.6f;
    public const float StuckMovement = 0.05f;
    public const float WanderTurnSeconds = 6f;

    /// <summary>With no target anywhere, walk on in this direction (levels with NPCs spread along them).</summary>
    public bool wanderWhenIdle = true;

    private InputSystem? _input;
    private float _lastX;
    private float _stuckFor;
    private float _wanderDirection = 1f;
    private bool _jumpHeld;

    public float Horizontal { get; private set; }
    public bool Jumping { get; private set; }

    protected override void OnActivated()
    {
        _input = InputSystem.For(GameEngine.Current);
        _input.AddSource(this);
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

    private void Decide()
    {
        Horizontal = 0f;
        Jumping = false;
        var player = Player();
        if (player is null || player.ConditionState.CurrentState != CharacterStates.CharacterConditions.Normal) return;
        var dt = Borvi.Engine.Timing.Time.DeltaTime;
        var at = player.Transform.Position;
        var npcs = LetterInstance.Active.Where(n => n.IsActiveAndEnabled).ToList();
        var target = npcs.Where(n => n.State == LetterInstanceStates.Friendly)
            .OrderBy(n => MathF.Abs(n.Transform.Position.X - at.X)).FirstOrDefault();
        var hostiles = npcs.Where(n => n.State == LetterInstanceStates.Enemy).ToList();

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

        // Over any hostile NPC just ahead, or one walking into the player.
        foreach (var h in hostiles)
        {
            var dx = h.Transform.Position.X - at.X;
            if (MathF.Abs(h.Transform.Position.Y - at.Y) > 1.5f) continue;
            var ahead = Horizontal != 0f && dx * Horizontal > 0f && MathF.Abs(dx) < HostileJumpDistance;
            var walkingIn = MathF.Abs(dx) < HostileJumpDistance * 0.75f && h.GetComponent<AIWalk>() is { } walk && walk.Direction.X * dx < 0f;
            if (ahead || walkingIn) Jumping = true;
        }

        if (Horizontal != 0f)
        {
            _stuckFor = MathF.Abs(at.X - _lastX) < StuckMovement ? _stuckFor + dt : 0f;
            if (_stuckFor > StuckSeconds)
            {
                Jumping = true;
                if (target is null && _stuckFor > StuckSeconds * 2f)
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
