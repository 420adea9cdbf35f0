using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>Stops a character where it stands (idle, no sideways speed).</summary>
public class CharacterFeeze : CharacterAbility
{
    public void Freeze()
    {
        _character?.MovementState.ChangeState(CharacterStates.MovementStates.Idle);
        _controller?.SetHorizontalForce(0f);
    }
}
