namespace BorviGame;

public enum ContentEventTypes
{
    OnItemChange = 0,
    OnItemReset = 1,
    OnContentDidLoad = 2,
    OnContentReady = 3,
    OnContentStarted = 4,
    OnContentCompleted = 5,
    OnContentPaused = 6,
    OnTeleportStarted = 7,
    OnTeleportEnded = 8,
}

public enum MatchItemEventTypes
{
    OnCorrectItem = 0,
    OnInCorrectItem = 1,
}

public enum CoinEventTypes
{
    Collected = 0,
    Created = 1,
    Updated = 2,
}

/// <summary>The kind of challenge a training set describes; selects the challenge box and progress indicator.</summary>
public enum SequenceTypes
{
    LetterMatch = 0,
    ItemMatch = 1,
    SequenceMatch = 2,
    SentenceMatch = 3,
}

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
