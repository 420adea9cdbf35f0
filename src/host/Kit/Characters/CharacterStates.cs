namespace Borvi.Kit.Characters;

/// <summary>What a character is doing and in what condition it is.</summary>
public static class CharacterStates
{
    public enum MovementStates
    {
        Null,
        Idle,
        Walking,
        Jumping,
        Falling,
    }

    public enum CharacterConditions
    {
        Normal,
        /// <summary>Moved by a script (cut-scenes, victory); input is ignored.</summary>
        ControlledMovement,
        Frozen,
        Paused,
        Dead,
    }
}
