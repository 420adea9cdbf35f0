using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Tweens;
using Borvi.Kit.Events;

namespace Borvi.Kit.Gui;

/// <summary>Covers the view (fade-in) over a duration in seconds.</summary>
public readonly record struct FadeInEvent(float Duration);

/// <summary>Uncovers the view (fade-out) over a duration in seconds.</summary>
public readonly record struct FadeOutEvent(float Duration);

/// <summary>
/// A picture over the whole view whose opacity follows the fade events, in real time (pause does not stop it).
/// The fade-in covers the view, the fade-out uncovers it.
/// </summary>
public class ScreenFader : Component
{
    public SpriteRenderer? fader;
    /// <summary>Starts covered and fades out when started.</summary>
    public bool fadeOutOnStart;
    public float startFadeDuration = 0.5f;

    private Tween? _tween;

    public static void FadeIn(float duration) => EventBus.Trigger(new FadeInEvent(duration));
    public static void FadeOut(float duration) => EventBus.Trigger(new FadeOutEvent(duration));

    public float Opacity => fader?.color.A ?? 0f;

    protected override void OnCreated()
    {
        fader ??= GetComponent<SpriteRenderer>();
        if (fader is not null) fader.color = fader.color.WithAlpha(fadeOutOnStart ? 1f : 0f);
    }

    protected override void OnStart()
    {
        if (fadeOutOnStart) Fade(0f, startFadeDuration);
    }

    protected override void OnActivated()
    {
        EventBus.AddListener<FadeInEvent>(OnFadeIn);
        EventBus.AddListener<FadeOutEvent>(OnFadeOut);
    }

    protected override void OnDeactivated()
    {
        EventBus.RemoveListener<FadeInEvent>(OnFadeIn);
        EventBus.RemoveListener<FadeOutEvent>(OnFadeOut);
    }

    private void OnFadeIn(FadeInEvent e) => Fade(1f, e.Duration);
    private void OnFadeOut(FadeOutEvent e) => Fade(0f, e.Duration);

    private void Fade(float alpha, float duration)
    {
        if (fader is null) return;
        _tween?.Kill();
        if (duration <= 0)
        {
            fader.color = fader.color.WithAlpha(alpha);
            return;
        }
        _tween = fader.FadeTo(alpha, duration).SetIgnoreTimeScale();
    }
}
