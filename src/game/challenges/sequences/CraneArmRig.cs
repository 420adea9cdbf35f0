using System.Numerics;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// Shows the crane arm's state machine on screen: the claw hangs lower or higher as the arm's states play
/// (down while lowering, up while lifting or rising), and the cable reaches from the crate to the claw.
/// </summary>
public class CraneArmRig : Component
{
    /// <summary>How far below its rest position the claw reaches when down.</summary>
    public float reach = 4f;
    public Animator? armAnimator;
    /// <summary>A cable picture one world unit tall, centred on its position; stretched down to the claw.</summary>
    public Transform? cable;

    private Vector3 _rest;
    private float _cableTop;

    protected override void OnCreated()
    {
        armAnimator ??= GetComponent<Animator>();
        _rest = Transform.LocalPosition;
        if (cable is not null) _cableTop = cable.LocalPosition.Y + cable.LocalScale.Y / 2f;
    }

    /// <summary>How far down the claw is, from 0 (rest) to 1 (reach), for a state and its play time.</summary>
    public static float Depth(string? state, float normalizedTime)
    {
        var t = Math.Clamp(normalizedTime, 0f, 1f);
        return state switch
        {
            "Lowering" => t,
            "Dropping" => 1f,
            "Lifting" or "Rising" => 1f - t,
            _ => 0f,
        };
    }

    protected override void OnLateUpdate()
    {
        var depth = Depth(armAnimator?.CurrentStateName, armAnimator?.NormalizedTime ?? 0f) * reach;
        Transform.LocalPosition = _rest - new Vector3(0, depth, 0);
        if (cable is null) return;
        var bottom = Transform.LocalPosition.Y;
        var length = Math.Max(0.05f, _cableTop - bottom);
        cable.LocalScale = new Vector3(cable.LocalScale.X, length, cable.LocalScale.Z);
        cable.LocalPosition = new Vector3(cable.LocalPosition.X, _cableTop - length / 2f, cable.LocalPosition.Z);
    }
}
