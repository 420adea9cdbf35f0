using System.Text.Json.Nodes;
using REST;

namespace BorviGame;

/// <summary>A training set as the content server serves it; installed into the scene's <see cref="TrainingSet"/>.</summary>
public class TSet : IDataTransferObject
{
    public const int DefaultRepetitions = 4;

    public string? sequenceTypeText;
    public string? matchType;
    public string? scene;
    public bool isTextSet;
    public List<TrainingItem> trainingSet = new();
    public int repetitions = DefaultRepetitions;

    /// <summary>
    /// Reads the set and its items, then loads the units' media and prepares each item. Every member is read
    /// before any is assigned, so a set that fails leaves this record as it was.
    /// </summary>
    public void Unpack(JsonNode? json)
    {
        var obj = DTOUtils.RequireObject(json);
        var newSequenceTypeText = DTOUtils.ReadText(obj, "sequenceTypeText");
        var newMatchType = DTOUtils.ReadText(obj, "matchType");
        var newScene = DTOUtils.ReadText(obj, "scene");
        var newIsTextSet = DTOUtils.ReadBool(obj, "isTextSet");
        var newRepetitions = DTOUtils.ReadInt(obj, "repetitions", DefaultRepetitions);
        var items = DTOUtils.ToDtoArray<TrainingItem>(obj["trainingSet"]).ToList();

        foreach (var item in items)
        {
            item.LoadResources();
            item.InitItem();
        }

        sequenceTypeText = newSequenceTypeText;
        matchType = newMatchType;
        scene = newScene;
        isTextSet = newIsTextSet;
        repetitions = newRepetitions;
        trainingSet = items;
    }
}
