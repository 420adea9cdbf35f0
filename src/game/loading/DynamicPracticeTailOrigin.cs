using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Where, inside a practice filler piece, the level's end piece attaches.</summary>
public class DynamicPracticeTailOrigin : Component
{
    public Transform Origin => Transform;
}
