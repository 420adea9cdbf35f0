using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace REST;

/// <summary>
/// Reading served JSON into transfer records, with errors that name the member at fault. A malformed document
/// fails one way only: <see cref="Parse"/> with a <see cref="JsonException"/>, an unpack with a
/// <see cref="DtoFormatException"/> (also for a member given twice or text that is not valid UTF-16).
/// </summary>
public static class DTOUtils
{
    // Duplicate members are refused while parsing instead of when an object is first read.
    private static readonly JsonDocumentOptions StrictDocument = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// A whole JSON document, read strictly: a member given twice, or a name or text holding a lone surrogate
    /// (an escape such as "\ud800" without its pair), fails here with a <see cref="JsonException"/>, so the tree
    /// handed on can be read and written again without surprises.
    /// </summary>
    public static JsonNode? Parse(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: StrictDocument);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // The duplicate check reads every member name, and a name with a lone surrogate fails there.
            throw new JsonException(ex.Message, ex);
        }
        CheckText(root);
        return root;
    }

    private static void CheckText(JsonNode? root)
    {
        var pending = new Stack<JsonNode>();
        if (root is not null) pending.Push(root);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            try
            {
                switch (node)
                {
                    case JsonObject obj:
                        foreach (var (_, child) in obj)
                            if (child is not null) pending.Push(child);
                        break;
                    case JsonArray array:
                        foreach (var child in array)
                            if (child is not null) pending.Push(child);
                        break;
                    case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                        value.GetValue<string>();
                        break;
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
            {
                throw new JsonException($"{node.GetPath()}: {ex.Message}", ex);
            }
        }
    }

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
    public static JsonObject RequireObject(JsonNode? node, string? pathIfMissing = null)
    {
        if (node is not JsonObject obj)
            throw new DtoFormatException(node?.GetPath() ?? pathIfMissing ?? "$", $"expected a JSON object, found {Describe(node)}");
        // A lazily parsed object reads its member names on first use; a name given twice or holding a lone
        // surrogate fails there, and is reported here as the format failure it is.
        try
        {
            _ = obj.Count;
        }
        catch (ArgumentException)
        {
            throw new DtoFormatException(obj.GetPath(), "a member is given twice");
        }
        catch (InvalidOperationException ex)
        {
            throw new DtoFormatException(obj.GetPath(), "a member name is not valid text (" + ex.Message + ")");
        }
        return obj;
    }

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
                case JsonValueKind.String: return ReadString(value);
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
            if (kind == JsonValueKind.String && int.TryParse(ReadString(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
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
            result.Add(v.GetValueKind() == JsonValueKind.String ? ReadString(v) : v.ToJsonString());
        }
        return result;
    }

    /// <summary>A JSON string's text; a lone surrogate escape is a format failure, not an invalid operation.</summary>
    private static string ReadString(JsonValue value)
    {
        try
        {
            return value.GetValue<string>();
        }
        catch (InvalidOperationException ex)
        {
            throw new DtoFormatException(value.GetPath(), "the text is not valid UTF-16 (" + ex.Message + ")");
        }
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
