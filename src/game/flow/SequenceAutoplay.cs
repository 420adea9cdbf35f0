using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>
/// The demo player of the sequence, sentence and crane challenges. Through the game's own controls it walks
/// under the item that carries the asked unit and jumps into it, or steers the crane over it and lowers the arm.
/// With a mistake probability in the engine's <see cref="AutoplaySettings"/> it sometimes goes for a wrong item.
/// While a sequence challenge is on, the letter demo player on the same object is switched off.
/// </summary>
public class SequenceAutoplay : Component, IInputSource
{
    public const float ArriveDistance = 0.3f;
    public const float JumpIntervalSeconds = 0.9f;
    public const float GiveUpSeconds = 12f;

    private InputSystem? _input;
    private AutoplaySettings? _settings;
    private string? _choiceFor;
    private SequenceItem? _chosen;
    private float _choiceAge;
    private float _sinceJump = JumpIntervalSeconds;
    private bool _pressHeld;
    private bool _wrongPicked;

    public float Horizontal { get; private set; }

    public bool Pressing { get; private set; }

    /// <summary>The item the demo player is going for, if any.</summary>
    public SequenceItem? Chosen => _chosen;

    protected override void OnActivated()
    {
        var engine = GameEngine.Current;
        _settings = AutoplaySettings.For(engine);
        _input = InputSystem.For(engine);
        _input.AddSource(this);
        engine.NamedEventRaised += OnNamedEvent;
    }

    protected override void OnDeactivated()
    {
        _input?.RemoveSource(this);
        if (GameEngine.CurrentOrNull is { } engine) engine.NamedEventRaised -= OnNamedEvent;
    }

    private void OnNamedEvent(string name)
    {
        // After a wrong pick the demo player chooses afresh, as after each new target.
        if (SequenceManager.Instance is { } manager && name == manager.onInCorrectItemEvent) _wrongPicked = true;
    }

    protected override void OnUpdate()
    {
        var manager = SequenceManager.Instance;
        // Walking a level towards a sequence challenge's door, the letter demo player leads the way.
        if (GetComponent<AutoplayBot>() is { } letters) letters.Enabled = manager is null || UIHelper.Instance is not { Mode: UiMode.ExternalContent };
    }

    public void Poll(long frame, float unscaledTime, InputState into)
    {
        Decide(Borvi.Engine.Timing.Time.DeltaTime);
        if (Horizontal != 0f) into.SetAxis(InputControls.Horizontal, Horizontal);
        // A press is held for one frame and released the next, so each one is a fresh button-down.
        var press = Pressing && !_pressHeld;
        _pressHeld = press;
        if (press) into.HeldButtons.Add(InputControls.Jump);
    }

    private void Decide(float dt)
    {
        Horizontal = 0f;
        Pressing = false;
        _sinceJump += dt;
        var manager = SequenceManager.Instance;
        if (manager is null || !manager.IsSequenceRunning || manager.CurrentTarget is not { } target) return;
        // A challenge loaded beside a level is played once the player is in it; until then the level is walked.
        if (UIHelper.Instance is { Mode: not UiMode.ExternalContent }) return;
        Choose(manager, target, dt);
        if (_chosen is null) return;
        var at = (_chosen.itemTransform ?? _chosen.Transform).Position.X;
        var crane = GameObject.FindComponents<CraneController>().FirstOrDefault(c => c.IsActiveAndEnabled && c.GameObject.Scene == manager.GameObject.Scene);
        if (crane is not null) SteerCrane(crane, at);
        else WalkAndJump(at);
    }

    /// <summary>Picks the item to go for: once per target, and again after each wrong pick or when it takes too long.</summary>
    private void Choose(SequenceManager manager, TrainingSetUnit target, float dt)
    {
        var key = $"{manager.SequenceExecutionCounter}/{manager.GetCurrentSequenceIndex()}/{target.GetID()}";
        _choiceAge += dt;
        var stale = _chosen is null || !_chosen.IsActiveAndEnabled || _chosen.IsHidden || _choiceAge > GiveUpSeconds;
        if (key == _choiceFor && !_wrongPicked && !stale) return;
        _choiceFor = key;
        _wrongPicked = false;
        _choiceAge = 0f;
        var items = manager.matchSet.Where(i => i is not null && i.IsActiveAndEnabled && !i.IsHidden && !string.IsNullOrEmpty(i.GetSet().GetID())).ToList();
        var right = items.Where(i => i.GetSet().GetID() == target.GetID()).ToList();
        var wrong = items.Except(right).ToList();
        if (wrong.Count > 0 && _settings is not null && _settings.NextChoiceIsMistake()) _chosen = wrong[_settings.PickWrong(wrong.Count)];
        else _chosen = right.FirstOrDefault();
    }

    private void SteerCrane(CraneController crane, float itemX)
    {
        if (!crane.CanMove() || crane.armBase is null) return;
        var dx = itemX - crane.armBase.Position.X;
        if (MathF.Abs(dx) < ArriveDistance) Pressing = true;
        else Horizontal = MathF.Sign(dx);
    }

    private void WalkAndJump(float itemX)
    {
        var player = PlatformKit.FirstPlayer();
        if (player?.GetComponent<Character>() is not { } character
            || character.ConditionState.CurrentState != CharacterStates.CharacterConditions.Normal) return;
        var dx = itemX - player.Transform.Position.X;
        if (MathF.Abs(dx) >= ArriveDistance)
        {
            Horizontal = MathF.Sign(dx);
            return;
        }
        var grounded = player.GetComponent<CharacterController2D>()?.State.IsGrounded ?? true;
        if (grounded && _sinceJump >= JumpIntervalSeconds)
        {
            Pressing = true;
            _sinceJump = 0f;
        }
    }
}
