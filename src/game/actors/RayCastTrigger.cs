using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;

namespace BorviGame;

/// <summary>A downward probe: reports what lies below it, within reach, on its layers.</summary>
public class RayCastTrigger : Component
{
    public float rayDistance = 1f;
    public LayerMask rayLayer = LayerMask.Everything;
    /// <summary>Only objects with this tag count; empty for any.</summary>
    public string targetTag = string.Empty;

    public Transform? CheckRay()
    {
        var from = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (Physics2D.Raycast(from, -Vector2.UnitY, rayDistance, rayLayer, hitTriggers: true) is not { } hit) return null;
        return string.IsNullOrEmpty(targetTag) || hit.GameObject.Tag == targetTag ? hit.Transform : null;
    }
}
