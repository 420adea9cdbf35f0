using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;

namespace Borvi.Kit;

/// <summary>
/// Moves a body that enters its trigger area (its box collider) onto its destination. The arriving body is
/// ignored by the destination until it leaves that area, so it does not bounce straight back.
/// Disabling the collider switches the teleporter off.
/// </summary>
public class Teleporter : Component
{
    /// <summary>Where bodies are sent; none leaves them where they are.</summary>
    public Teleporter? destination;
    /// <summary>Only player characters are sent.</summary>
    public bool onlyAffectsPlayer = true;
    /// <summary>Added to the destination's position.</summary>
    public Vector2 exitOffset;

    private readonly List<Transform> _ignoreList = new();

    /// <summary>The trigger area.</summary>
    public BoxCollider2D? BoxCollider => GetComponent<BoxCollider2D>();

    public override void OnTriggerEnter(Collider other)
    {
        if (BoxCollider is { } box && !box.IsActiveAndEnabled) return;
        var body = BodyOf(other);
        if (_ignoreList.Contains(body)) return;
        if (onlyAffectsPlayer && other.GetComponentInParent<Character>() is not { IsPlayer: true }) return;
        TeleportCollider(other);
    }

    public override void OnTriggerExit(Collider other) => _ignoreList.Remove(BodyOf(other));

    private static Transform BodyOf(Collider c) =>
        (c.GetComponentInParent<Character>()?.Transform) ?? c.AttachedRigidbody?.Transform ?? c.Transform;

    /// <summary>Sends the body of <paramref name="collider"/> to the destination.</summary>
    public virtual void TeleportCollider(Collider collider)
    {
        if (destination is null) return;
        var body = BodyOf(collider);
        destination.AddToIgnoreList(body);
        var target = destination.Transform.Position + new Vector3(destination.exitOffset, 0);
        target.Z = body.Position.Z;
        if (body.GameObject.GetComponent<CharacterController2D>() is { } controller) controller.Teleport(target);
        else body.Position = target;
    }

    public void AddToIgnoreList(Transform body)
    {
        if (!_ignoreList.Contains(body)) _ignoreList.Add(body);
    }
}
