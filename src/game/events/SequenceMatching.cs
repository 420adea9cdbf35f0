using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>A placeholder match rule authored in scenes; it accepts nothing.</summary>
public class SequenceMatching : Component
{
    public bool ValidateMatch(TrainingSetUnit unit, TrainingItem trainingItem, SequenceMatchingTypes matchType) => false;
}
