using System.Globalization;
using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using Borvi.Engine.Tweens;
using Borvi.Engine.UI;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>
/// A pop-up of the level (success, failure, loading, messages): shown with a fade and a springy scale-in that pauses
/// the game, hidden again by deactivating its object, which resumes the game it paused. While it is shown the
/// player's controls rest, so Esc cannot un-pause the game under it; its first button has the focus.
/// </summary>
public class PopUpUIManager : Component
{
    public const float FadeSeconds = 0.4f;
    public const float ScaleSeconds = 0.65f;

    public TextLabel? headerText;
    public TextLabel? bodyText;
    public UiImage? icon;
    public TextLabel? scoreText;
    public TextLabel? maxScoreText;
    public UiRect? frame;
    public AudioClip? sfxOnShow;
    public bool noDelayOnPause;
    public bool doNotTrack;
    public float fadeAmount = 0.5f;
    /// <summary>Whether showing pauses the game (a loading pop-up over a running download may not).</summary>
    public bool pauseGame = true;
    /// <summary>The button Esc / gamepad B presses while the pop-up is shown (its way back); none ignores them.</summary>
    public UiButton? cancelButton;
    /// <summary>A named event raised each time the pop-up is shown (for scene logic and end-to-end runs); empty raises none.</summary>
    public string shownEvent = "";

    private Vector2? _frameSize;
    private bool _paused;
    private readonly List<InputManager> _rested = new();

    public bool IsShown { get; private set; }

    /// <summary>Whether this pop-up holds the game paused now.</summary>
    public bool HoldsPause => _paused;

    /// <summary>Whether any pop-up of the open scenes is shown (the pause panel stays away then).</summary>
    public static bool AnyShown => GameObject.FindComponents<PopUpUIManager>(includeInactive: true).Any(p => p.IsShown);

    public virtual void ShowPopUp()
    {
        if (!doNotTrack) TrackingEvent.LogEvent(TrackingEvent.TrackingEventTypes.popup_show, "popup_name", GameObject.Name);
        var points = GameManager.Instance?.Points ?? 0;
        if (HighScoreManager.Instance is { } scores && scores.GetHighScore() < points) scores.SetHightScore(points);
        if (sfxOnShow is not null) PlatformKit.PlayOnce(sfxOnShow, Transform.Position);
        if (scoreText is not null) scoreText.Text = points.ToString("0000", CultureInfo.InvariantCulture);
        if (maxScoreText is not null) maxScoreText.Text = (HighScoreManager.Instance?.GetHighScore() ?? points).ToString("0000", CultureInfo.InvariantCulture);
        OnBeforeShow();
        IsShown = true;
        GameObject.SetActive(true);
        OnShown();
        AnimatePopUP();
        GameObject.GetComponentsInChildren<UiButton>().FirstOrDefault(b => b.IsInteractable)?.Select();
        if (shownEvent.Length > 0) GameEngine.Current.ReportNamedEvent(shownEvent);
    }

    /// <summary>Fades the backdrop in and springs the frame to full size, in real time, so a pause at once does not stop them.</summary>
    public void AnimatePopUP()
    {
        if (GetComponent<UiImage>() is { } backdrop)
        {
            var target = fadeAmount;
            backdrop.Alpha = 0f;
            backdrop.FadeTo(target, FadeSeconds).SetIgnoreTimeScale();
        }
        if (noDelayOnPause) PauseGame();
        if (frame is not null)
        {
            _frameSize ??= frame.sizeDelta;
            var full = _frameSize.Value;
            frame.sizeDelta = full * 0.6f;
            var scaleIn = frame.SizeTo(full, ScaleSeconds).SetEase(Ease.OutBack).SetIgnoreTimeScale();
            if (!noDelayOnPause) scaleIn.OnComplete(PauseGame);
        }
        else if (!noDelayOnPause) PauseGame();
    }

    /// <summary>Time stands still and the game counts as paused, without the kit's pause screen.</summary>
    public void PauseGame()
    {
        if (!pauseGame || !IsShown || _paused) return;
        _paused = true;
        TimeScaleEvent.Trigger(TimeScaleMethods.For, 0f, 0f, true);
        if (GameManager.Instance is { } manager) manager.Paused = true;
        foreach (var input in GameObject.FindComponents<InputManager>())
            if (input.inputDetectionActive)
            {
                input.inputDetectionActive = false;
                _rested.Add(input);
            }
    }

    public virtual void HidePopUp()
    {
        if (!doNotTrack) TrackingEvent.LogEvent(TrackingEvent.TrackingEventTypes.popup_cancel, "popup_name", GameObject.Name);
        IsShown = false;
        GameObject.SetActive(false);
        ResumeGame();
        OnAfterHide();
    }

    /// <summary>Undoes this pop-up's pause: a hidden pop-up never leaves the child in a game that stands still.</summary>
    private void ResumeGame()
    {
        if (!_paused) return;
        _paused = false;
        if (GameManager.Instance is { } manager) manager.Paused = false;
        TimeScaleEvent.Trigger(TimeScaleMethods.Reset, 1f, 0f, false);
        foreach (var input in _rested)
            if (!input.IsDestroyed) input.inputDetectionActive = true;
        _rested.Clear();
    }

    protected override void OnUpdate()
    {
        if (IsShown && cancelButton is { IsInteractable: true } back && Borvi.Engine.Input.GameInput.GetButtonDown(Borvi.Engine.Input.InputControls.Cancel)) back.Click();
    }

    // Left shown when its scene goes (the next level opened from it), it still gives the game its time back.
    protected override void OnDeactivated() => ResumeGame();

    protected override void OnDestroyed() => ResumeGame();

    protected virtual void OnAfterHide() { }
    protected virtual void OnBeforeShow() { }
    protected virtual void OnShown() { }
}
