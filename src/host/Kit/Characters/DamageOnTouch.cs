using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;

namespace Borvi.Kit.Characters;

public enum KnockbackStyles
{
    NoKnockback = 0,
    SetForce = 1,
    AddForce = 2,
}

/// <summary>
/// Hurts what touches its trigger area (bodies on the target layers with a health) and knocks characters back,
/// away from it. It acts only while enabled and while <see cref="CanDamage"/> says so.
/// </summary>
public class DamageOnTouch : Component
{
    public int damageCaused = 10;
    public LayerMask targetLayerMask = LayerMask.Of(PhysicsLayers.Player);
    public KnockbackStyles damageCausedKnockbackType = KnockbackStyles.SetForce;
    /// <summary>Push given to a hit character: x away from this object, y upwards.</summary>
    public Vector2 damageCausedKnockbackForce = new(10f, 6f);
    /// <summary>How long a hit target blinks and is invulnerable.</summary>
    public float invincibilityDuration = 0.5f;
    /// <summary>How long the knock-back owns the target's horizontal speed.</summary>
    public float knockbackDuration = 0.25f;

    /// <summary>Whether touching hurts now; a subclass can switch it.</summary>
    protected virtual bool CanDamage => true;

    public override void OnTriggerEnter(Collider other) => Colliding(other);
    public override void OnTriggerStay(Collider other) => Colliding(other);

    protected virtual void Colliding(Collider other)
    {
        if (!IsActiveAndEnabled || !CanDamage || !targetLayerMask.Contains(other.GameObject.Layer)) return;
        var health = other.GetComponentInParent<Health>();
        if (health is null || health.GameObject == GameObject || health.Invulnerable || health.IsDead) return;
        health.Damage(damageCaused, GameObject, invincibilityDuration, invincibilityDuration);
        if (!health.IsDead) ApplyKnockback(other.GetComponentInParent<CharacterController2D>(), health);
    }

    protected virtual void ApplyKnockback(CharacterController2D? controller, Health health)
    {
        if (controller is null || health.immuneToKnockback || damageCausedKnockbackType == KnockbackStyles.NoKnockback) return;
        var away = controller.Transform.Position.X >= Transform.Position.X ? 1f : -1f;
        var force = new Vector2(away * damageCausedKnockbackForce.X, damageCausedKnockbackForce.Y);
        if (damageCausedKnockbackType == KnockbackStyles.SetForce) controller.SetForce(force);
        else controller.AddForce(force);
        if (knockbackDuration > 0) controller.LockHorizontalSpeed(knockbackDuration);
    }
}
