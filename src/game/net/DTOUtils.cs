using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace REST;

/// <summary>
/// A served JSON answer that does not have the shape a record needs. <see cref="Member"/> is the JSON path of
/// the offending member (e.g. "$.trainingSet[0].displaySet[1].text").
/// </summary>
public sealed class DtoFormatException : FormatException
{
    public DtoFormatException(string member, string problem)
        : base($"{member}: {problem}")
    {
        Member = member;
        Problem = problem;
    }

    public string Member { get; }
    public string Problem { get; }
}

/// <summary>Reading served JSON into transfer records, with errors that name the member at fault.</summary>
public static class DTOUtils
{
    /// <summary>
    /// One record per element of a JSON array, in order; an empty array for anything that is not an array
    /// (no token, an object, a plain value). A failing element fails the whole call.
    /// </summary>
    public static T[] ToDtoArray<T>(JsonNode? root) where T : IDataTransferObject, new()
    {
        if (root is not JsonArray array) return Array.Empty<T>();
        var result = new T[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            var record = new T();
            record.Unpack(array[i]);
            result[i] = record;
        }
        return result;
    }

    /// <summary>The node as an object, or a failure naming where an object was expected.</summary>
    public static JsonObject RequireObject(JsonNode? node, string? pathIfMissing = null) =>
        node as JsonObject ?? throw new DtoFormatException(node?.GetPath() ?? pathIfMissing ?? "$", $"expected a JSON object, found {Describe(node)}");

    /// <summary>
    /// A member read as text: a JSON string unchanged, a number or boolean in its JSON form, JSON null or an
    /// absent member gives no value. Objects and arrays are not texts.
    /// </summary>
    public static string? ReadText(JsonObject obj, string key)
    {
        var node = obj[key];
        if (node is null) return null;
        if (node is JsonValue value)
        {
            switch (value.GetValueKind())
            {
                case JsonValueKind.String: return value.GetValue<string>();
                case JsonValueKind.Number:
                case JsonValueKind.True:
                case JsonValueKind.False:
                    return value.ToJsonString();
            }
        }
        throw Wrong(obj, key, node, "a text");
    }

    /// <summary>Like <see cref="ReadText"/>, but the member must be present (JSON null counts as present and gives no value).</summary>
    public static string? RequireText(JsonObject obj, string key)
    {
        if (!obj.ContainsKey(key)) throw Missing(obj, key);
        return ReadText(obj, key);
    }

    /// <summary>A member read as bool must be a JSON boolean; absent or JSON null gives <paramref name="whenMissing"/>.</summary>
    public static bool ReadBool(JsonObject obj, string key, bool whenMissing = false)
    {
        var node = obj[key];
        if (node is null) return whenMissing;
        return node.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Wrong(obj, key, node, "a JSON boolean"),
        };
    }

    public static bool RequireBool(JsonObject obj, string key)
    {
        if (obj[key] is null) throw Missing(obj, key);
        return ReadBool(obj, key);
    }

    /// <summary>A whole number, as a JSON number or a text holding one; absent or JSON null gives <paramref name="whenMissing"/>.</summary>
    public static int ReadInt(JsonObject obj, string key, int whenMissing = 0)
    {
        var node = obj[key];
        if (node is null) return whenMissing;
        if (node is JsonValue value)
        {
            var kind = value.GetValueKind();
            if (kind == JsonValueKind.Number && value.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue)
                return (int)d;
            if (kind == JsonValueKind.String && int.TryParse(value.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
                return parsed;
        }
        throw Wrong(obj, key, node, "a whole number");
    }

    /// <summary>An array of texts; absent or not an array gives an empty list when optional, a failure when required.</summary>
    public static List<string?> ReadTextArray(JsonObject obj, string key, bool required = false)
    {
        var node = obj[key];
        if (node is not JsonArray array)
        {
            if (!required) return new List<string?>();
            throw node is null ? Missing(obj, key) : Wrong(obj, key, node, "an array of texts");
        }
        var result = new List<string?>(array.Count);
        for (var i = 0; i < array.Count; i++)
        {
            var element = array[i];
            if (element is null) { result.Add(null); continue; }
            if (element is not JsonValue v || v.GetValueKind() is not (JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False))
                throw new DtoFormatException(element.GetPath(), $"expected a text, found {Describe(element)}");
            result.Add(v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString());
        }
        return result;
    }

    private static DtoFormatException Missing(JsonObject obj, string key) =>
        new(MemberPath(obj, key), "required member is missing");

    private static DtoFormatException Wrong(JsonObject obj, string key, JsonNode node, string expected) =>
        new(node.GetPath(), $"expected {expected}, found {Describe(node)}");

    private static string MemberPath(JsonObject obj, string key) => obj.GetPath() + "." + key;

    private static string Describe(JsonNode? node) => node is null ? "null" : node.GetValueKind() switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
