using System.Collections.Concurrent;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Borvi.Server.Content;

/// <summary>A content file that does not have the form the game needs.</summary>
public sealed class ContentFileException(string file, string element, string message)
    : Exception($"{file}: {element}: {message}")
{
    public string File { get; } = file;

    public string Element { get; } = element;
}

public enum LookupStatus
{
    Found,
    NotFound,
    Invalid,
}

public readonly record struct ContentAnswer(LookupStatus Status, byte[]? Json = null, string? Problem = null);

/// <summary>
/// Content kept as files under one root: "sets/{key}/{language}.json", "packs/{pack}/{language}.json" and a flat "media" folder.
/// Files are validated when first read and re-read when they change, so publishing a level is copying files.
/// </summary>
public sealed class ContentLibrary
{
    static readonly TimeSpan RecheckInterval = TimeSpan.FromSeconds(1);
    static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    const int MaxRenderedBases = 16;

    readonly ConcurrentDictionary<string, CachedDocument> _documents = new(StringComparer.Ordinal);
    readonly TimeProvider _time;

    public ContentLibrary(string root, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        Root = Path.GetFullPath(root);
        MediaDirectory = Path.Combine(Root, "media");
    }

    public string Root { get; }

    public string MediaDirectory { get; }

    /// <summary>A training set with its media names turned into absolute addresses under <paramref name="baseAddress"/>.</summary>
    public ContentAnswer GetTrainingSet(string key, string language, string baseAddress) =>
        Answer(SetPath(key, language), TrainingSetValidator.Validate, RenderKind.TrainingSet, baseAddress);

    /// <summary>The media addresses of a training set, in first-use order, as {"fileList": [...]}.</summary>
    public ContentAnswer GetMediaList(string key, string language, string baseAddress) =>
        Answer(SetPath(key, language), TrainingSetValidator.Validate, RenderKind.MediaList, baseAddress);

    /// <summary>The sections of a level pack as served.</summary>
    public ContentAnswer GetPack(string pack, string language) =>
        Answer(Path.Combine(Root, "packs", pack, language + ".json"), PackValidator.Validate, RenderKind.AsStored, "");

    /// <summary>The full path of a media file, or none when the name is not a plain media name or the file is absent.</summary>
    public string? FindMedia(string fileName)
    {
        if (!ContentNames.MediaFile().IsMatch(fileName))
            return null;
        var path = Path.GetFullPath(Path.Combine(MediaDirectory, fileName));
        if (!path.StartsWith(MediaDirectory + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        return File.Exists(path) ? path : null;
    }

    /// <summary>Reads and checks every content file; the problems found, one text per file.</summary>
    public IReadOnlyList<string> ValidateAll()
    {
        var problems = new List<string>();
        void Check(string folder, Func<JsonNode?, ContentLibrary, string, IReadOnlyList<string>> validator)
        {
            var directory = Path.Combine(Root, folder);
            if (!Directory.Exists(directory))
                return;
            foreach (var file in Directory.EnumerateFiles(directory, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                try
                {
                    Load(file, validator);
                }
                catch (ContentFileException error)
                {
                    problems.Add(error.Message);
                }
            }
        }
        Check("sets", TrainingSetValidator.Validate);
        Check("packs", PackValidator.Validate);
        return problems;
    }

    string SetPath(string key, string language) => Path.Combine(Root, "sets", key, language + ".json");

    ContentAnswer Answer(string path, Func<JsonNode?, ContentLibrary, string, IReadOnlyList<string>> validator,
        RenderKind kind, string baseAddress)
    {
        CachedDocument? document;
        try
        {
            document = Load(path, validator);
        }
        catch (ContentFileException error)
        {
            return new ContentAnswer(LookupStatus.Invalid, Problem: error.Message);
        }
        if (document is null)
            return new ContentAnswer(LookupStatus.NotFound);
        return new ContentAnswer(LookupStatus.Found, document.Rendered(kind, baseAddress));
    }

    CachedDocument? Load(string path, Func<JsonNode?, ContentLibrary, string, IReadOnlyList<string>> validator)
    {
        var now = _time.GetTimestamp();
        if (_documents.TryGetValue(path, out var cached))
        {
            if (_time.GetElapsedTime(cached.CheckedAt, now) < RecheckInterval)
                return cached;
            var stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
            if (stamp == cached.LastWrite)
            {
                cached.CheckedAt = now;
                return cached;
            }
            _documents.TryRemove(path, out _);
        }

        if (!File.Exists(path))
            return null;
        var lastWrite = File.GetLastWriteTimeUtc(path);
        var relative = Path.GetRelativePath(Root, path);
        JsonNode? node;
        try
        {
            // Editors on Windows often start UTF-8 files with a byte order mark, which the JSON reader does not accept.
            var bytes = File.ReadAllBytes(path);
            var text = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsSpan(Utf8Bom.Length) : bytes;
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException error)
        {
            throw new ContentFileException(relative, $"line {error.LineNumber + 1}", "not valid JSON: " + error.Message);
        }
        var media = validator(node, this, relative);
        var document = new CachedDocument(node!, media, lastWrite) { CheckedAt = now };
        _documents[path] = document;
        return document;
    }

    enum RenderKind
    {
        AsStored,
        TrainingSet,
        MediaList,
    }

    sealed class CachedDocument(JsonNode node, IReadOnlyList<string> media, DateTime lastWrite)
    {
        // Hebrew and Cyrillic stay readable in the answers instead of becoming \u escapes.
        static readonly JsonSerializerOptions Output = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

        readonly ConcurrentDictionary<(RenderKind, string), byte[]> _rendered = new();

        public DateTime LastWrite { get; } = lastWrite;

        public long CheckedAt { get; set; }

        public byte[] Rendered(RenderKind kind, string baseAddress)
        {
            if (_rendered.TryGetValue((kind, baseAddress), out var bytes))
                return bytes;
            // The base comes from the request's host; keep only a few so odd hosts cannot fill memory.
            if (_rendered.Count >= MaxRenderedBases)
                _rendered.Clear();
            bytes = kind switch
            {
                RenderKind.TrainingSet => RenderSet(baseAddress),
                RenderKind.MediaList => RenderMediaList(baseAddress),
                _ => JsonSerializer.SerializeToUtf8Bytes(node, Output),
            };
            _rendered[(kind, baseAddress)] = bytes;
            return bytes;
        }

        byte[] RenderSet(string baseAddress)
        {
            var copy = node.DeepClone();
            foreach (var unit in TrainingSetValidator.Units(copy))
            {
                foreach (var member in TrainingSetValidator.MediaMembers)
                {
                    if (unit[member] is JsonValue value && value.TryGetValue<string>(out var name))
                        unit[member] = MediaAddress(baseAddress, name);
                }
            }
            return JsonSerializer.SerializeToUtf8Bytes(copy, Output);
        }

        byte[] RenderMediaList(string baseAddress)
        {
            var list = new JsonArray();
            foreach (var name in media)
                list.Add(MediaAddress(baseAddress, name));
            return JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["fileList"] = list }, Output);
        }

        static string MediaAddress(string baseAddress, string name) => baseAddress + "/media/" + Uri.EscapeDataString(name);
    }
}
