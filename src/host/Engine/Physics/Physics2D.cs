/*
 * Static front to the physics world of the current engine. It holds no state: each call looks the
 * world up again through World and passes its arguments on unchanged, so results and settings
 * belong to whichever engine is current at that moment. Rays and box casts skip triggers unless
 * asked, while the overlap queries include them unless asked not to.
 */
using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Physics;

/// <summary>Queries and settings of the running engine's physics.</summary>
public static class Physics2D
{
    public static PhysicsWorld World => PhysicsWorld.For(GameEngine.Current);

    /// <summary>
    /// Reads and writes the world's own value, so a change lasts with that world and not with this
    /// class.
    /// </summary>
    public static Vector2 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask, bool hitTriggers = false) =>
        World.Raycast(origin, direction, distance, mask, hitTriggers);

    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance, LayerMask mask, bool hitTriggers = false) =>
        World.RaycastAll(origin, direction, distance, mask, hitTriggers);

    public static RaycastHit2D? BoxCast(Vector2 center, Vector2 size, Vector2 direction, float distance, LayerMask mask, bool hitTriggers = false) =>
        World.BoxCast(center, size, direction, distance, mask, hitTriggers);

    public static List<RaycastHit2D> BoxCastAll(Vector2 center, Vector2 size, Vector2 direction, float distance, LayerMask mask, bool hitTriggers = false) =>
        World.BoxCastAll(center, size, direction, distance, mask, hitTriggers);

    public static Collider? OverlapPoint(Vector2 point, LayerMask mask, bool hitTriggers = true) => World.OverlapPoint(point, mask, hitTriggers);
    public static Collider? OverlapBox(Vector2 center, Vector2 size, LayerMask mask, bool hitTriggers = true) => World.OverlapBox(center, size, mask, hitTriggers);
    public static List<Collider> OverlapBoxAll(Vector2 center, Vector2 size, LayerMask mask, bool hitTriggers = true) => World.OverlapBoxAll(center, size, mask, hitTriggers);
    public static Collider? OverlapCircle(Vector2 center, float radius, LayerMask mask, bool hitTriggers = true) => World.OverlapCircle(center, radius, mask, hitTriggers);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);
    /// <summary>
    /// Negates LayersCollide, since the world answers whether two layers collide and this asks
    /// whether they are ignored.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => !World.LayersCollide(a, b);
}
