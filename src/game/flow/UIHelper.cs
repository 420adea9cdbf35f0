using Borvi.Engine.Core;
using Borvi.Engine.Localization;
using Borvi.Engine.Messaging;
using Borvi.Engine.Text;
using Borvi.Engine.UI;
using Borvi.Kit.Gui;
using Borvi.Kit.Managers;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame;

public enum UiMode
{
    ExternalContent = 0,
    Regular = 1,
}

/// <summary>
/// The level's heads-up interface: the challenge boxes and progress rows, the interface mode, and the
/// camera hand-over between the level and a challenge scene.
/// </summary>
public class UIHelper : SceneSingleton<UIHelper>
{
    public const string MainCameraName = "Game Camera";
    public const float TeleportFadeSeconds = 0.4f;
    public const float CameraFadeSeconds = 0.3f;
    public const float UnloadDelaySeconds = 0.2f;

    [Authored] private List<Transform> playmodeBars = new();
    [Authored] private TextLabel? challengeText;
    [Authored] private ChallengeIndicator? longChallengeIndicator;
    [Authored] private ChallengeIndicator? shortChallengeIndicator;

    public SlideLetterBox? itemBox;
    public SlideLetterBox? letterBox;
    public SlideLetterBox? sequenceBox;
    public SlideLetterBox? sentenceBox;

    public PopUpUIManager? successUI;
    public PopUpUIManager? failureUI;
    public MessagePopUp? messageUI;
    public UIImageFlasher? resetButtonFlasher;
    public StarsUI? starsUI;

    public GameObject? btnLeft;
    public GameObject? btnRight;
    public GameObject? btnJump;
    public GameObject? btnLeftCrane;
    public GameObject? btnRightCrane;
    public GameObject? btnJumpCrane;

    private SequenceTypes _sequenceType = SequenceTypes.LetterMatch;
    private GameObject? _mainCamera;

    public SequenceTypes CurrentSequenceType => _sequenceType;

    public UiMode Mode { get; private set; } = UiMode.Regular;

    public ChallengeIndicator? LongIndicator => longChallengeIndicator;

    /// <summary>The line shown over a challenge (for the parent: the prompt itself is spoken).</summary>
    public string? Caption
    {
        get => challengeText?.Text;
        set
        {
            if (challengeText is null) return;
            // A plain line replaces any term, which would otherwise write its own text back.
            if (challengeText.GetComponent<LocalizedLabel>() is { } localized) localized.Term = string.Empty;
            challengeText.Text = value ?? string.Empty;
        }
    }

    /// <summary>The translation term the caption shows, so it follows the running language; empty when it has none.</summary>
    public string CaptionTerm
    {
        get => challengeText?.GetComponent<LocalizedLabel>()?.Term ?? string.Empty;
        set
        {
            if (challengeText is null) return;
            var label = challengeText.GetComponent<LocalizedLabel>() ?? challengeText.GameObject.AddComponent<LocalizedLabel>();
            label.Term = value;
        }
    }

    public ChallengeIndicator? ShortIndicator => shortChallengeIndicator;

    public void Configure(ChallengeIndicator? shortRow, ChallengeIndicator? longRow, TextLabel? caption, IEnumerable<Transform>? bars = null)
    {
        shortChallengeIndicator = shortRow;
        longChallengeIndicator = longRow;
        challengeText = caption;
        playmodeBars = bars?.ToList() ?? new List<Transform>();
    }

    private readonly ViewCover _cover = new();
    private UiGroup? _group;

    protected override void OnStart()
    {
        _group = GetComponent<UiGroup>() ?? GameObject.AddComponent<UiGroup>();
        // A challenge scene opened on its own names its camera; a level map has the kit's tagged main camera.
        _mainCamera = GameObject.Find(MainCameraName) ?? Borvi.Engine.Rendering.Camera.Main?.GameObject;
        // The level shows its own title; the kit's GUI manager must not write the scene name over it.
        if (GUIManager.Instance is { } gui) gui.levelText = null;
    }

    /// <summary>The interface fades with the view, so nothing is drawn over a covered screen.</summary>
    protected override void OnLateUpdate()
    {
        if (_group is not null) _group.alpha = 1f - _cover.Opacity();
    }

    protected override void OnActivated()
    {
        Dispatcher.AddListener(ContentEvent.MessageName, OnContentEvent);
        Dispatcher.AddListener(ContentTransitionEvents.SwitchToExternalContentCamera, OnSwitchCamera);
        Dispatcher.AddListener(ContentTransitionEvents.RestoreCameraController, OnRestoreCamera);
    }

    protected override void OnDeactivated()
    {
        Dispatcher.RemoveListener(ContentEvent.MessageName, OnContentEvent);
        Dispatcher.RemoveListener(ContentTransitionEvents.SwitchToExternalContentCamera, OnSwitchCamera);
        Dispatcher.RemoveListener(ContentTransitionEvents.RestoreCameraController, OnRestoreCamera);
    }

    public void SetSequenceType(SequenceTypes sType) => _sequenceType = sType;

    public SlideLetterBox? GetItemBox(SequenceTypes seqType) => seqType switch
    {
        SequenceTypes.LetterMatch => letterBox,
        SequenceTypes.ItemMatch => itemBox,
        SequenceTypes.SequenceMatch => sequenceBox,
        SequenceTypes.SentenceMatch => sentenceBox,
        _ => null,
    };

    public SlideLetterBox? GetItemBox() => GetItemBox(_sequenceType);

    public ChallengeIndicator? GetChallengeIndicator()
    {
        var isLong = _sequenceType is SequenceTypes.SequenceMatch or SequenceTypes.SentenceMatch;
        var chosen = isLong ? longChallengeIndicator : shortChallengeIndicator;
        var other = isLong ? shortChallengeIndicator : longChallengeIndicator;
        other?.GameObject.SetActive(false);
        if (chosen is null) return null;
        chosen.GameObject.SetActive(true);
        if (GetItemBox() is { } box) chosen.Transform.SetParent(box.Transform, keepWorld: false);
        return chosen;
    }

    public void SetChallengeProgress(int score, int maxScore) => GetChallengeIndicator()?.SetIndicator(score, maxScore);

    private readonly List<SlideLetterBox> _heldBoxes = new();

    /// <summary>Whether a challenge beside a level still waits for the player to come through its door.</summary>
    public bool WaitsForDoor => Mode == UiMode.Regular && GameObject.FindComponents<ChallengeStarter>(includeInactive: true).Any();

    /// <summary>
    /// A challenge loaded beside a level shows its box when the player comes through the door, not while the
    /// child still walks the level: until then the box is held back. Whether it was.
    /// </summary>
    public bool HoldForDoor(SlideLetterBox box)
    {
        if (!WaitsForDoor) return false;
        if (!_heldBoxes.Contains(box)) _heldBoxes.Add(box);
        return true;
    }

    public void SwitchUiMode(UiMode mode)
    {
        if (mode is not (UiMode.Regular or UiMode.ExternalContent)) return;
        Mode = mode;
        var regular = mode == UiMode.Regular;
        foreach (var bar in playmodeBars) bar.GameObject.SetActive(regular);
        challengeText?.GameObject.SetActive(!regular);
        if (regular) return;
        var held = _heldBoxes.ToList();
        _heldBoxes.Clear();
        foreach (var box in held)
            if (!box.IsDestroyed) box.SlideIn();
    }

    public void OnContentEvent(Message message)
    {
        if (message.Data is not ContentEvent content) return;
        switch (content.EventType)
        {
            case ContentEventTypes.OnTeleportStarted:
                PlatformKit.FadeIn(TeleportFadeSeconds);
                Dispatcher.SendMessage(ContentTransitionEvents.SwitchToExternalContentCamera, null, this, TeleportFadeSeconds);
                SwitchUiMode(UiMode.ExternalContent);
                break;
            case ContentEventTypes.OnTeleportEnded:
                PlatformKit.FadeIn(TeleportFadeSeconds);
                Dispatcher.SendMessage(ContentTransitionEvents.RestoreCameraController, null, this, TeleportFadeSeconds);
                SwitchUiMode(UiMode.Regular);
                break;
        }
    }

    public void OnSwitchCamera(Message message)
    {
        _mainCamera?.SetActive(false);
        PlatformKit.FadeIn(CameraFadeSeconds);
    }

    public void OnRestoreCamera(Message message)
    {
        _mainCamera?.SetActive(true);
        // The level's camera is back, so is the player: the level's interface with it, the challenge boxes away.
        SwitchUiMode(UiMode.Regular);
        _heldBoxes.Clear();
        foreach (var box in new[] { letterBox, itemBox, sequenceBox, sentenceBox })
            if (box is { IsDestroyed: false }) box.SlideOut();
        foreach (var row in new[] { shortChallengeIndicator, longChallengeIndicator })
            row?.GameObject.SetActive(false);
        if (!StandaloneContent.ReopensWhenDone()) PlatformKit.FadeOut(CameraFadeSeconds);
        Dispatcher.SendMessage(ContentTransitionEvents.UnloadContentScene, null, this, UnloadDelaySeconds);
    }
}
