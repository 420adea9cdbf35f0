/*
 * Checks the parsed JSON of a training set and collects the media names it uses. Validate tests
 * the top-level members, then passes each unit to ValidateUnit together with one shared list and
 * one shared set, so a name is listed once, where it first occurs. The first violation throws a
 * ContentFileException, and no partial list is returned. ContentLibrary builds its media list from
 * the result and later calls Units on a clone to turn the names into addresses.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Borvi.Server.Content;

/// <summary>Checks a stored training set: the members the game reads, their types, and that every named media file exists.</summary>
static class TrainingSetValidator
{
    /// <summary>
    /// ContentLibrary rewrites the same members when rendering, so a name added here is checked,
    /// listed and turned into an address alike. Within a unit, the image is listed before the
    /// audio.
    /// </summary>
    public static readonly string[] MediaMembers = ["imagePath", "audioPath"];
    /// <summary>
    /// This order decides first use within an item: display media come before match media, then
    /// negative media.
    /// </summary>
    static readonly string[] UnitLists = ["displaySet", "matchSet", "negativeSet"];
    static readonly HashSet<string> SequenceTypes = ["LetterMatch", "ItemMatch", "SequenceMatch", "SentenceMatch"];
    static readonly HashSet<string> MatchTypes = ["FirstItem", "LastItem", "MiddleItem", "FullSet", "AnyItem", "MissingItem"];

    /// <summary>Validates and answers the media names in first-use order.</summary>
    public static IReadOnlyList<string> Validate(JsonNode? node, ContentLibrary library, string file)
    {
        if (node is not JsonObject set)
            throw new ContentFileException(file, "(root)", "a training set must be a JSON object");
        RequireName(set, "sequenceTypeText", SequenceTypes, file);
        RequireName(set, "matchType", MatchTypes, file);
        if (set["scene"] is not JsonValue scene || !scene.TryGetValue<string>(out var sceneName) || sceneName.Length == 0)
            throw new ContentFileException(file, "scene", "must name the challenge scene");
        OptionalFlag(set, "isTextSet", file, "isTextSet");
        // Absent or null passes. The kind test comes first because AsValue throws on an array or
        // object; TryGetValue then refuses 2.5 and numbers beyond the int range, and the last test
        // refuses 0.
        if (set["repetitions"] is { } repetitions && (repetitions.GetValueKind() != JsonValueKind.Number
            || !repetitions.AsValue().TryGetValue<int>(out var count) || count < 1))
            throw new ContentFileException(file, "repetitions", "must be a whole number of at least 1");
        if (set["trainingSet"] is not JsonArray items || items.Count == 0)
            throw new ContentFileException(file, "trainingSet", "must be a non-empty array of training items");

        var media = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is not JsonObject item)
                throw new ContentFileException(file, $"trainingSet[{i}]", "must be an object");
            foreach (var listName in UnitLists)
            {
                var element = $"trainingSet[{i}].{listName}";
                // A missing list is only skipped here; the check after this loop decides which
                // lists an item needs.
                if (item[listName] is null)
                    continue;
                if (item[listName] is not JsonArray units)
                    throw new ContentFileException(file, element, "must be an array of units");
                for (var u = 0; u < units.Count; u++)
                    ValidateUnit(units[u], $"{element}[{u}]", library, file, media, seen);
            }
            // An item with one display unit and no matchSet gets through the loop and fails here,
            // while negativeSet may be absent or empty.
            if (item["displaySet"] is not JsonArray { Count: > 0 } || item["matchSet"] is not JsonArray { Count: > 0 })
                throw new ContentFileException(file, $"trainingSet[{i}]", "needs at least one display unit and one match unit");
        }
        return media;
    }

    /// <summary>Every unit object of a (validated) training set.</summary>
    public static IEnumerable<JsonObject> Units(JsonNode set)
    {
        // Runs lazily and skips wrong shapes instead of throwing. The yielded units are live nodes
        // of the given tree, so a caller may set their members while iterating, but must not add
        // or remove units in the lists being walked.
        if (set["trainingSet"] is not JsonArray items)
            yield break;
        foreach (var item in items.OfType<JsonObject>())
            foreach (var listName in UnitLists)
                if (item[listName] is JsonArray units)
                    foreach (var unit in units.OfType<JsonObject>())
                        yield return unit;
    }

    static void ValidateUnit(JsonNode? node, string element, ContentLibrary library, string file, List<string> media, HashSet<string> seen)
    {
        if (node is not JsonObject unit)
            throw new ContentFileException(file, element, "must be a unit object");
        if (unit["text"] is { } text && text.GetValueKind() != JsonValueKind.String)
            throw new ContentFileException(file, element + ".text", "must be a string");
        OptionalFlag(unit, "omitFromSet", file, element + ".omitFromSet");
        foreach (var member in MediaMembers)
        {
            if (unit[member] is not { } value)
                continue;
            // The name's form is tested before the disk lookup, so a value like sub/a.png is
            // reported as a bad name, not as a missing file.
            if (value.GetValueKind() != JsonValueKind.String || !value.AsValue().TryGetValue<string>(out var name)
                || !ContentNames.MediaFile().IsMatch(name))
                throw new ContentFileException(file, $"{element}.{member}", "must be a plain media file name such as he_letter_alef.png");
            if (library.FindMedia(name) is null)
                throw new ContentFileException(file, $"{element}.{member}", $"media file {name} is missing from the media folder");
            // Units naming a.png, b.ogg and a.png again give the list a.png, b.ogg.
            if (seen.Add(name))
                media.Add(name);
        }
    }

    static void RequireName(JsonObject set, string member, HashSet<string> allowed, string file)
    {
        // Matching is case-sensitive, so "fullset" is refused where "FullSet" passes; an absent
        // member is refused as well.
        if (set[member] is not JsonValue value || !value.TryGetValue<string>(out var name) || !allowed.Contains(name))
            throw new ContentFileException(file, member, "must be one of " + string.Join(", ", allowed));
    }

    static void OptionalFlag(JsonObject owner, string member, string file, string element)
    {
        // Absent or null passes, but the string "true" is refused.
        if (owner[member] is { } value && value.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            throw new ContentFileException(file, element, "must be true or false");
    }
}
