using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;
using Borvi.Kit.Environment;

namespace BorviGame;

/// <summary>
/// A moving platform that makes room: while a character is on it, every other such platform is moved to the
/// "NoCollision" layer, so crossing platforms never knock the rider off.
/// </summary>
public class ModifiedMovingPlatform : MovingPlatform
{
    public const string NoCollisionLayerName = "NoCollision";
    /// <summary>How far above the platform the area that tells who rides it reaches.</summary>
    public const float RideAreaHeight = 0.3f;

    [NotAuthored] public int _collisionLayer;
    [NotAuthored] public int _noCollisionLayer;
    [NotAuthored] public int _playerLayer;
    [NotAuthored] public List<ModifiedMovingPlatform> movingPlatforms = new();

    protected override void OnCreated()
    {
        _noCollisionLayer = PhysicsLayers.NameToLayer(NoCollisionLayerName);
        _playerLayer = PhysicsLayers.NameToLayer(PlatformKit.PlayerTag);
        base.OnCreated();
    }

    protected override void Initialization()
    {
        base.Initialization();
        _collisionLayer = GameObject.Layer;
        // The kit's controller stands only on solid colliders, so the platform keeps its solid box and
        // gets a trigger area over it that tells who is on it.
        if (GameObject.GetComponents<BoxCollider2D>().Any(b => b.isTrigger)) return;
        if (GetComponent<BoxCollider2D>() is not { } solid) return;
        GameObject.AddComponent(new BoxCollider2D
        {
            isTrigger = true,
            size = solid.size + new Vector2(0f, RideAreaHeight),
            offset = solid.offset + new Vector2(0f, RideAreaHeight / 2f),
        });
    }

    // Collected when the level has started, so platforms placed after this one are found too.
    protected override void OnStart() =>
        movingPlatforms = GameObject.FindComponents<ModifiedMovingPlatform>(includeInactive: true).Where(p => p != this && p.GameObject.Scene == GameObject.Scene).ToList();

    public override void OnTriggerEnter(Collider other)
    {
        if (GameObject.Layer == _noCollisionLayer || other.GetComponentInParent<CharacterController2D>() is not { } rider) return;
        foreach (var p in movingPlatforms) p.GameObject.Layer = _noCollisionLayer;
        AddRider(rider);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (GameObject.Layer == _noCollisionLayer || other.GetComponentInParent<CharacterController2D>() is not { } rider) return;
        foreach (var p in movingPlatforms) p.GameObject.Layer = p._collisionLayer;
        RemoveRider(rider);
    }
}
