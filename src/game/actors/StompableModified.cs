using System.Collections;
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
        raycastLength = RayLength;
        monsterAnimator = GetComponentInChildren<Animator>(includeInactive: true);
        monsterController = GetComponentInChildren<CharacterController2D>(includeInactive: true);
    }

    // A stomper whose feet are well below the top came from the side.
    protected override bool FromAbove(RaycastHit2D hit, Aabb box) => hit.Collider.Bounds.Min.Y >= box.Max.Y - MaxFeetBelowTop;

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
