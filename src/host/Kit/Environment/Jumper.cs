using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;

namespace Borvi.Kit.Environment;

/// <summary>A jump pad: a character entering its trigger area is launched to <see cref="jumpHeight"/>.</summary>
public class Jumper : Component
{
    public float jumpHeight = 5f;

    /// <summary>The upward speed that reaches the jump height under <paramref name="gravity"/> (negative, pointing down).</summary>
    public float LaunchSpeed(float gravity) => CharacterJump.LaunchSpeed(jumpHeight, gravity);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<CharacterController2D>() is { } controller) Launch(controller);
    }

    /// <summary>Sets the character's vertical force to the launch speed.</summary>
    public virtual void Launch(CharacterController2D controller)
    {
        controller.SetVerticalForce(LaunchSpeed(controller.gravity));
        var character = controller.GetComponent<Character>();
        character?.MovementState.ChangeState(CharacterStates.MovementStates.Jumping);
        character?.GetComponent<CharacterJump>()?.ResetAbility();
    }
}
