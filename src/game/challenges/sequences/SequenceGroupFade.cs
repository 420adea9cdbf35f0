using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Engine.Rendering;
using Borvi.Engine.Timing;
using Borvi.Engine.Tweens;

namespace BorviGame;

/// <summary>Fades a group of sprites in one after another, then lets them fall.</summary>
public class SequenceGroupFade : Component
{
    public List<SpriteRenderer> childList = new();
    public bool autoShow = true;
    public float itemDelay = 0.15f;

    protected override void OnCreated()
    {
        foreach (var sprite in childList)
        {
            sprite.color = sprite.color.WithAlpha(0f);
            // A sprite without a body simply stays where it is when the group is released.
            if (sprite.GetComponent<Rigidbody2D>() is { } body) body.bodyType = RigidbodyType2D.Kinematic;
        }
    }

    protected override void OnStart()
    {
        if (autoShow) FadeChildren();
    }

    public void FadeChildren() => StartRoutine(FadeRoutine(), nameof(FadeChildren));

    private IEnumerator FadeRoutine()
    {
        yield return new WaitSeconds(0.1f);
        foreach (var sprite in childList)
        {
            sprite.FadeTo(1f, 0.1f);
            yield return new WaitSeconds(itemDelay);
        }
        yield return new WaitSeconds(0.65f);
        foreach (var sprite in childList)
        {
            yield return new WaitSeconds(itemDelay * 0.5f);
            if (sprite.GetComponent<Rigidbody2D>() is { } body) body.bodyType = RigidbodyType2D.Dynamic;
        }
    }
}
