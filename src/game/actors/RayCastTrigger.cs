using System.Numerics;
using Borvi.Engine.Physics;

namespace BorviGame;

/// <summary>A downward probe (the crane's): reports what lies below it, within reach, on its layers. Touches do nothing.</summary>
public class RayCastTrigger : WakeUpTrigger
{
    public float rayDistance = 1f;
    public LayerMask rayLayer = LayerMask.Everything;

    public RayCastTrigger() => targetTag = string.Empty;

    public override void OnTriggerEnter(Collider other) { }

    /// <summary>What the ray straight down hits within <see cref="rayDistance"/>: any object when <see cref="WakeUpTrigger.targetTag"/> is empty, else only one with that tag.</summary>
    public Borvi.Engine.Core.Transform? CheckRay()
    {
        var from = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (Physics2D.Raycast(from, -Vector2.UnitY, rayDistance, rayLayer, hitTriggers: true) is not { } hit) return null;
        return string.IsNullOrEmpty(targetTag) || hit.GameObject.Tag == targetTag ? hit.Transform : null;
    }
}
