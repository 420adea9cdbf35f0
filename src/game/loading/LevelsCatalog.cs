using Borvi.Engine.Core;
using BorviGame.Catalog;
using REST;

namespace BorviGame;

/// <summary>
/// The level packs loaded in this run, in the order they were first loaded; hands their level configurations to the
/// progress store and answers which level comes after a given one.
/// </summary>
public class LevelsCatalog : PersistentSingleton<LevelsCatalog>
{
    public const string PracticeMenu = "practice_menu";

    // Pack keys in first-loaded order; a reload replaces the pack in its place.
    private readonly List<(string key, LevelPack pack)> packs = new();

    public event Action<LevelPack>? PackLoaded;
    public event Action<string>? PackLoadError;

    protected override bool RenameToClassName => true;

    public IEnumerable<(string Key, LevelPack Pack)> Packs => packs;

    /// <summary>Fetches a pack in the content language; the outcome arrives later (at once for a fresh cached answer).</summary>
    public void LoadPack(string packId, Action<LevelPack>? onComplete, Action<string>? onError, bool bypassEvent = false)
    {
        var key = (packId ?? "").Trim().ToLowerInvariant();
        var path = ContentPaths.Chapter(key, LocalizationManager.CurrentContentLanguage.ToStringCode());
        Rest.Send<PureArrayDto<DTOs.Section>>(RequestsProvider.CreateGetRequest(path), sections =>
        {
            var pack = new LevelPack(sections);
            OnPackLoaded(key, pack);
            onComplete?.Invoke(pack);
            if (!bypassEvent) PackLoaded?.Invoke(pack);
        }, error =>
        {
            onError?.Invoke(error);
            if (!bypassEvent) PackLoadError?.Invoke(error);
        });
    }

    public void OnPackLoaded(string packId, LevelPack data)
    {
        var index = packs.FindIndex(p => p.key == packId);
        if (index >= 0) packs[index] = (packId, data);
        else packs.Add((packId, data));
        GameData.Instance?.AddLevelPackConfig(data);
    }

    /// <summary>
    /// The level after <paramref name="currentLevelKey"/> across every loaded pack (keys compared without regard to
    /// case); after a pack's last level its practice menu; "practice_menu" with <paramref name="found"/> false when no
    /// loaded pack holds the level.
    /// </summary>
    public string SuggestNextLevel(string? currentLevelKey, out bool found)
    {
        found = false;
        var order = packs.SelectMany(p => p.pack.Sections).SelectMany(s => s.Levels).ToList();
        var at = order.FindIndex(l => string.Equals(l.ContentKey, currentLevelKey, StringComparison.OrdinalIgnoreCase));
        if (at >= 0 && at < order.Count - 1)
        {
            found = true;
            return order[at + 1].ContentKey ?? "";
        }
        foreach (var (key, pack) in packs)
            if (pack.Sections.Any(s => s.Levels.Any(l => string.Equals(l.ContentKey, currentLevelKey, StringComparison.OrdinalIgnoreCase))))
            {
                found = true;
                return PracticeMenu + "_" + key;
            }
        return PracticeMenu;
    }
}
