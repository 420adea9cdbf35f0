using System.Text.Json.Nodes;
using REST;

namespace BorviGame;

/// <summary>One item of a training set: the prompt, the units that answer it, and distractors.</summary>
[Serializable]
public class TrainingItem : IDataTransferObject
{
    public string title = string.Empty;
    public List<TrainingSetUnit> displaySet = new();
    public List<TrainingSetUnit> matchSet = new();
    public List<TrainingSetUnit> negativeSet = new();

    private RandomizedList<TrainingSetUnit>? _displaySet;
    private RandomizedList<TrainingSetUnit>? _matchSet;
    private RandomizedList<TrainingSetUnit>? _negativeSet;

    public void Unpack(JsonNode? json)
    {
        var obj = DTOUtils.RequireObject(json);
        var display = DTOUtils.ToDtoArray<TrainingSetUnit>(obj["displaySet"]).ToList();
        var match = DTOUtils.ToDtoArray<TrainingSetUnit>(obj["matchSet"]).ToList();
        var negative = DTOUtils.ToDtoArray<TrainingSetUnit>(obj["negativeSet"]).ToList();
        displaySet = display;
        matchSet = match;
        negativeSet = negative;
    }

    public void LoadResources()
    {
        foreach (var unit in displaySet) unit.LoadFromResourse();
        foreach (var unit in matchSet) unit.LoadFromResourse();
        foreach (var unit in negativeSet) unit.LoadFromResourse();
    }

    /// <summary>Rebuilds the random-access wrappers over copies of the three lists as they are now.</summary>
    public void InitItem()
    {
        _displaySet = new RandomizedList<TrainingSetUnit>(displaySet ?? new List<TrainingSetUnit>());
        _matchSet = new RandomizedList<TrainingSetUnit>(matchSet ?? new List<TrainingSetUnit>());
        _negativeSet = new RandomizedList<TrainingSetUnit>(negativeSet ?? new List<TrainingSetUnit>());
    }

    /// <summary>None until <see cref="InitItem"/> has run.</summary>
    public RandomizedList<TrainingSetUnit>? GetDisplaySet() => _displaySet;
    public RandomizedList<TrainingSetUnit>? GetMatchSet() => _matchSet;
    public RandomizedList<TrainingSetUnit>? GetNegativeSet() => _negativeSet;
}
