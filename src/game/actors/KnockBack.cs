/*
 * Tracks its own motion each update and, when a living, vulnerable character on a target layer
 * enters its trigger, pushes that character to a side chosen from their relative horizontal speed.
 * Health is only read here.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>Pushes a character that touches it back, against the way they move together, without hurting them.</summary>
public class KnockBack : Component
{
    public LayerMask TargetLayerMask;
    public KnockbackStyles DamageCausedKnockbackType = KnockbackStyles.SetForce;
    public Vector2 DamageCausedKnockbackForce = new(10f, 2f);

    [NotAuthored] public Vector2 _lastPosition;
    [NotAuthored] public Vector2 _velocity;
    [NotAuthored] public Vector2 _knockbackForce;
    private Health? _colliderHealth;
    private CharacterController2D? _colliderController;

    protected override void OnUpdate()
    {
        var p = new Vector2(Transform.Position.X, Transform.Position.Y);
        var dt = GameEngine.Current.Time.DeltaTime;
        // Previous minus current, so this points against the object's own motion: going from x = 2
        // to x = 3 in 0.5 s gives -2. A zero time step keeps the last value.
        if (dt > 0f) _velocity = (_lastPosition - p) / dt;
        _lastPosition = p;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsActiveAndEnabled || !TargetLayerMask.Contains(other.GameObject.Layer)) return;
        _colliderHealth = other.GetComponentInParent<Health>();
        if (_colliderHealth is not { CurrentHealth: > 0 }) return;
        _colliderController = other.GetComponentInParent<CharacterController2D>();
        if (_colliderController is null || DamageCausedKnockbackForce == Vector2.Zero || _colliderHealth.Invulnerable) return;
        // Adding the reversed velocity gives the character's speed relative to this object:
        // Speed.X 3 and _velocity.X -1 give 2, so s is 1 and the default force becomes (-10, 2). A
        // sum of 0 also pushes left.
        var s = (_colliderController.Speed + _velocity).X < 0f ? -1f : 1f;
        _knockbackForce = new Vector2(-s * DamageCausedKnockbackForce.X, DamageCausedKnockbackForce.Y);
        if (DamageCausedKnockbackType == KnockbackStyles.SetForce) _colliderController.SetForce(_knockbackForce);
        else if (DamageCausedKnockbackType == KnockbackStyles.AddForce) _colliderController.AddForce(_knockbackForce);
    }
}
