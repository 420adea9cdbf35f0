namespace BorviGame;

/// <summary>Which unit of an item's match set the child has to find.</summary>
public enum SequenceMatchingTypes
{
    FirstItem = 0,
    LastItem = 1,
    MiddleItem = 2,
    FullSet = 3,
    AnyItem = 4,
    MissingItem = 5,
}
