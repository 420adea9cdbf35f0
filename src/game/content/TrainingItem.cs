namespace BorviGame;

/// <summary>One item of a training set: the prompt, the units that answer it, and distractors.</summary>
[Serializable]
public class TrainingItem
{
    public string title = string.Empty;
    public List<TrainingSetUnit> displaySet = new();
    public List<TrainingSetUnit> matchSet = new();
    public List<TrainingSetUnit> negativeSet = new();
}
