using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Environment;

namespace Borvi.Kit.Characters;

/// <summary>What the controller found during its last move.</summary>
public sealed class ControllerState
{
    public bool IsCollidingLeft { get; internal set; }
    public bool IsCollidingRight { get; internal set; }
    public bool IsCollidingAbove { get; internal set; }
    public bool IsCollidingBelow { get; internal set; }
    public bool IsGrounded => IsCollidingBelow;
    public bool WasGroundedLastFrame { get; internal set; }
    /// <summary>Grounded in this move and not in the one before: the character has just landed.</summary>
    public bool JustGotGrounded { get; internal set; }
    public bool IsFalling { get; internal set; }
    public bool IsCollidingSides => IsCollidingLeft || IsCollidingRight;
    /// <summary>The collider under the character's feet, if grounded.</summary>
    public Collider? StandingOn { get; internal set; }
    public MovingPlatform? StandingOnPlatform { get; internal set; }

    internal void ResetCollisions()
    {
        IsCollidingLeft = IsCollidingRight = IsCollidingAbove = IsCollidingBelow = false;
        JustGotGrounded = false;
        StandingOn = null;
    }
}
