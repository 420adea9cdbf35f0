using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.Tweens;
using Borvi.Engine.UI;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>
/// The pause panel: continue and quit, over the dimmed level. It opens with the pause button, with Esc / P or the
/// gamepad's Start (the kit's pause), and closes with continue, the same keys, or Back; a pop-up of its own over the
/// game keeps it away.
/// </summary>
public class PauseUIHelper : Component
{
    public UiRect? frame;
    public UiImage? image;
    /// <summary>The panel the helper shows and hides; none is the helper's own object.</summary>
    public GameObject? panel;
    public UiButton? continueButton;
    public UiButton? quitButton;
    /// <summary>Where quit leads.</summary>
    public string quitScene = "level_select";

    private System.Numerics.Vector2? _frameSize;

    private GameObject Panel => panel ?? GameObject;

    public bool IsShown => Panel.ActiveSelf;

    protected override void OnStart()
    {
        continueButton?.onClick.AddListener(hideUI);
        quitButton?.onClick.AddListener(Quit);
        EventBus.AddListener<KitEvent>(OnKitEvent);
    }

    protected override void OnDestroyed() => EventBus.RemoveListener<KitEvent>(OnKitEvent);

    private static bool GamePaused => GameManager.Instance?.Paused == true;

    /// <summary>Follows the kit's pause from the keys: shown while paused, unless a pop-up is what paused the game.</summary>
    private void OnKitEvent(KitEvent e)
    {
        if (e.EventType is not (KitEventType.Pause or KitEventType.UnPause)) return;
        if (GamePaused && !IsShown && !PopUpUIManager.AnyShown) Open(pauseWhenDone: false);
        else if (!GamePaused && IsShown) Panel.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (IsShown && GameInput.GetButtonDown(InputControls.Cancel) && !GameInput.GetButtonDown(InputControls.Pause)) hideUI();
    }

    public void showUI() => Open(pauseWhenDone: true);

    private void Open(bool pauseWhenDone)
    {
        Panel.SetActive(true);
        if (image is not null)
        {
            image.Alpha = 0f;
            image.FadeTo(0.5f, PopUpUIManager.FadeSeconds).SetIgnoreTimeScale();
        }
        if (frame is not null)
        {
            _frameSize ??= frame.sizeDelta;
            frame.sizeDelta = _frameSize.Value * 0.6f;
            var scaleIn = frame.SizeTo(_frameSize.Value, PopUpUIManager.ScaleSeconds).SetEase(Ease.OutBack).SetIgnoreTimeScale();
            if (pauseWhenDone) scaleIn.OnComplete(_pauseGame);
        }
        else if (pauseWhenDone) _pauseGame();
        continueButton?.Select();
    }

    private void _pauseGame()
    {
        if (!GamePaused) KitEvent.Trigger(KitEventType.Pause);
    }

    /// <summary>Resumes the game and closes the panel.</summary>
    public void hideUI()
    {
        if (GamePaused) KitEvent.Trigger(KitEventType.Pause);
        if (frame is not null && _frameSize is { } size) frame.sizeDelta = size;
        Panel.SetActive(false);
    }

    public void Quit()
    {
        KitEvent.Trigger(KitEventType.UnPause);
        Panel.SetActive(false);
        LoadingSceneManager.LoadScene(quitScene);
    }
}

/// <summary>The pause button: opens the pause panel, or closes it when the game is paused.</summary>
public class PauseButtonLogic : Component
{
    public PauseUIHelper? pauseUI;

    protected override void OnStart() => GetComponent<UiButton>()?.onClick.AddListener(PauseButtonAction);

    public void PauseButtonAction()
    {
        if (pauseUI is null) return;
        if (GameManager.Instance?.Paused == true) pauseUI.hideUI();
        else pauseUI.showUI();
    }
}
