/*
 * Swipes the rectangle of its own object from its rest place to the left and fades the letter
 * image back in. ApplyEffect clears the image's alpha and starts Transition, which tweens the
 * rectangle and, halfway through, starts the fade. ResetState puts the rectangle back at rest when
 * the swipe tween completes.
 */
using System.Collections;
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;
using Borvi.Engine.Tweens;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>The short swipe-and-fade played in the challenge box when the prompt changes.</summary>
public class LetterTransitionEffect : Component
{
    private static readonly Vector2 RestPosition = new(5f, -0.5f);
    private static readonly Vector2 ExitPosition = new(-5f, -0.5f);

    public float transitionTime = 0.5f;
    public float fadeTime = 0.4f;
    public UiImage? letterImage;

    private UiRect? _rect;

    protected override void OnCreated() => _rect = GetComponent<UiRect>();

    public void ApplyEffect()
    {
        if (letterImage is not null) letterImage.color = letterImage.color.WithAlpha(0f);
        StartRoutine(Transition(), nameof(Transition));
    }

    public void ResetState()
    {
        if (_rect is not null) _rect.anchoredPosition = RestPosition;
    }

    /// <summary>
    /// With the default times the swipe runs from 0 to 0.5 s and the fade from 0.25 to 0.65 s, so
    /// the image reaches full alpha 0.15 s after the rectangle has jumped back.
    /// </summary>
    private IEnumerator Transition()
    {
        if (_rect is not null)
        {
            var rect = _rect;
            Tween.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, ExitPosition, transitionTime)
                .SetEase(Ease.InOutBack).OnComplete(ResetState);
        }
        yield return new WaitSeconds(transitionTime * 0.5f);
        if (letterImage is not null)
        {
            var image = letterImage;
            Tween.To(() => image.color.A, a => image.color = image.color.WithAlpha(a), 1f, fadeTime);
        }
    }
}
