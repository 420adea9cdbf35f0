/*
 * Exercises GameData, the component that holds the player's progress and level configurations and
 * saves them as game_data.store. Tests start it on a StateFixture, change the record, and often
 * restart the fixture to see what was really written to disk. Level packs come in through
 * AddLevelPackConfig, built here from JSON as a server would send them. The last tests cover which
 * name a result is stored under, which depends on practice mode, the transition parameters and the
 * active scene.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using BorviGame.Catalog;
using REST;

namespace BorviGame.Tests.State;

public class GameDataTests
{
    /// <summary>
    /// Each argument is one section, and each tuple in it a level. The JSON goes through the DTO
    /// conversion, so the tests cover that mapping as well.
    /// </summary>
    private static LevelPack Pack(params (string key, bool practice, bool force)[][] sections)
    {
        var json = new JsonArray(sections.Select((levels, s) => (JsonNode)new JsonObject
        {
            ["_id"] = "section" + s,
            ["localizedTitle"] = "Section " + s,
            ["content"] = new JsonArray(levels.Select(l => (JsonNode)new JsonObject
            {
                // The id differs from the content key, so a mix-up of the two would show in the
                // comparison with Level.
                ["_id"] = "id-" + l.key,
                ["contentKey"] = l.key,
                ["language"] = "he",
                ["chapter"] = "main",
                ["title"] = "כותרת " + l.key,
                ["forceEnabled"] = l.force,
                ["isPracticeLevel"] = l.practice,
            }).ToArray()),
        }).ToArray());
        return new LevelPack(DTOUtils.ToDtoArray<DTOs.Section>(json));
    }

    private static GameData Started(StateFixture f, bool clearData = false)
    {
        // clearData is set before the component is attached, because it must already hold when the
        // component starts and decides whether to load.
        var data = new GameObject("data").AddComponent(new GameData { clearData = clearData });
        f.Frames();
        return (GameData)data;
    }

    [Fact]
    public void TheFirstStartUnlocksOnlyTheStartingLevelAndSavesAtOnce()
    {
        using var f = new StateFixture();
        var data = Started(f);

        var only = Assert.Single(data.Store.Levels);
        Assert.Equal("level_1", only.Key);
        Assert.True(only.Value.Enabled);
        Assert.False(only.Value.Completed);
        // The object was created as "data", so the component renames its own object.
        Assert.Equal("GameData", data.GameObject.Name);
        Assert.True(f.Engine.Saves.Exists("game_data.store"));
        Assert.Contains("save file not found, generate default", f.Lines);
        // A missing file and an unreadable one are separate cases, and a first start must not
        // report a failure.
        Assert.DoesNotContain("load save file failed", f.Lines);
    }

    [Fact]
    public void EveryFieldOfTheRecordIncludingLevelConfigurationsSurvivesARestart()
    {
        using var f = new StateFixture();
        var data = Started(f);
        data.AddLevelPackConfig(Pack([("words3", true, true), ("level_2", false, false)]));
        data.EnableLevel("level_2");
        data.SaveLevelMetrics(maxScore: 70, starRating: 2, levelTime: 95, playerHealth: 3);
        // Setting the property writes nothing. The EnableLevel call that follows saves the whole
        // record and carries this change to disk.
        data.Store.GuestUser = false;
        data.EnableLevel("level_3");
        var before = System.Text.Json.JsonSerializer.Serialize(data.Store);

        f.Restart();
        var again = Started(f);

        // Comparing the serialized text covers fields that the test does not name, including ones
        // added later.
        Assert.Equal(before, System.Text.Json.JsonSerializer.Serialize(again.Store));
        var won = again.GetLevelInfo(f.Engine.Scenes.ActiveScene.Name);
        // SaveLevelMetrics stores under the active scene's name here and also marks the level
        // completed, though nobody passes that in.
        Assert.Equal((70, 2, 95, 3, true), (won.MaxScore, won.StarRating, won.LevelTime, won.PlayerHealth, won.Completed));
        var config = again.Store.LevelsConfigs["words3"];
        Assert.Equal(new Level("id-words3", "words3", "כותרת words3", IsPractice: true, ForceEnabled: true), config);
        Assert.True(again.IsPracticeLevel("words3"));
        Assert.False(again.Store.GuestUser);
        // The first start did log this line, so the check relies on the lines starting afresh with
        // the restart.
        Assert.DoesNotContain("save file not found, generate default", f.Lines);
    }

    [Fact]
    public void ClearDataMakesEveryStartAFirstStart()
    {
        using var f = new StateFixture();
        Started(f).EnableLevel("level_2");
        f.Restart();
        var again = Started(f, clearData: true);
        Assert.Equal(["level_1"], again.Store.Levels.Keys);
        Assert.Contains("save file not found, generate default", f.Lines);
    }

    [Fact]
    public void AnUnreadableRecordIsKeptAsideAndReplacedByAFirstStartRecord()
    {
        using var f = new StateFixture();
        Started(f).EnableLevel("level_9");
        var path = f.Engine.Saves.PathOf("game_data.store");
        // Only the first 40 characters remain, so the file exists but no longer parses.
        File.WriteAllText(path, File.ReadAllText(path)[..40]);

        f.Restart();
        var again = Started(f);

        Assert.Equal(["level_1"], again.Store.Levels.Keys);
        var lines = f.Lines.ToList();
        // The damaged file is moved beside the original rather than overwritten, and its path is
        // logged so that it can be found again.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "game_data.store.save.damaged-*"));
        Assert.Contains(lines, l => l.Contains(aside));
        Assert.True(lines.IndexOf("load save file failed") < lines.IndexOf("save file not found, generate default"));
        // IndexOf gives -1 for a missing line, which would satisfy the order check above, so the
        // presence of the failure line is checked separately.
        Assert.True(lines.IndexOf("load save file failed") >= 0);
    }

    [Fact]
    public void AnUnseenLevelIsLockedAndItsEntryIsStoredWithTheNextSave()
    {
        using var f = new StateFixture();
        var data = Started(f);
        // Asking about an unknown level adds a locked entry in memory only. Nothing saves before
        // the restart, so the entry is gone afterwards.
        Assert.False(data.IsLevelEnabled("secret"));
        f.Restart();
        Assert.False(Started(f).Store.Levels.ContainsKey("secret"));

        var data2 = GameData.Instance!;
        Assert.False(data2.IsLevelEnabled("secret"));
        // Enabling a different level saves the whole record, and the locked entry for "secret"
        // goes with it.
        data2.EnableLevel("other");
        f.Restart();
        var stored = Started(f).Store.Levels;
        Assert.False(stored["secret"].Enabled);
        Assert.True(stored["other"].Enabled);
    }

    [Fact]
    public void APackDeliveredAgainReplacesConfigurationsAndKeepsProgress()
    {
        using var f = new StateFixture();
        var data = Started(f);
        // Creates a locked entry before the pack arrives. Its forceEnabled then has no effect,
        // since that flag only decides how a new entry starts.
        data.GetLevelInfo("locked_before");
        data.AddLevelPackConfig(Pack([("a", false, false), ("locked_before", false, true)], [("b", false, true)]));

        Assert.False(data.IsLevelEnabled("a"));
        Assert.True(data.IsLevelEnabled("b"));
        Assert.False(data.IsLevelEnabled("locked_before")); // an existing entry stays as it was
        Assert.Equal("a", data.Store.Levels["a"].LevelName);

        data.EnableLevel("a");
        data.Store.Levels["a"].MaxScore = 40;
        // The second delivery turns "a" into a practice level and drops the force flag of "b". The
        // configurations follow, while the score of 40 and both unlocked states stay.
        data.AddLevelPackConfig(Pack([("a", true, false)], [("b", false, false)]));

        Assert.True(data.Store.Levels["a"].Enabled);
        Assert.Equal(40, data.Store.Levels["a"].MaxScore);
        Assert.True(data.Store.Levels["b"].Enabled);
        Assert.True(data.IsPracticeLevel("a"));
        Assert.False(data.Store.LevelsConfigs["b"].ForceEnabled);
    }

    [Fact]
    public void TheLatestResultReplacesABetterEarlierOne()
    {
        using var f = new StateFixture();
        var data = Started(f);
        data.SaveLevelMetrics(90, 3, 60, 3);
        // Each value here is worse than before except for the longer time, so keeping a best
        // result in any field would fail the test.
        data.SaveLevelMetrics(20, 1, 200, 1);
        var info = data.GetLevelInfo(f.Engine.Scenes.ActiveScene.Name);
        Assert.Equal((20, 1, 200, 1), (info.MaxScore, info.StarRating, info.LevelTime, info.PlayerHealth));
        Assert.Contains($"save level metrics: {f.Engine.Scenes.ActiveScene.Name}, score:20", f.Lines);
    }

    [Fact]
    public void InPracticeResultsAreStoredUnderThePracticeContentKey()
    {
        using var f = new StateFixture();
        var data = Started(f);
        var parameters = new GameObject("p").AddComponent<LevelTransitionParams>();
        LevelTracker.AddLevel("k1");
        LevelTracker.AddLevel("k2");
        LevelTracker.SetLevel("k2");

        // In practice the tracker's current level, k2, names the result instead of the scene.
        LevelTracker.IsPracticeMode = true;
        Assert.Equal("k2", data.GetCurrentLevelName());
        data.SaveLevelMetrics(5, 1, 10, 2);
        Assert.True(data.Store.Levels["k2"].Completed);

        // A content parameter wins over the tracker's level while practice mode is on.
        parameters.SetParam(MessagingConstants.EducationContentParam, "from-param");
        Assert.Equal("from-param", data.GetCurrentLevelName());

        // The content parameter is still set but is ignored outside practice, so the scene's name
        // applies again.
        LevelTracker.IsPracticeMode = false;
        Assert.Equal(f.Engine.Scenes.ActiveScene.Name, data.GetCurrentLevelName());
        // The presence of the flag counts, not its text: even empty, it brings the content
        // parameter back into use.
        parameters.SetParam(MessagingConstants.EducationLevelFlag, "");
        Assert.Equal("from-param", data.GetCurrentLevelName());
    }

    [Fact]
    public void TheStoreTrimsAndLowerCasesAConfigurationKey()
    {
        // Trimming and lower-casing make " Words3 " match the key "words3". The shorter
        // constructor leaves the key null.
        Assert.Equal("words3", new LevelInfo(" Words3 ", "x", 0).LevelConfigKey);
        Assert.Null(new LevelInfo("x", 0).LevelConfigKey);
    }
}
