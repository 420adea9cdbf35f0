using Borvi.Engine.Core;
using Borvi.Engine.Physics;

namespace BorviGame;

/// <summary>Spins its physics body faster and faster (up to the body's own limit).</summary>
public class SelfMoving : Component
{
    public float movementSpeed = 10f;
    /// <summary>Kept for the levels that set it; the spin uses <see cref="movementSpeed"/>.</summary>
    public float rotationSpeed = 2f;

    private Rigidbody2D? _body;

    protected override void OnCreated() => _body = GetComponent<Rigidbody2D>();

    protected override void OnUpdate() => _body?.AddTorque(movementSpeed * GameEngine.Current.Time.DeltaTime);
}
