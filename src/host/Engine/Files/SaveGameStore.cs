using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Borvi.Engine.Core;
using Borvi.Engine.Diagnostics;

namespace Borvi.Engine.Files;

/// <summary>
/// The save-game serializer: values stored under identifiers, one small JSON file per identifier in one folder
/// (the current player profile's). The file form is described in docs/save-format.md; it carries
/// <see cref="FormatVersion"/>, so a later release can tell today's saves from its own.
/// Every save replaces the whole file in one rename after flushing the new one (<see cref="AtomicFile"/>), so a
/// crash or a kill leaves either the old or the new value. A file that cannot be read is moved aside, never
/// deleted, with a warning naming where it went.
/// </summary>
public sealed class SaveGameStore
{
    public const string FormatName = "BorviGame save";
    public const int FormatVersion = 1;
    public const string FileExtension = ".save";

    // Keeps file names well inside every file system's limit; longer identifiers end in a hash of the whole.
    private const int MaxReadableNameLength = 120;

    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
        // Hebrew and Russian texts stay readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly EngineLog? _log;
    private readonly Func<DateTime> _clock;

    public SaveGameStore(string folder, EngineLog? log = null, Func<DateTime>? utcClock = null)
    {
        Folder = Path.GetFullPath(folder);
        _log = log;
        _clock = utcClock ?? (() => DateTime.UtcNow);
    }

    public string Folder { get; }

    /// <summary>Whether a value is stored under <paramref name="identifier"/> (readable or not).</summary>
    public bool Exists(string identifier) => File.Exists(PathOf(identifier));

    /// <summary>
    /// The value stored under <paramref name="identifier"/>, or <paramref name="defaultValue"/> when nothing is.
    /// A stored value that cannot be read as <typeparamref name="T"/> is kept aside (see the class) and
    /// <see cref="SaveDataException"/> is thrown; the identifier is then empty.
    /// </summary>
    public T Load<T>(string identifier, T defaultValue)
    {
        var path = PathOf(identifier);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException) { return defaultValue; }
        catch (DirectoryNotFoundException) { return defaultValue; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable for now (permissions, a locked file): leave it where it is.
            throw new SaveDataException(identifier, ex.Message, null, ex);
        }

        string reason;
        Exception? cause = null;
        try
        {
            if (TryRead(identifier, bytes, out T value, out reason)) return value;
            if (reason.StartsWith(OtherKind, StringComparison.Ordinal))
            {
                // A sound value of another kind is not damage: it stays for the reader that stored it.
                var error = new SaveDataException(identifier, reason, null);
                _log?.Warning(error.Message);
                throw error;
            }
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            reason = ex.Message;
            cause = ex;
        }
        throw Damaged(identifier, path, reason, cause);
    }

    /// <summary>The stored value, or the type's default when nothing is stored.</summary>
    public T? Load<T>(string identifier) => Load<T?>(identifier, default);

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="identifier"/>, replacing what was there. Answers false,
    /// with an error in the log, when it could not be written; the previous value is then still in place.
    /// </summary>
    public bool Save<T>(string identifier, T value)
    {
        var bytes = Encode(identifier, value);
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllBytes(PathOf(identifier), bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not save '{identifier}' ({ex.Message}); the previous value is kept.");
            return false;
        }
    }

    /// <summary>Removes the value stored under <paramref name="identifier"/>; nothing happens when none is.</summary>
    public void Delete(string identifier)
    {
        try
        {
            File.Delete(PathOf(identifier));
        }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>The file that holds the value of <paramref name="identifier"/>.</summary>
    public string PathOf(string identifier) => Path.Combine(Folder, FileNameOf(identifier));

    /// <summary>
    /// The file name of an identifier: lower-case ASCII letters, digits, '_', '-' and (not first) '.' stay; an
    /// upper-case letter becomes '^' and its lower-case form, so names differing only in case never meet on a
    /// file system that ignores case; every other character becomes '%' and the hex of its UTF-8 bytes.
    /// </summary>
    public static string FileNameOf(string identifier)
    {
        if (string.IsNullOrEmpty(identifier)) throw new ArgumentException("A save identifier cannot be empty.", nameof(identifier));
        var name = new StringBuilder(identifier.Length + 8);
        Span<byte> utf8 = stackalloc byte[4];
        for (var i = 0; i < identifier.Length; i++)
        {
            var c = identifier[i];
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '-' || c == '.' && i > 0) name.Append(c);
            else if (c is >= 'A' and <= 'Z') name.Append('^').Append(char.ToLowerInvariant(c));
            else
            {
                var length = char.IsSurrogatePair(identifier, i)
                    ? Encoding.UTF8.GetBytes(identifier.AsSpan(i++, 2), utf8)
                    : Encoding.UTF8.GetBytes(identifier.AsSpan(i, 1), utf8);
                foreach (var b in utf8[..length]) name.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }
        if (name.Length > MaxReadableNameLength)
        {
            var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(identifier)), 0, 8);
            name.Length = MaxReadableNameLength - hash.Length - 1;
            name.Append('~').Append(hash);
        }
        return name.Append(FileExtension).ToString();
    }

    internal static byte[] Encode<T>(string identifier, T value)
    {
        var document = new JsonObject
        {
            ["format"] = FormatName,
            ["version"] = FormatVersion,
            // Which release wrote it (the format version says how to read it; this says who wrote it).
            ["game"] = GameVersion.Current,
            ["id"] = identifier,
            ["value"] = JsonSerializer.SerializeToNode(value, s_json),
        };
        return Encoding.UTF8.GetBytes(document.ToJsonString(s_json) + "\n");
    }

    private static bool TryRead<T>(string identifier, byte[] bytes, out T value, out string reason)
    {
        value = default!;
        if (JsonNode.Parse(bytes) is not JsonObject document) { reason = "not a save file"; return false; }
        if (document["format"]?.GetValueKind() != JsonValueKind.String || (string?)document["format"] != FormatName)
        {
            reason = "not a save file";
            return false;
        }
        if (document["version"] is not JsonValue versionNode || !versionNode.TryGetValue(out int version) || version < 1)
        {
            reason = "no format version";
            return false;
        }
        if (version > FormatVersion)
        {
            reason = $"written in format {version}, newer than this game's {FormatVersion}";
            return false;
        }
        if ((string?)document["id"] != identifier)
        {
            reason = "the file belongs to another identifier";
            return false;
        }
        if (!document.TryGetPropertyValue("value", out var node)) { reason = "no value"; return false; }
        if (node is not null && KindOf(typeof(T)) is { } kinds && !kinds.Contains(node.GetValueKind()))
        {
            reason = $"{OtherKind} {node.GetValueKind()}, not a {(Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T)).Name}";
            return false;
        }
        var read = node is null ? default : node.Deserialize<T>(s_json);
        if (read is null && default(T) is not null) { reason = $"no {typeof(T).Name} in it"; return false; }
        value = read!;
        reason = "";
        return true;
    }

    private const string OtherKind = "it holds a";

    // The JSON kinds a simple type is stored as; none for records, whose every mismatch counts as damage.
    private static JsonValueKind[]? KindOf(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool)) return [JsonValueKind.True, JsonValueKind.False];
        if (type == typeof(string)) return [JsonValueKind.String];
        if (type.IsEnum) return [JsonValueKind.String, JsonValueKind.Number];
        if (type.IsPrimitive || type == typeof(decimal)) return [JsonValueKind.Number];
        return null;
    }

    private SaveDataException Damaged(string identifier, string path, string reason, Exception? cause)
    {
        string? aside = null;
        try
        {
            aside = AtomicFile.KeepAside(path, _clock());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason += $"; it could not be moved aside: {ex.Message}";
        }
        var error = new SaveDataException(identifier, reason, aside, cause);
        _log?.Warning(error.Message);
        return error;
    }
}
