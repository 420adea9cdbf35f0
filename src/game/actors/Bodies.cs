using Borvi.Engine.Core;
using Borvi.Engine.Physics;

namespace BorviGame;

/// <summary>Who touched an actor: the touching collider's object or the object it belongs to.</summary>
public static class Bodies
{
    /// <summary>The object that owns the collider's body: its physics body's, else the collider's own.</summary>
    public static GameObject Of(Collider collider) => collider.AttachedRigidbody?.GameObject ?? collider.GameObject;

    /// <summary>Whether the touching body (or the collider's own object) carries the tag.</summary>
    public static bool HasTag(Collider collider, string tag) =>
        collider.GameObject.Tag == tag || Of(collider).Tag == tag;
}
