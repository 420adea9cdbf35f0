using Borvi.Engine.Core;
using Borvi.Engine.Files;
using BorviGame.Catalog;

namespace BorviGame;

/// <summary>
/// The player's progress on this device: unlocked and won levels with their last results, and the configuration
/// of every level the catalog delivered, kept as one <see cref="GameDataStore"/> under <see cref="gameDataFile"/>.
/// </summary>
public class GameData : PersistentSingleton<GameData>
{
    /// <summary>The challenge scene loaded now; never saved.</summary>
    public ExternalContent currentEducationalContent = new();
    public string gameDataFile = DefaultFile;
    public string startingLevel = "level_1";
    /// <summary>Deletes the saved record at start, so every run is a first start.</summary>
    public bool clearData;

    private GameDataStore? gameData;

    public const string DefaultFile = "game_data.store";

    /// <summary>The progress saved under the default file, read without a running <see cref="GameData"/>; none when absent or unreadable.</summary>
    public static GameDataStore? ReadSaved()
    {
        var saves = GameEngine.Current.Saves;
        if (!saves.Exists(DefaultFile)) return null;
        try { return saves.Load(DefaultFile, new GameDataStore()) is { Levels: not null } store ? store : null; }
        catch (SaveDataException) { return null; }
    }

    protected override bool RenameToClassName => true;

    /// <summary>The record in memory (loaded on first use if the start has not run yet).</summary>
    public GameDataStore Store => gameData ?? StartUp();

    /// <summary>Forgets the record in memory, so the next use reads the profile now in use.</summary>
    public void Reload() => gameData = null;

    protected override void OnStart()
    {
        if (gameData is null) StartUp();
    }

    private GameDataStore StartUp()
    {
        var saves = GameEngine.Current.Saves;
        if (clearData) saves.Delete(gameDataFile);
        if (saves.Exists(gameDataFile))
        {
            try
            {
                var loaded = saves.Load(gameDataFile, new GameDataStore());
                if (loaded is { Levels: not null, LevelsConfigs: not null }) return gameData = loaded;
            }
            catch (SaveDataException)
            {
                // The store has kept the unreadable file aside and warned; a new record replaces it below.
            }
            LoggerHelper.LogMessage("load save file failed");
        }
        return GenerateNewGameData();
    }

    private GameDataStore GenerateNewGameData()
    {
        LoggerHelper.LogMessage("save file not found, generate default");
        gameData = new GameDataStore();
        EnableLevel(startingLevel);
        return gameData;
    }

    public LevelInfo GetLevelInfo(string levelName)
    {
        var levels = Store.Levels;
        if (!levels.TryGetValue(levelName, out var info)) levels[levelName] = info = new LevelInfo(levelName, 0);
        return info;
    }

    public bool IsLevelEnabled(string levelName) => GetLevelInfo(levelName).Enabled;

    public void EnableLevel(string levelName)
    {
        GetLevelInfo(levelName).Enabled = true;
        Save();
    }

    /// <summary>Records the result of the level being played (the latest result replaces the earlier one) and saves.</summary>
    public void SaveLevelMetrics(int maxScore, int starRating, int levelTime, int playerHealth)
    {
        if (GetCurrentLevelName() is not { } name)
        {
            GameEngine.Current.Log.Warning("A level result came with no current level to record it under; it was not saved.");
            return;
        }
        var info = GetLevelInfo(name);
        info.LevelName = GetCurrentLevelName();
        info.Completed = true;
        info.MaxScore = maxScore;
        info.LevelTime = levelTime;
        info.StarRating = starRating;
        info.PlayerHealth = playerHealth;
        Save();
        LoggerHelper.LogMessage("save level metrics: " + info.LevelName + ", score:" + info.MaxScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Keeps the pack's level configurations; new levels get a locked entry (unlocked when always playable). Saved with the next save.</summary>
    public void AddLevelPackConfig(LevelPack data)
    {
        var store = Store;
        foreach (var section in data.Sections)
            foreach (var level in section.Levels)
            {
                if (level.ContentKey is not { } key) continue;
                store.LevelsConfigs[key] = level;
                if (!store.Levels.ContainsKey(key)) store.Levels[key] = new LevelInfo(key, 0) { Enabled = level.ForceEnabled };
            }
    }

    public bool IsPracticeLevel(string levelName) =>
        Store.LevelsConfigs.TryGetValue(levelName, out var level) && level.IsPractice;

    /// <summary>The practice content's key while a practice level is played, else the active scene's name.</summary>
    public string? GetCurrentLevelName()
    {
        var parameters = LevelTransitionParams.Instance;
        if (parameters?.HasParam(MessagingConstants.EducationLevelFlag) == true || LevelTracker.IsPracticeMode)
            // The practice level opened by name, not for a pack level, is recorded under its own name.
            return parameters?.HasParam(MessagingConstants.EducationContentParam) == true
                ? parameters[MessagingConstants.EducationContentParam]
                : LevelTracker.PracticeKey ?? GameEngine.Current.Scenes.ActiveScene.Name;
        return GameEngine.Current.Scenes.ActiveScene.Name;
    }

    private void Save() => GameEngine.Current.Saves.Save(gameDataFile, gameData);
}
