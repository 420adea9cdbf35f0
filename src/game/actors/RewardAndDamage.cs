using Borvi.Engine.Core;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;

namespace BorviGame;

/// <summary>Points for a right answer and a little damage to the player for a wrong one.</summary>
public class RewardAndDamage : Component
{
    public const float InvincibilitySeconds = 0.2f;

    public int rewardPoints = 5;
    public int damagePoints = 5;

    public void ApplyReward() => PointsEvent.Trigger(PointsMethod.Add, rewardPoints);

    public void ApplyDamage() =>
        PlatformKit.FirstPlayer()?.GetComponent<Health>()?.Damage(damagePoints, GameObject, 0f, InvincibilitySeconds);
}
