using System.Collections;
using System.Globalization;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.Text;
using Borvi.Engine.Timing;
using Borvi.Engine.UI;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>One picture of a slide show and the moment of the narration it appears at.</summary>
public sealed class Slide
{
    public Sprite? image;
    public float time;
    public string title = "";
}

/// <summary>
/// A narrated picture story: the narration starts, the pictures follow at their moments of it, and after a pause the
/// level selector on the same object opens its level.
/// </summary>
public class SlideShow : Component
{
    public List<Slide> slides = new();
    public AudioClip? audioClip;
    /// <summary>The narration per interface language, "{0}" standing for its code, when there is no single clip.</summary>
    public string audioPathPattern = "";
    public UiImage? slideImage;
    public TextLabel? debugTimerText;
    public bool debugMode = true;
    public float waitBeforeGameStart = 2f;
    public float timerResolution = 0.1f;

    private LevelSelector? levelSelector;
    private int currentSlide;
    private float currentTime;

    public int CurrentSlide => currentSlide;
    public bool LevelOpened { get; private set; }

    protected override void OnStart()
    {
        levelSelector = GetComponent<LevelSelector>();
        var narration = audioClip ?? Narration();
        if (narration is null || slides.Count == 0)
        {
            // Nothing to tell: straight on after the pause, so the child is never left on an empty screen.
            StartRoutine(OpenLevelAfterPause());
            return;
        }
        PlatformKit.PlayOnce(narration, Transform.Position);
        StartRoutine(Show());
        if (debugMode) StartRoutine(Timer());
        else debugTimerText?.GameObject.SetActive(false);
    }

    /// <summary>A child who has heard the story before skips it with Enter, A, Esc, B or a click.</summary>
    protected override void OnUpdate()
    {
        if (LevelOpened) return;
        if (GameInput.GetButtonDown(InputControls.Submit) || GameInput.GetButtonDown(InputControls.Cancel) || GameInput.GetButtonDown(InputControls.Click)) OpenLevel();
    }

    private AudioClip? Narration()
    {
        if (audioPathPattern.Length == 0) return null;
        var path = string.Format(CultureInfo.InvariantCulture, audioPathPattern, LocalizationManager.CurrentUiLanguage.ToStringCode());
        try { return AssetLoader.LoadAudioClip(Borvi.Engine.Animation.ContentFiles.Resolve(path)); }
        catch (AssetLoadException) { return null; }
    }

    private IEnumerator Show()
    {
        while (true)
        {
            if (slideImage is not null) slideImage.sprite = slides[currentSlide].image;
            if (currentSlide == slides.Count - 1) break;
            currentSlide++;
            yield return new WaitSeconds(slides[currentSlide].time - slides[currentSlide - 1].time);
        }
        yield return OpenLevelAfterPause();
    }

    private IEnumerator OpenLevelAfterPause()
    {
        yield return new WaitSeconds(waitBeforeGameStart);
        OpenLevel();
    }

    /// <summary>Opens the level now (also the skip of a child who has heard the story before).</summary>
    public void OpenLevel()
    {
        if (LevelOpened) return;
        LevelOpened = true;
        StopAllRoutines();
        levelSelector?.GoToLevel();
    }

    private IEnumerator Timer()
    {
        debugTimerText?.SetText(currentTime.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            yield return new WaitSeconds(timerResolution);
            currentTime += timerResolution;
            debugTimerText?.SetText(currentTime.ToString(CultureInfo.InvariantCulture));
        }
    }
}
