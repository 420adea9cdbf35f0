using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;

namespace Borvi.Kit.Agents;

/// <summary>
/// A creature the player can jump on: rays cast up from its top edge find a falling player, who bounces off,
/// while the creature takes damage. Checked every physics step, before the touch damage of the same step.
/// </summary>
public class Stompable : Component
{
    /// <summary>The box whose top edge the rays start from; none takes the one on this object.</summary>
    public BoxCollider2D? boxCollider;
    public int numberOfRays = 5;
    public float raycastLength = 0.5f;
    public LayerMask playerMask = LayerMask.Of(PhysicsLayers.Player);
    /// <summary>Upward speed given to the stomper.</summary>
    public float bounceForce = 12f;
    public int damagePerStomp = 10;
    /// <summary>How long the stomped creature (and the stomper, from its touch) is safe afterwards.</summary>
    public float invincibilityDuration = 0.5f;

    protected Health? _health;

    protected override void OnStart() => Initialization();

    protected virtual void Initialization()
    {
        boxCollider ??= GetComponent<BoxCollider2D>();
        _health = GetComponent<Health>();
    }

    protected override void OnPhysicsStep()
    {
        if (_health is { IsDead: true }) return;
        CastRaysAbove();
    }

    protected virtual void CastRaysAbove()
    {
        if (boxCollider is null || numberOfRays <= 0) return;
        var b = boxCollider.Bounds;
        for (var i = 0; i < numberOfRays; i++)
        {
            var t = numberOfRays == 1 ? 0.5f : i / (float)(numberOfRays - 1);
            var origin = new Vector2(b.Min.X + (b.Max.X - b.Min.X) * t, b.Max.Y);
            if (Physics2D.Raycast(origin, Vector2.UnitY, raycastLength, playerMask, hitTriggers: true) is not { } hit) continue;
            if (!FromAbove(hit, b)) return;
            var controller = hit.Collider.GetComponentInParent<CharacterController2D>();
            if (controller is null || controller.Speed.Y >= 0) return;
            PerformStomp(controller);
            return;
        }
    }

    /// <summary>Whether the body a ray above met came from above (a kind may look at where its feet are); <paramref name="box"/> is this creature's.</summary>
    protected virtual bool FromAbove(RaycastHit2D hit, Aabb box) => true;

    /// <summary>Bounces the stomper up and damages this creature.</summary>
    protected virtual void PerformStomp(CharacterController2D controller)
    {
        controller.SetVerticalForce(bounceForce);
        controller.GetComponent<Health>()?.DamageDisabledFor(0.2f);
        _health?.Damage(damagePerStomp, controller.GameObject, invincibilityDuration, invincibilityDuration);
    }
}
