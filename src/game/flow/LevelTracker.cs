using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// The run through a level pack: the pack's content keys in menu order, the current one, and whether it is played
/// as a practice level. Each engine (the running game, or a test) has its own.
/// </summary>
public static class LevelTracker
{
    /// <summary>The challenge and practice scenes; a level start in one of them is practice mode.</summary>
    public static readonly IReadOnlyList<string> sceneList =
    [
        "external_content", "external_content_blockies", "external_content_crane",
        "external_content_missing_item", "external_content_words", "practice_level",
    ];

    private sealed class State
    {
        public readonly List<string> contentList = new();
        public int currentIdx = -1;
        public bool isPracticeMode;
    }

    private static State Current => GameEngine.Current.Services.GetOrCreate<State>();

    public static IReadOnlyList<string> contentList => Current.contentList;

    public static int currentIdx => Current.currentIdx;

    public static bool IsPracticeMode
    {
        get => Current.isPracticeMode;
        set => Current.isPracticeMode = value;
    }

    /// <summary>The current level's key; none without a current level.</summary>
    public static string? CurrentLevel
    {
        get
        {
            var s = Current;
            return s.currentIdx >= 0 && s.currentIdx < s.contentList.Count ? s.contentList[s.currentIdx] : null;
        }
    }

    /// <summary>
    /// The practice content's key: the current level's key unless that names a level map the catalog does not call
    /// a practice level (a pack of maps, as the level selection lists, is tracked too; its entries are levels of
    /// their own, not practice content).
    /// </summary>
    public static string? PracticeKey =>
        CurrentLevel is { } key && (GameData.Instance?.IsPracticeLevel(key) == true || GameEngine.Current.Scenes.Source?.Exists(key) != true)
            ? key : null;

    /// <summary>The key after the current one; none at the end or without a current level.</summary>
    public static string? NextLevel
    {
        get
        {
            var s = Current;
            return s.contentList.Count > 1 && s.currentIdx >= 0 && s.currentIdx + 1 < s.contentList.Count
                ? s.contentList[s.currentIdx + 1]
                : null;
        }
    }

    /// <summary>Makes the first equal key current (none current when absent).</summary>
    public static void SetLevel(string? levelName)
    {
        var s = Current;
        s.currentIdx = levelName is null ? -1 : s.contentList.IndexOf(levelName);
    }

    public static void AddLevel(string levelName) => Current.contentList.Add(levelName);

    /// <summary>Moves to the next key; past the last one there is no current level.</summary>
    public static void LevelDone()
    {
        var s = Current;
        s.currentIdx += 1;
        if (s.currentIdx == s.contentList.Count) s.currentIdx = -1;
    }

    public static void ResetLevels()
    {
        var s = Current;
        s.contentList.Clear();
        s.currentIdx = -1;
    }

    /// <summary>Practice mode exactly when the active scene is one of <see cref="sceneList"/>.</summary>
    public static void OnLevelStart()
    {
        var name = GameEngine.Current.Scenes.ActiveScene.Name.Trim().ToLowerInvariant();
        IsPracticeMode = sceneList.Contains(name);
    }
}
