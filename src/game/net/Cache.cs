using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Borvi.Engine.Core;

namespace REST;

/// <summary>
/// The on-device store of GET answers: one JSON array file, rewritten in full on every addition.
/// A lookup never serves a stale record.
/// </summary>
public sealed class Cache
{
    /// <summary>The file name, appended directly to the persistent data folder's path.</summary>
    public const string FileName = "/content_cache.json";
    public const string MissingFileWarning = "Source file not found!";

    // Letters of every script as they are (UTF-8), not as \u escapes: the file is a third of the size for Hebrew content.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string storageLocation;
    private readonly Dictionary<string, CacheRecord> storage = new(StringComparer.Ordinal);
    // Each held record's file element, by address; the record it was made from tells whether it still holds.
    private readonly Dictionary<string, (CacheRecord record, byte[] bytes)> encoded = new(StringComparer.Ordinal);

    public Cache(string sourceFile)
    {
        storageLocation = sourceFile ?? throw new ArgumentNullException(nameof(sourceFile));
        Load();
    }

    public string StorageLocation => storageLocation;

    /// <summary>Records held in memory, stale ones that no lookup has removed yet included.</summary>
    public int Count => storage.Count;

    public void Add(CacheRecord record)
    {
        storage[record.Uri] = record;
        Save();
    }

    public CacheRecord? CacheLookup(string uri)
    {
        if (!storage.TryGetValue(uri, out var record)) return null;
        if (!record.Expired) return record;
        storage.Remove(uri);
        encoded.Remove(uri);
        return null;
    }

    /// <summary>
    /// Writes every record to a fresh file beside the cache file and then moves it into place,
    /// so an interrupted write or a full disk leaves the previous file whole.
    /// </summary>
    public void Save()
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(storageLocation));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var temporary = storageLocation + ".new";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                stream.WriteByte((byte)'[');
                var first = true;
                foreach (var record in storage.Values)
                {
                    if (!first) stream.WriteByte((byte)',');
                    first = false;
                    stream.Write(Encoded(record));
                }
                stream.WriteByte((byte)']');
            }
            // The move swaps the files in one step. No flush to the device: it would double the cost of every
            // stored answer, and a file cut by a power loss is only set aside at the next start.
            File.Move(temporary, storageLocation, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>A record's file element, made once: records do not change, and the file is rewritten often.</summary>
    private byte[] Encoded(CacheRecord record)
    {
        if (encoded.TryGetValue(record.Uri, out var made) && ReferenceEquals(made.record, record)) return made.bytes;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("uri", record.Uri);
            writer.WriteString("expires", record.Expires);
            writer.WritePropertyName("data");
            if (record.Data is null) writer.WriteNullValue();
            else record.Data.WriteTo(writer);
            writer.WriteEndObject();
        }
        var bytes = buffer.WrittenSpan.ToArray();
        encoded[record.Uri] = (record, bytes);
        return bytes;
    }

    private void Load()
    {
        if (!File.Exists(storageLocation))
        {
            GameEngine.CurrentOrNull?.Log.Warning(MissingFileWarning);
            return;
        }

        List<CacheRecord> records;
        try
        {
            records = Parse(File.ReadAllText(storageLocation, Encoding.UTF8));
        }
        catch (Exception ex)
        {
            // Whatever makes the file unreadable as the cache (a cut write, a member given twice, text that is not
            // valid UTF-16, an impossible date), the answer is the same: keep the file aside and start empty.
            SetAside(ex);
            return;
        }

        foreach (var record in records)
            if (!record.Expired) storage[record.Uri] = record;
    }

    private static List<CacheRecord> Parse(string text)
    {
        if (DTOUtils.Parse(text) is not JsonArray array)
            throw new FormatException("the file does not hold a JSON array");
        var records = new List<CacheRecord>(array.Count);
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is not JsonObject element)
                throw new FormatException($"element {i} is not an object");
            var uri = element["uri"] is JsonValue u && u.GetValueKind() == JsonValueKind.String
                ? u.GetValue<string>()
                : throw new FormatException($"element {i} has no \"uri\" text");
            if (element["expires"] is not JsonValue e || e.GetValueKind() != JsonValueKind.String || !e.TryGetValue<DateTime>(out var expires))
                throw new FormatException($"element {i} has no readable \"expires\" date");
            if (!element.ContainsKey("data"))
                throw new FormatException($"element {i} has no \"data\"");
            var data = element["data"];
            element.Remove("data"); // detach so the record owns its token
            if (expires.Kind == DateTimeKind.Local) expires = expires.ToUniversalTime();
            records.Add(new CacheRecord(uri, data, expires));
        }
        return records;
    }

    /// <summary>Keeps an unreadable file under another name so nothing is lost, and starts empty.</summary>
    private void SetAside(Exception reason)
    {
        var keptAs = $"{storageLocation}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (var n = 1; File.Exists(keptAs); n++) keptAs = $"{storageLocation}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        string outcome;
        try
        {
            File.Move(storageLocation, keptAs);
            outcome = $"it was kept as {Path.GetFileName(keptAs)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            outcome = $"it could not be moved aside ({ex.Message}) and will be replaced by the next save";
        }
        GameEngine.CurrentOrNull?.Log.Warning(
            $"The response cache file could not be read ({reason.Message}); starting with an empty cache, {outcome}.");
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
