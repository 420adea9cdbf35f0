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

    /// <summary>The most units (display, match and negative together) a served item may hold.</summary>
    public const int MaxUnits = 64;

    public void Unpack(JsonNode? json)
    {
        var obj = DTOUtils.RequireObject(json);
        var units = CountUnits(obj["displaySet"]) + CountUnits(obj["matchSet"]) + CountUnits(obj["negativeSet"]);
        if (units > MaxUnits)
            throw new DtoFormatException(obj.GetPath(), $"the item holds {units} units; at most {MaxUnits} are accepted");
        var display = DTOUtils.ToDtoArray<TrainingSetUnit>(obj["displaySet"]).ToList();
        var match = DTOUtils.ToDtoArray<TrainingSetUnit>(obj["matchSet"]).ToList();
        var negative = DTOUtils.ToDtoArray<TrainingSetUnit>(obj["negativeSet"]).ToList();
        displaySet = display;
        matchSet = match;
        negativeSet = negative;
    }

    public void LoadResources() => LoadResources(new SetMedia());

    /// <summary>As <see cref="LoadResources()"/>, sharing the files already decoded for the same set.</summary>
    public void LoadResources(SetMedia media)
    {
        foreach (var unit in displaySet) unit.LoadFromResourse(media);
        foreach (var unit in matchSet) unit.LoadFromResourse(media);
        foreach (var unit in negativeSet) unit.LoadFromResourse(media);
    }

    /// <summary>Every unit of the three lists, display first.</summary>
    public IEnumerable<TrainingSetUnit> AllUnits() => displaySet.Concat(matchSet).Concat(negativeSet);

    private static int CountUnits(JsonNode? node) => node is JsonArray array ? array.Count : 0;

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
