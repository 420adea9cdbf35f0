using System.Text.Json.Nodes;
using REST;

namespace BorviGame;

/// <summary>A training set as the content server serves it; installed into the scene's <see cref="TrainingSet"/>.</summary>
public class TSet : IDataTransferObject
{
    public const int DefaultRepetitions = 4;

    /// <summary>The most items a served set may hold.</summary>
    public const int MaxItems = 5000;

    /// <summary>The most bytes the distinct media files a served set names may take in the media folder together.</summary>
    public const long MaxMediaBytes = 64L * 1024 * 1024;

    public string? sequenceTypeText;
    public string? matchType;
    public string? scene;
    public bool isTextSet;
    public List<TrainingItem> trainingSet = new();
    public int repetitions = DefaultRepetitions;

    /// <summary>
    /// Reads the set and its items, then loads the units' media (each file decoded once, shared by the units
    /// that name it) and prepares each item. Every member is read before any is assigned, so a set that fails
    /// leaves this record as it was. A set past <see cref="MaxItems"/>, <see cref="TrainingItem.MaxUnits"/> or
    /// <see cref="MaxMediaBytes"/> is refused before anything is decoded.
    /// </summary>
    public void Unpack(JsonNode? json)
    {
        var obj = DTOUtils.RequireObject(json);
        var newSequenceTypeText = DTOUtils.ReadText(obj, "sequenceTypeText");
        var newMatchType = DTOUtils.ReadText(obj, "matchType");
        var newScene = DTOUtils.ReadText(obj, "scene");
        var newIsTextSet = DTOUtils.ReadBool(obj, "isTextSet");
        var newRepetitions = DTOUtils.ReadInt(obj, "repetitions", DefaultRepetitions);
        if (obj["trainingSet"] is JsonArray { Count: > MaxItems } tooMany)
            throw new DtoFormatException(tooMany.GetPath(), $"the set holds {tooMany.Count} items; at most {MaxItems} are accepted");
        var items = DTOUtils.ToDtoArray<TrainingItem>(obj["trainingSet"]).ToList();

        var mediaBytes = MediaBytes(items);
        if (mediaBytes > MaxMediaBytes)
            throw new DtoFormatException(obj.GetPath() + ".trainingSet",
                $"the set's media files take {mediaBytes} bytes; at most {MaxMediaBytes} are accepted");

        var media = new SetMedia();
        foreach (var item in items)
        {
            item.LoadResources(media);
            item.InitItem();
        }

        sequenceTypeText = newSequenceTypeText;
        matchType = newMatchType;
        scene = newScene;
        isTextSet = newIsTextSet;
        repetitions = newRepetitions;
        trainingSet = items;
    }

    /// <summary>The bytes of the distinct media files the units name that are present in the media folder.</summary>
    private static long MediaBytes(List<TrainingItem> items)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var unit in items.SelectMany(item => item.AllUnits()))
        {
            if (MediaHelper.FileNameFromURL(unit.imagePath) is { } picture) names.Add(picture);
            if (MediaHelper.FileNameFromURL(unit.audioPath) is { } sound) names.Add(sound);
        }
        long total = 0;
        foreach (var name in names) total += MediaHelper.MediaFileLength(name);
        return total;
    }
}
