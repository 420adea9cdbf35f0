/*
 * Keeps the running game's achievements and writes their state to a JSON file keyed by achievement
 * id. The list must be loaded before the saved state, because saved entries are only applied to
 * achievements already in it. Progress goes through SetProgress, which hands over to
 * UnlockAchievement once the target is reached; unlocking raises the event and then saves.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Achievements;

/// <summary>The achievements of the running game: the list, unlocking and progress, saved in the data folder.</summary>
public static class AchievementManager
{
    public const string SaveFileName = "achievements.json";

    private sealed class State { public readonly List<Achievement> List = new(); }

    /// <summary>
    /// The list lives in the current engine's services, not in a static field, so it belongs to
    /// that engine.
    /// </summary>
    private static State S => GameEngine.Current.Services.GetOrCreate<State>();

    public static IReadOnlyList<Achievement> AchievementsList => S.List;

    /// <summary>Replaces the list with copies of <paramref name="achievements"/>.</summary>
    public static void LoadAchievementList(IEnumerable<Achievement> achievements)
    {
        S.List.Clear();
        S.List.AddRange(achievements.Select(a => a.Copy()));
    }

    public static Achievement? Find(string id) => S.List.FirstOrDefault(a => a.achievementID == id);

    public static void UnlockAchievement(string id)
    {
        // Stops for an unknown id as well as an unlocked achievement, so the event is not repeated
        // until a reset.
        if (Find(id) is not { unlockedStatus: false } a) return;
        a.unlockedStatus = true;
        // Lifts progress to the target but keeps any excess: with a target of 10, 3 becomes 10 and
        // 12 stays 12.
        if (a.achievementType == AchievementTypes.Progress) a.progressCurrent = Math.Max(a.progressCurrent, a.progressTarget);
        AchievementUnlockedEvent.Trigger(a);
        SaveAchievements();
    }

    /// <summary>
    /// An unknown id counts as 0 here and is then ignored by SetProgress.
    /// </summary>
    public static void AddProgress(string id, int amount) => SetProgress(id, (Find(id)?.progressCurrent ?? 0) + amount);

    public static void SetProgress(string id, int value)
    {
        if (Find(id) is not { unlockedStatus: false } a) return;
        a.progressCurrent = value;
        // UnlockAchievement saves by itself, hence the else. A Simple achievement stores the value
        // but is not unlocked by it.
        if (a.achievementType == AchievementTypes.Progress && a.progressCurrent >= a.progressTarget) UnlockAchievement(id);
        else SaveAchievements();
    }

    private static string SaveFile => Path.Combine(GameEngine.Current.DataFolder.Ensure(), SaveFileName);

    public static void SaveAchievements()
    {
        var o = new JsonObject();
        // The file is rebuilt from the current list, so saved entries for ids outside it are
        // dropped.
        foreach (var a in S.List) o[a.achievementID] = new JsonObject { ["unlocked"] = a.unlockedStatus, ["progress"] = a.progressCurrent };
        File.WriteAllText(SaveFile, o.ToJsonString());
    }

    /// <summary>Applies the saved progress to the loaded list; a damaged file is reported and ignored.</summary>
    public static void LoadSavedAchievements()
    {
        if (!File.Exists(SaveFile)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(SaveFile)) is not JsonObject o) throw new JsonException("not an object");
            foreach (var a in S.List)
            {
                // Achievements without a saved entry keep the state they were loaded with.
                if (o[a.achievementID] is not JsonObject saved) continue;
                a.unlockedStatus = (bool?)saved["unlocked"] ?? false;
                a.progressCurrent = (int?)saved["progress"] ?? 0;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            GameEngine.Current.Log.Error($"{SaveFile}: saved achievements cannot be read ({ex.Message}); starting from none.");
        }
    }

    public static void ResetAchievements()
    {
        foreach (var a in S.List) { a.unlockedStatus = false; a.progressCurrent = 0; }
        SaveAchievements();
    }
}
