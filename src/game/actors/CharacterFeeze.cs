using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>Stops a character where it stands (idle, no sideways speed).</summary>
// Spelled so on purpose: scene files name the component by this name.
public class CharacterFeeze : CharacterAbility
{
    public void Freeze()
    {
        _character?.MovementState.ChangeState(CharacterStates.MovementStates.Idle);
        _controller?.SetHorizontalForce(0f);
    }
}
