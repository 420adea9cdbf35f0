namespace BorviGame;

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
