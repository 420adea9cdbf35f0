using System.Collections;
using System.Numerics;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Agents;
using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>A creature that dozes off for a while when stomped, then walks on at its former speed.</summary>
public class StompableModified : Stompable
{
    public const float RayLength = 0.8f;
    /// <summary>A stomper whose feet are further than this below the creature's top came from the side, not from above.</summary>
    public const float MaxFeetBelowTop = 0.5f;
    public const string SleepState = "sleep";

    [NotAuthored] public Animator? monsterAnimator;
    [NotAuthored] public CharacterController2D? monsterController;

    protected override void Initialization()
    {
        base.Initialization();
        monsterAnimator = GetComponentInChildren<Animator>(includeInactive: true);
        monsterController = GetComponentInChildren<CharacterController2D>(includeInactive: true);
    }

    protected override void CastRaysAbove()
    {
        if (boxCollider is null || numberOfRays <= 0) return;
        var b = boxCollider.Bounds;
        for (var i = 0; i < numberOfRays; i++)
        {
            var t = numberOfRays == 1 ? 0.5f : i / (float)(numberOfRays - 1);
            var origin = new Vector2(b.Min.X + (b.Max.X - b.Min.X) * t, b.Max.Y);
            if (Physics2D.Raycast(origin, Vector2.UnitY, RayLength, playerMask, hitTriggers: true) is not { } hit) continue;
            if (hit.Collider.Bounds.Min.Y < b.Max.Y - MaxFeetBelowTop) return;
            if (hit.Collider.GetComponentInParent<CharacterController2D>() is { Speed.Y: < 0f } stomper) PerformStomp(stomper);
            return;
        }
    }

    protected override void PerformStomp(CharacterController2D controller)
    {
        base.PerformStomp(controller);
        StartRoutine(Doze());
    }

    private IEnumerator Doze()
    {
        if (monsterAnimator is not null)
        {
            monsterAnimator.Play(SleepState, 0.9f);
            monsterAnimator.speed = 0f;
        }
        var factor = monsterController?.speedFactor ?? 1f;
        if (monsterController is not null) monsterController.speedFactor = 0f;
        var left = invincibilityDuration;
        while (left > 0f)
        {
            yield return null;
            left -= GameEngine.Current.Time.DeltaTime;
        }
        if (monsterAnimator is not null) monsterAnimator.speed = 1f;
        if (monsterController is not null) monsterController.speedFactor = factor;
    }
}
