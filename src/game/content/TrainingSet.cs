using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>The training set of the running challenge; one per scene, reached through <c>Instance</c>.</summary>
public class TrainingSet : SceneSingleton<TrainingSet>
{
    public const int DefaultRepetitions = 4;
    public const string DefaultReward = "TestMonster";

    public SequenceTypes sequenceType = SequenceTypes.LetterMatch;
    public SequenceMatchingTypes matchType = SequenceMatchingTypes.FirstItem;
    public string? scene;
    public string? sequenceTypeText;
    public bool isTextSet;
    /// <summary>The items; challenge managers may reorder this list in place.</summary>
    public List<TrainingItem>? trainingSet;
    public int repetitions = DefaultRepetitions;
    /// <summary>The collectible creature awarded when the level is won.</summary>
    public string reward = DefaultReward;

    protected override void OnCreated()
    {
        base.OnCreated();
        InitChildren();
        sequenceTypeText = sequenceType.ToString();
    }

    public void InitChildren()
    {
        if (trainingSet is null) return;
        foreach (var item in trainingSet) item.InitItem();
    }

    public int getCount() => trainingSet?.Count ?? 0;

    public TrainingItem getItem(int index)
    {
        if (trainingSet is null) throw new ArgumentOutOfRangeException(nameof(index), "The training set holds no items.");
        return trainingSet[index];
    }
}
