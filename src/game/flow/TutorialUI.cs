/*
 * Shows tutorial steps and hints, and remembers whether a tutorial was played. Tutorial drives the
 * panel through ShowText, ShowImage and Hide, and the skip button calls back into
 * Tutorial.SkipStep, which ends the current step. TutorialHelper works apart from that, from a
 * saved preference read at start. TutorialPoint is driven by the physics trigger callbacks, which
 * fade its box.
 */
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using Borvi.Engine.Tweens;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>The tutorial's panel: the step's picture and text, and a skip button.</summary>
public class TutorialUI : Component
{
    /// <summary>Right-to-left lines are kept to this many characters.</summary>
    public const int RtlLineLength = 20;

    public UiImage? imageContainer;
    public TextLabel? textContainer;
    /// <summary>The panel shown while a step is on; none is this object.</summary>
    public GameObject? panel;
    public UiButton? skipButton;

    /// <summary>
    /// Inactive objects are searched too, because Hide may have switched off this very object when
    /// no panel is set; otherwise the next step could not find it to show it again.
    /// </summary>
    public static TutorialUI? Instance => GameObject.FindComponent<TutorialUI>(includeInactive: true);

    protected override void OnStart() => skipButton?.onClick.AddListener(SkipTutorialStep);

    public void SkipTutorialStep() => Tutorial.Instance?.SkipStep();

    /// <summary>
    /// The panel is switched on before the label check, so it appears even when there is no text
    /// label.
    /// </summary>
    public void ShowText(string term)
    {
        (panel ?? GameObject).SetActive(true);
        if (textContainer is null) return;
        var localizer = GameEngine.Current.Localization;
        // A label that shapes its own text gets the translation without the right-to-left fix, so
        // the fix is not applied twice.
        var selfLaidOut = textContainer is RtlRichUiLabel { shapeText: true };
        // A term without a translation is shown as it is; a line length of 0 is passed for
        // left-to-right languages.
        textContainer.Text = localizer.GetTranslation(term, fixForRtl: !selfLaidOut, maxLineLength: localizer.IsRightToLeft ? RtlLineLength : 0) ?? term;
        textContainer.font = localizer.Font;
    }

    public void ShowImage(Sprite image)
    {
        (panel ?? GameObject).SetActive(true);
        if (imageContainer is not null) imageContainer.sprite = image;
    }

    public void Hide() => (panel ?? GameObject).SetActive(false);
}

/// <summary>Switches off the tutorial's wake-up triggers in a level once the child has played the tutorial.</summary>
public class TutorialHelper : Component
{
    /// <summary>
    /// A key of its own: Tutorial saves its one-shot flag under its object's name, so the two flags
    /// agree only if the names match.
    /// </summary>
    public string tutorial_pref_key = "tutorial_played";

    protected override void OnStart()
    {
        if (PreferencesManager.GetInt(tutorial_pref_key) != 1) return;
        // The list is complete before the loop below switches objects off, so the active filter is
        // not evaluated while states change.
        var children = GameObject.GetComponentsInChildren<WakeUpTrigger>().Where(t => t.IsActiveAndEnabled).ToList();
        if (GameObject.FindComponent<LetterManager>() is { } letterManager) letterManager.letterSoundEnabled = true;
        foreach (var trigger in children) trigger.GameObject.SetActive(false);
    }

    /// <summary>
    /// Only OnStart reads the flag, so setting it leaves the triggers of a level already started as
    /// they are.
    /// </summary>
    public void SetStatus() => PreferencesManager.Set(tutorial_pref_key, 1);

    public void ResetTutorialState() => PreferencesManager.Set(tutorial_pref_key, 0);
}

/// <summary>A hint box in the level: fades in while the player stands in its area and out a while after they leave.</summary>
public class TutorialPoint : Component
{
    public string triggerTag = "Player";
    public UiGroup? targetBox;
    public TextLabel? text;
    public UiImage? image;
    public float tweenSpeed = 1.5f;
    public Ease? easing;
    public float hideTimeout = 3f;

    private Sequence? showSeq;
    private Sequence? hideSeq;

    /// <summary>
    /// The box begins transparent, so nothing shows before the first entry.
    /// </summary>
    protected override void OnCreated()
    {
        if (targetBox is not null) targetBox.Alpha = 0f;
    }

    public Sprite? Image
    {
        // Answers null while the picture is hidden, even though the image still holds its last
        // sprite.
        get => image is { } i && i.GameObject.ActiveSelf ? i.sprite : null;
        set
        {
            if (image is null) return;
            image.GameObject.SetActive(value is not null);
            if (value is not null) image.sprite = value;
        }
    }

    public string? Text
    {
        get => text is { } t && t.GameObject.ActiveSelf ? t.Text : null;
        set
        {
            if (text is null) return;
            text.GameObject.SetActive(!string.IsNullOrEmpty(value));
            if (string.IsNullOrEmpty(value)) return;
            // Both must hold: the content language runs right to left and this very text is
            // detected as such, so a Latin hint stays untouched.
            var rtl = LocalizationManager.IsRtlContent && LocalizationManager.DetectRTL(value);
            if (text is RtlRichUiLabel label)
            {
                // This label receives the raw text and a flag set beforehand, while other labels
                // get text already converted.
                label.forceFix = rtl;
                text.Text = value;
            }
            else text.Text = rtl ? LocalizationManager.TryApplyRTL(value) : value;
        }
    }

    public override void OnTriggerEnter(Borvi.Engine.Physics.Collider other)
    {
        if (targetBox is null || !other.GameObject.CompareTag(triggerTag)) return;
        // A pending hide is dropped first, or it would fade the box while the player stands in the
        // area. With the default 3 second timeout, leaving and returning after 2 seconds cancels
        // the fade before it begins.
        hideSeq?.Kill();
        hideSeq = null;
        showSeq?.Complete();
        var box = targetBox;
        var fade = box.FadeTo(1f, tweenSpeed);
        if (easing is { } e) fade.SetEase(e);
        showSeq = Tween.Sequence().Append(fade);
    }

    /// <summary>
    /// The fade is queued behind the timeout, so the hint stays readable for a while; hideSeq is
    /// kept so that a new entry can cancel it.
    /// </summary>
    public override void OnTriggerExit(Borvi.Engine.Physics.Collider other)
    {
        if (targetBox is null || !other.GameObject.CompareTag(triggerTag)) return;
        var fade = targetBox.FadeTo(0f, tweenSpeed);
        if (easing is { } e) fade.SetEase(e);
        hideSeq = Tween.Sequence().AppendInterval(hideTimeout).Append(fade);
    }

    public float Alpha => targetBox?.Alpha ?? 0f;
}
