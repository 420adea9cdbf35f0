using System.Numerics;
using System.Text.Json;
using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Audio;

/// <summary>A named audio event as authored: one clip, or a bank from which each firing draws one at random.</summary>
public sealed class AudioEventDefinition
{
    public string Name { get; set; } = "";
    public List<string> Clips { get; set; } = new();
    public float Volume { get; set; } = 1f;
    /// <summary>Positioned at the firing point (true) or flat (false).</summary>
    public bool Spatial { get; set; } = true;
}

/// <summary>
/// The audio event layer: code fires a name at a position, the data decides what sounds.
/// Definitions come from "audio/events.json" in the content folder (loaded on first use) and from any
/// <see cref="AudioEventBank"/> in the open scenes. A name with no definition sounds nothing.
/// File format: <c>{ "events": [ { "name": "PlayerJump", "clips": ["audio/jump.wav"], "volume": 0.8 } ] }</c>.
/// </summary>
public static class AudioEvents
{
    public const string DefaultFile = "audio/events.json";

    private static readonly JsonSerializerOptions DefinitionJson = new() { PropertyNameCaseInsensitive = true };

    private sealed class Registry
    {
        public readonly Dictionary<string, AudioEventDefinition> Definitions = new(StringComparer.Ordinal);
        public readonly Dictionary<string, AudioClip?> Clips = new(StringComparer.Ordinal);
        public readonly HashSet<string> Unknown = new(StringComparer.Ordinal);
        public readonly List<string> Fired = new();
        public bool DefaultLoaded;
    }

    private static Registry For(GameEngine engine)
    {
        var r = engine.Services.GetOrCreate<Registry>();
        if (!r.DefaultLoaded)
        {
            r.DefaultLoaded = true;
            try
            {
                var path = ContentFiles.Resolve(DefaultFile);
                if (File.Exists(path)) foreach (var d in Parse(File.ReadAllText(path), DefaultFile)) r.Definitions[d.Name] = d;
            }
            catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IOException)
            {
                engine.Log.Error(ex.Message);
            }
        }
        return r;
    }

    /// <summary>Names fired so far in this engine (most recent last), for tests and diagnostics.</summary>
    public static IReadOnlyList<string> Fired => For(GameEngine.Current).Fired;

    public static void Define(AudioEventDefinition definition) => For(GameEngine.Current).Definitions[definition.Name] = definition;

    public static bool IsDefined(string name) => For(GameEngine.Current).Definitions.ContainsKey(name);

    /// <summary>Fires a named audio event at a world position; answers the voice started, if any.</summary>
    public static Voice? Fire(string name, Vector3? position = null)
    {
        var engine = GameEngine.Current;
        var r = For(engine);
        r.Fired.Add(name);
        if (r.Fired.Count > 256) r.Fired.RemoveAt(0);
        if (!r.Definitions.TryGetValue(name, out var def) || def.Clips.Count == 0)
        {
            if (r.Unknown.Add(name)) engine.Log.Diagnostic($"Audio event '{name}' has no sound bound to it.");
            return null;
        }
        var path = def.Clips.Count == 1 ? def.Clips[0] : def.Clips[engine.Random.Range(0, def.Clips.Count)];
        var clip = LoadClip(engine, r, path);
        if (clip is null) return null;
        return AudioSystem.For(engine).PlayOnce(clip, def.Spatial ? position : null, def.Volume);
    }

    public static Voice? Fire(string name, Transform at) => Fire(name, at.Position);

    /// <summary>Mutes or unmutes everything the audio layer plays.</summary>
    public static void SetMuted(bool muted) => AudioSystem.For(GameEngine.Current).Muted = muted;

    private static AudioClip? LoadClip(GameEngine engine, Registry r, string path)
    {
        if (r.Clips.TryGetValue(path, out var cached)) return cached;
        AudioClip? clip = null;
        try { clip = ContentFiles.Audio(path); }
        catch (Exception ex) when (ex is AssetLoadException or ArgumentException)
        {
            engine.Log.Error($"Audio event clip: {ex.Message}");
        }
        return r.Clips[path] = clip;
    }

    public static List<AudioEventDefinition> Parse(string json, string origin)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{origin}: expected an object with an \"events\" list.");
            var list = new List<AudioEventDefinition>();
            var i = 0;
            foreach (var e in events.EnumerateArray())
            {
                var def = e.Deserialize<AudioEventDefinition>(DefinitionJson)
                          ?? throw new InvalidDataException($"{origin}: events[{i}] is empty.");
                if (def.Name.Length == 0) throw new InvalidDataException($"{origin}: events[{i}] has no name.");
                if (def.Clips.Count == 0) throw new InvalidDataException($"{origin}: event '{def.Name}' names no clips.");
                list.Add(def);
                i++;
            }
            return list;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{origin}: not valid JSON: {ex.Message}", ex);
        }
    }
}
