using System.Text.Json;
using Borvi.Engine.Animation;
using Borvi.Engine.Assets;

namespace BorviGame;

/// <summary>The game's creatures, looked up by reward key; authored as a data file (content/creatures/creatures.json).</summary>
public sealed class MonstersStorage
{
    public const string DefaultFile = "creatures/creatures.json";

    public List<MonsterDefinition> monsters = new();

    /// <summary>The first creature whose key is <paramref name="key"/>, ignoring case; none when no creature has it.</summary>
    public MonsterDefinition? GetMonster(string? key) =>
        key is null ? null : monsters.FirstOrDefault(m => string.Equals(m.Key, key, StringComparison.OrdinalIgnoreCase));

    private sealed record FileEntry(string Key, string Name, string Picture, Dictionary<string, string>? Voices);

    private sealed record FileContent(List<FileEntry>? Monsters);

    private static readonly JsonSerializerOptions s_json = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads a creatures file (content path): per creature its key, its name (a translation term), its picture and
    /// its spoken name per language ("he", "en", "ru"). A fault names the file and the creature.
    /// </summary>
    public static MonstersStorage Load(string contentPath)
    {
        var file = ContentFiles.Resolve(contentPath);
        FileContent? content;
        try { content = JsonSerializer.Deserialize<FileContent>(File.ReadAllText(file), s_json); }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{contentPath}: not a readable creatures file: {ex.Message}", ex);
        }
        var storage = new MonstersStorage();
        foreach (var (entry, i) in (content?.Monsters ?? new List<FileEntry>()).Select((e, i) => (e, i)))
        {
            if (string.IsNullOrWhiteSpace(entry.Key)) throw new InvalidDataException($"{contentPath}: creature {i + 1} has no key.");
            try
            {
                AudioClip? Voice(string language) => entry.Voices?.GetValueOrDefault(language) is { Length: > 0 } path ? ContentFiles.Audio(path) : null;
                var item = new MonsterItem
                {
                    itemID = entry.Key,
                    itemName = entry.Name ?? entry.Key,
                    icon = string.IsNullOrEmpty(entry.Picture) ? null : ContentFiles.Sprite(entry.Picture),
                    nameHe = Voice("he"),
                    nameEn = Voice("en"),
                    nameRu = Voice("ru"),
                };
                storage.monsters.Add(new MonsterDefinition { Key = entry.Key, Item = item });
            }
            catch (Exception ex) when (ex is AssetLoadException or IOException or InvalidDataException)
            {
                throw new InvalidDataException($"{contentPath}: creature '{entry.Key}': {ex.Message}", ex);
            }
        }
        return storage;
    }
}
