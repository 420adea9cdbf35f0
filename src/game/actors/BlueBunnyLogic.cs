/*
 * Shows the bunny by moving it to one anchored position, playing its animation once and moving it
 * to another after a fixed wait. WakeUp starts this as a routine, so its caller does not wait for
 * the end.
 */
using System.Collections;
using System.Numerics;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>The blue bunny of a challenge's letter box: it walks in, eats a watermelon and goes away again.</summary>
public class BlueBunnyLogic : Component
{
    public const string WatermelonAnimation = "bunny_watermelon";
    public const float ShownSeconds = 14f;

    public Vector3 showPosition;
    public Vector3 hidePosition;

    private UiRect? _rect;
    private SkeletonAnimation? _skeleton;

    protected override void OnStart()
    {
        _rect = GetComponent<UiRect>();
        _skeleton = GetComponent<SkeletonAnimation>();
    }

    public void WakeUp() => StartRoutine(WalkIn());

    public IEnumerator WalkIn()
    {
        Place(showPosition);
        (_skeleton ?? GetComponent<SkeletonAnimation>())?.SetAnimation(0, WatermelonAnimation, false);
        yield return new WaitSeconds(ShownSeconds);
        Place(hidePosition);
    }

    private void Place(Vector3 at)
    {
        // WakeUp may come before OnStart has filled the field, so the component is looked up here
        // if needed; without one nothing moves.
        if ((_rect ?? GetComponent<UiRect>()) is { } rect) rect.anchoredPosition = new Vector2(at.X, at.Y);
    }
}
