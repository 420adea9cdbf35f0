using Borvi.Engine.Animation;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;
using Borvi.Kit.Environment;

namespace BorviGame;

/// <summary>A bounce pad that keeps launching the player for as long as they stand on it, opening as it does.</summary>
public class AnimatedJumper : Jumper
{
    // Launching happens while the player stays, not on entering.
    public override void OnTriggerEnter(Collider other) { }

    public override void OnTriggerStay(Collider other)
    {
        if (!Bodies.HasTag(other, PlatformKit.PlayerTag) || other.GetComponentInParent<CharacterController2D>() is not { } controller) return;
        if (GetComponent<Animator>() is { } animator)
        {
            animator.SetBool("Open", true);
            animator.SetBool("Disabled", false);
        }
        controller.SetVerticalForce(LaunchSpeed(controller.gravity));
    }
}
