/*
 * Names two horizontal directions, with Right as the default value, zero.
 */
namespace BorviGame;

public enum MovementDirection
{
    Right = 0,
    Left = 1,
}
