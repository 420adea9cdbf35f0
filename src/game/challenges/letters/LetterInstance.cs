using System.Numerics;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.Tweens;
using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>
/// The state of a letter NPC: friendly when it carries the current target, hostile otherwise, or out of play
/// after a touch. Shows its unit and marks touches with a tint.
/// </summary>
public class LetterInstance : CharacterAbility
{
    public enum LetterInstanceStates
    {
        Friendly = 1,
        Enemy = 2,
        Disabled = 3,
        TemporaryDisabled = 4,
    }

    public enum BlinkBehavior
    {
        Disabled = 0,
        Blink = 1,
        Tint = 2,
    }

    public const string FlipFlag = "Flip";
    public const float UntintSeconds = 0.25f;

    public Transform? letterBase;
    public SpriteRenderer? letterSpriteRenderer;
    public float flipOffsetX = 0.5f;
    public TextLabel? letterText;
    public BlinkBehavior correctBlinkBehavior = BlinkBehavior.Tint;
    public BlinkBehavior wrongBlinkBehavior = BlinkBehavior.Blink;
    public Color correctTint = new(0f, 1f, 0f, 1f);
    public Color wrongTint = new(1f, 0f, 0f, 1f);
    public float blinkSpeed = 0.25f;
    public int blinkTimes = 3;

    protected LetterInstanceStates currentState = LetterInstanceStates.Friendly;
    protected LetterInteractions? letterInteractions;
    protected TrainingSetUnit? trainingSetUnit;
    protected int currentLetterIndex;
    protected DamageOnTouchManual? damageOnTouch;
    protected SpriteRenderer? npcRenderer;
    protected Sequence? tintSequence;
    protected float initialLetterXpos;
    protected Animator? animator;

    public virtual LetterInstanceStates State
    {
        get => currentState;
        set
        {
            TryChangeState(value);
            currentState = value;
            if (value != LetterInstanceStates.Friendly) StopHint();
        }
    }

    /// <summary>How high, in the NPC's own units, and how fast (one way, seconds) the letter of a hinted NPC bounces.</summary>
    public const float HintBounceHeight = 0.35f;
    public const float HintBounceSeconds = 0.4f;

    private Tween? _hint;
    private float _restingLetterY;

    /// <summary>Whether the NPC is marked as the answer for a child who needs help.</summary>
    public bool IsHinted => _hint is not null;

    /// <summary>Marks this NPC as the answer: its letter bounces gently (about once a second) until it is touched or the target changes.</summary>
    public void ShowHint()
    {
        if (_hint is not null || letterBase is null) return;
        _restingLetterY = letterBase.LocalPosition.Y;
        var up = letterBase.LocalPosition with { Y = _restingLetterY + HintBounceHeight };
        _hint = letterBase.LocalMoveTo(up, HintBounceSeconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    public void StopHint()
    {
        if (_hint is null) return;
        _hint.Kill();
        _hint = null;
        if (letterBase is not null && !letterBase.GameObject.IsDestroyed) letterBase.LocalPosition = letterBase.LocalPosition with { Y = _restingLetterY };
    }

    public DamageOnTouchManual? DamageOnTouch => damageOnTouch;

    public SpriteRenderer? NpcRenderer => npcRenderer;

    public LetterInteractions? Interactions => letterInteractions;

    public LetterInstanceStates TryChangeState(LetterInstanceStates value)
    {
        switch (value)
        {
            case LetterInstanceStates.Friendly:
            case LetterInstanceStates.Enemy:
                showLetter();
                break;
            case LetterInstanceStates.Disabled:
            case LetterInstanceStates.TemporaryDisabled:
                hideLetter();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not a letter NPC state.");
        }
        return value;
    }

    public virtual void setState(LetterInstanceStates state) => currentState = state;

    public LetterInstanceStates getState() => currentState;

    protected override void OnCreated() => OnCreatedHook();

    /// <summary>Finds the parts on its own object and records where the letter holder sits.</summary>
    protected virtual void OnCreatedHook()
    {
        letterInteractions = GetComponent<LetterInteractions>();
        damageOnTouch = GetComponent<DamageOnTouchManual>();
        npcRenderer = GetComponent<SpriteRenderer>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        initialLetterXpos = letterBase?.LocalPosition.X ?? 0f;
    }

    // The active NPCs of each engine, so per-frame readers (the demo player) need not search the scenes.
    private sealed class ActiveNpcs : List<LetterInstance>;

    /// <summary>The letter NPCs active in the running engine.</summary>
    internal static IReadOnlyList<LetterInstance> Active => ActiveList;

    private static List<LetterInstance> ActiveList => GameEngine.Current.Services.GetOrCreate<ActiveNpcs>();

    protected override void OnActivated()
    {
        ActiveList.Add(this);
        Dispatcher.AddListener(ContentEvent.MessageName, OnContentEvent);
    }

    protected override void OnDeactivated()
    {
        ActiveList.Remove(this);
        Dispatcher.RemoveListener(ContentEvent.MessageName, OnContentEvent);
    }

    public void OnContentEvent(Message message)
    {
        if (message.Data is ContentEvent { EventType: ContentEventTypes.OnItemChange } && State != LetterInstanceStates.Disabled)
            UpdateState();
    }

    /// <summary>The unit this NPC's friendliness is judged against.</summary>
    protected virtual TrainingSetUnit? CurrentMatchUnit() => LetterManager.Instance?.GetCurrentMatchItem();

    public virtual void UpdateState()
    {
        StopHint();
        Touch(null);
        var match = CurrentMatchUnit();
        // An NPC no manager has dealt to has nothing to compare and stays as it is.
        if (match is null || trainingSetUnit is null) return;
        var friendly = string.Equals(trainingSetUnit.GetID(), match.GetID(), StringComparison.Ordinal);
        EnableDamage(!friendly);
        State = friendly ? LetterInstanceStates.Friendly : LetterInstanceStates.Enemy;
        showLetter();
    }

    public virtual void updateSprite()
    {
        if (trainingSetUnit is null) return;
        var hasText = !string.IsNullOrEmpty(trainingSetUnit.text);
        if (letterText is not null)
        {
            letterText.Enabled = hasText;
            letterText.Text = DisplayText(trainingSetUnit.text);
        }
        if (letterSpriteRenderer is not null)
        {
            letterSpriteRenderer.Enabled = !(letterText?.Enabled ?? false);
            letterSpriteRenderer.sprite = trainingSetUnit.image;
        }
    }

    /// <summary>World labels draw left to right, so right-to-left text is put in display order first.</summary>
    protected static string DisplayText(string? text) =>
        LocalizationManager.IsRtlContent ? LocalizationManager.TryApplyRTL(text) : text ?? string.Empty;

    public virtual void showLetter()
    {
        // hideLetter switched the text off too; drawing the unit again brings back whichever of text or
        // picture it shows, or a touched NPC would come back without its letter.
        if (trainingSetUnit is not null) updateSprite();
        if (letterSpriteRenderer is not null) letterSpriteRenderer.Enabled = !(letterText?.Enabled ?? false);
        letterInteractions?.ResetState();
    }

    public virtual void hideLetter()
    {
        if (letterSpriteRenderer is not null) letterSpriteRenderer.Enabled = false;
        if (letterText is not null) letterText.Enabled = false;
    }

    public virtual void setTrainingSetUnit(TrainingSetUnit unit)
    {
        trainingSetUnit = unit;
        updateSprite();
        showLetter();
    }

    public virtual void setTrainingSetUnit(List<TrainingSetUnit> units) { }

    public virtual TrainingSetUnit? getTrainingSetUnit() => trainingSetUnit;

    /// <summary>Whether a manager has given this NPC something to carry.</summary>
    public virtual bool IsDealt => trainingSetUnit is not null;

    public virtual int getCurrentLetterIndex() => 0;

    public virtual void requestNewSet() { }

    public virtual void setLetter(int index)
    {
        updateSprite();
        showLetter();
    }

    public virtual void EnableDamage(bool state)
    {
        if (damageOnTouch is not null) damageOnTouch.damageEnabled = state;
    }

    private bool _wasSeen;

    // The engine's enabled cameras and the frame they were looked up in.
    private sealed class FrameCameraList : List<Camera>
    {
        public long Frame = -1;
    }

    /// <summary>The enabled cameras, looked up once per frame for all letter NPCs.</summary>
    private static List<Camera> FrameCameras()
    {
        var engine = GameEngine.Current;
        var cameras = engine.Services.GetOrCreate<FrameCameraList>();
        if (cameras.Frame != engine.Time.FrameCount)
        {
            cameras.Clear();
            cameras.AddRange(GameObject.FindComponents<Camera>().Where(c => c.Enabled));
            cameras.Frame = engine.Time.FrameCount;
        }
        return cameras;
    }

    /// <summary>A disabled NPC that every camera has lost sight of is removed (it has run off after its exit jump).</summary>
    protected override void OnLateUpdate()
    {
        // Only a disabled NPC is removed this way, so the others need no look.
        if (currentState != LetterInstanceStates.Disabled)
        {
            _wasSeen = true;
            return;
        }
        var seen = SeenByAnyCamera();
        if (_wasSeen && !seen) disableNPC();
        _wasSeen = seen;
    }

    private bool SeenByAnyCamera()
    {
        var screen = Borvi.Engine.UI.Canvas.ScreenSize;
        var aspect = screen.Y > 0 ? screen.X / screen.Y : 16f / 9f;
        var at = Transform.Position;
        foreach (var camera in FrameCameras())
        {
            var halfHeight = camera.orthographicSize;
            var halfWidth = halfHeight * aspect * (camera.viewport.Width / Math.Max(0.0001f, camera.viewport.Height));
            var c = camera.Transform.Position;
            if (MathF.Abs(at.X - c.X) <= halfWidth + 1f && MathF.Abs(at.Y - c.Y) <= halfHeight + 1f) return true;
        }
        return false;
    }

    public void disableNPC()
    {
        if (State == LetterInstanceStates.Disabled) PlatformKit.Kill(GameObject);
    }

    public void afterJumpAnimation() => letterInteractions?.RunAway();

    /// <summary>Called when the character turns around.</summary>
    public override void Flip()
    {
        animator?.SetBool(FlipFlag, true);
        if (letterBase is null) return;
        var p = letterBase.LocalPosition;
        var x = PlatformKit.FacingRight(GameObject) ? initialLetterXpos : p.X + flipOffsetX;
        letterBase.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public void ExitFlipPose() => animator?.SetBool(FlipFlag, false);

    public void Touch(LetterInstanceStates? intention)
    {
        switch (intention)
        {
            case null:
                tintSequence?.Kill();
                tintSequence = Tween.Sequence();
                if (npcRenderer is not null) tintSequence.Append(npcRenderer.ColorTo(Color.White, UntintSeconds));
                FinishTintSequence();
                break;
            case LetterInstanceStates.Friendly:
                StartMarking(correctBlinkBehavior, correctTint);
                break;
            case LetterInstanceStates.Enemy:
                StartMarking(wrongBlinkBehavior, wrongTint);
                break;
        }
    }

    private void StartMarking(BlinkBehavior behavior, Color tint)
    {
        tintSequence?.Kill();
        tintSequence = null;
        if (behavior == BlinkBehavior.Disabled) return;
        tintSequence = Tween.Sequence();
        MarkInteraction(behavior, tint);
        FinishTintSequence();
    }

    private void FinishTintSequence()
    {
        var sequence = tintSequence!;
        sequence.SetAutoKill(true).OnKill(() =>
        {
            if (tintSequence == sequence) tintSequence = null;
        });
    }

    public void MarkInteraction(BlinkBehavior mode, Color targetColor)
    {
        if (tintSequence is null || npcRenderer is null) return;
        switch (mode)
        {
            case BlinkBehavior.Tint:
                tintSequence.Append(npcRenderer.ColorTo(targetColor, blinkSpeed));
                break;
            case BlinkBehavior.Blink:
                // Never faster than three flashes a second, whatever the authored speed.
                var phase = MathF.Max(blinkSpeed * 0.5f, Blinker.MinPhaseSeconds);
                tintSequence.Append(npcRenderer.ColorTo(targetColor, phase));
                tintSequence.Append(npcRenderer.ColorTo(Color.White, phase));
                tintSequence.SetLoops(blinkTimes);
                break;
        }
    }
}
