/*
 * Tests how the game moves between levels, from the request to the scene that ends up active.
 * LevelNavigator and LevelTransitionHelper start the moves; LevelTracker, LevelMetrics,
 * LevelRegistry and LevelsCatalog supply the next name; GameData says whether a level is unlocked.
 * The nested Game class wires these to scenes made in code. LevelTracker is static state shared by
 * them, so tests fill it in before navigating. After a request the tests run two frames before
 * they look at the active scene.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Kit.Events;
using BorviGame.Catalog;
using REST;

namespace BorviGame.Tests.State;

public class LevelTransitionTests
{
    /// <summary>
    /// Each argument is a section of content keys. Nothing is force-enabled, so levels start
    /// locked, and a key beginning with "practice" becomes a practice level.
    /// </summary>
    private static LevelPack Pack(params string[][] sections) => new(DTOUtils.ToDtoArray<DTOs.Section>(new JsonArray(
        sections.Select((keys, s) => (JsonNode)new JsonObject
        {
            ["_id"] = "s" + s,
            ["localizedTitle"] = "S" + s,
            ["content"] = new JsonArray(keys.Select(k => (JsonNode)new JsonObject
            {
                ["_id"] = "id-" + k,
                ["contentKey"] = k,
                ["language"] = "he",
                ["chapter"] = "p",
                ["forceEnabled"] = false,
                ["isPracticeLevel"] = k.StartsWith("practice"),
            }).ToArray()),
        }).ToArray())));

    private sealed class Game : IDisposable
    {
        public readonly StateFixture F = new();
        /// <summary>
        /// Only these names exist as scenes, so a navigation target used in a test has to be listed
        /// here.
        /// </summary>
        public readonly CodeScenes Scenes = new("practice_level", "practice_a", "level_1", "level_2", "words4", "Menu", "Untitled");
        public readonly GameData Data;
        public readonly LevelTransitionHelper Helper;
        public readonly LevelTransitionParams Params;
        public readonly LevelRegistry Registry;

        public Game()
        {
            // The scene source is set before the components are added and frames run, so any load
            // they ask for finds it.
            F.Engine.Scenes.Source = Scenes;
            Data = F.Add<GameData>();
            Helper = F.Add<LevelTransitionHelper>();
            Params = F.Add<LevelTransitionParams>();
            Registry = F.Add<LevelRegistry>();
            F.Frames();
        }

        public string Active => F.Engine.Scenes.ActiveScene.Name;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void AnUnlockedPracticeLevelOpensInThePracticeSceneAndALockedOneAsItsOwnScene()
    {
        using var g = new Game();
        g.Data.AddLevelPackConfig(Pack(["practice_a", "level_2"]));
        LevelTracker.AddLevel("practice_a");
        LevelTracker.AddLevel("level_2");

        // The level is known but still locked, so it opens as a plain scene of its own name and
        // practice mode stays off.
        g.Helper.GoToLevel("practice_a");
        g.F.Frames(2);
        Assert.Equal("practice_a", g.Active);
        Assert.False(LevelTracker.IsPracticeMode);

        g.Data.EnableLevel("practice_a");
        // The same call now leads to the shared practice scene. The content key is carried by the
        // tracker, which is how GameData still names the level practice_a.
        g.Helper.GoToLevel("practice_a");
        g.F.Frames(2);
        Assert.Equal("practice_level", g.Active);
        Assert.True(LevelTracker.IsPracticeMode);
        Assert.Equal("practice_a", LevelTracker.CurrentLevel);
        Assert.Equal("practice_a", g.Data.GetCurrentLevelName());

        // level_2 is not a practice level, so going there must also switch practice mode off.
        g.Helper.GoToLevel("level_2");
        g.F.Frames(2);
        Assert.Equal("level_2", g.Active);
        Assert.False(LevelTracker.IsPracticeMode);
        Assert.Equal("LevelTransitionHelper", g.Helper.GameObject.Name);
    }

    /// <summary>
    /// Letters and digits are each gathered from the whole name and other characters dropped:
    /// "a1b2" gives "ab" and 12, so "ab13", and "level_1" gives "level2". Leading zeros vanish, so
    /// "words09" leads to "words10". The row of nines is too long for a 64-bit integer and must not
    /// overflow. A next name the registry does not know becomes the letters plus "_menu", and a
    /// name without digits gives null.
    /// </summary>
    [Theory]
    [InlineData("words3", true, "words4")]
    [InlineData("words3", false, "words_menu")]
    [InlineData("level_1", true, "level2")]
    [InlineData("level_1", false, "level_menu")]
    [InlineData("a1b2", true, "ab13")]
    [InlineData("a1b2", false, "ab_menu")]
    [InlineData("words09", true, "words10")]
    [InlineData("שלב 7", true, "שלב8")]
    [InlineData("l99999999999999999999", true, "l100000000000000000000")]
    [InlineData("intro", true, null)]
    [InlineData("", true, null)]
    public void TheNextLevelByNameIsTheLettersThenTheDigitsAsANumberPlusOne(string current, bool known, string? expected)
    {
        using var g = new Game();
        if (known && expected is not null) g.Registry.levelNames.Add(expected);
        // Keeps the registry from being empty in the unknown rows, so the menu name follows from a
        // failed lookup and not from having no names.
        g.Registry.levelNames.Add("unrelated");
        Assert.Equal(expected, LevelTransitionHelper.SuggestNextLevel(current));
    }

    [Fact]
    public void TheRegistryAddsANameOnceWithoutRegardToCaseButKnowsItExactly()
    {
        using var g = new Game();
        g.Registry.AddLevel("Words4");
        // The second spelling counts as a duplicate and is dropped, so the first one stays and is
        // the only one IsKnown accepts.
        g.Registry.AddLevel("words4");
        Assert.Equal(["Words4"], g.Registry.levelNames);
        Assert.True(g.Registry.IsKnown("Words4"));
        Assert.False(g.Registry.IsKnown("words4"));
    }

    [Fact]
    public void TransitionParametersKeepEmptyTextsSetDirectlyButWritingNoneOrEmptyByKeyRemoves()
    {
        using var g = new Game();
        var p = g.Params;
        p[MessagingConstants.EducationLevelFlag] = "1";
        Assert.Equal("1", p[MessagingConstants.EducationLevelFlag]);
        p[MessagingConstants.EducationLevelFlag] = null;
        Assert.Null(p[MessagingConstants.EducationLevelFlag]);
        Assert.False(p.HasParam(MessagingConstants.EducationLevelFlag));

        // SetParam stores an empty text as a present value, while writing the same text through
        // the indexer removes the entry. Code that uses a parameter as a mere flag depends on this
        // difference.
        p.SetParam(MessagingConstants.EducationContentParam, "");
        Assert.True(p.HasParam(MessagingConstants.EducationContentParam));
        Assert.Equal("", p.GetParam(MessagingConstants.EducationContentParam));
        p[MessagingConstants.EducationContentParam] = "";
        Assert.False(p.HasParam(MessagingConstants.EducationContentParam));

        p[""] = "x";
        // Writing under an empty or null key must not throw, and reading the null key gives null.
        p[null] = "x";
        Assert.Null(p[null]);
        Assert.Null(p.GetParam("absent"));
    }

    [Fact]
    public void RestartOutsidePracticeUnpausesThenReloadsTheCurrentScene()
    {
        using var g = new Game();
        g.F.Engine.Scenes.LoadScene("level_1");
        g.F.Frames(2);
        var order = new List<string>();
        // The scene and the load count are noted when the event arrives. "after 1 loads" therefore
        // proves that the unpause came before the reload, which would have made it 2.
        EventBus.AddListener<KitEvent>(e => order.Add(e.EventType + " in " + g.Active + " after " + g.Scenes.Loaded.Count + " loads"));
        var navigator = new GameObject("nav").AddComponent<LevelNavigator>();

        navigator.RestartLevel();
        g.F.Frames(2);

        Assert.Equal(["UnPause in level_1 after 1 loads"], order);
        Assert.Equal(["level_1", "level_1"], g.Scenes.Loaded);
    }

    [Fact]
    public void NextLevelInPracticeOpensTheTrackersLevelAndWithoutOneWarnsAndStays()
    {
        using var g = new Game();
        var catalog = g.F.Add<LevelsCatalog>();
        var navigator = new GameObject("nav").AddComponent<LevelNavigator>();
        // The catalog needs the pack first, since it hands the configurations on to GameData,
        // which the helper consults when the level opens.
        catalog.OnPackLoaded("p", Pack(["level_1", "level_2"]));
        g.Data.EnableLevel("level_1");
        LevelTracker.AddLevel("level_1");
        LevelTracker.AddLevel("level_2");
        LevelTracker.SetLevel("level_2");
        LevelTracker.IsPracticeMode = true;

        // The tracker already stands on level_2, so that level itself is opened, not the one after
        // it. As an ordinary level it also ends practice mode.
        navigator.GoToNextLevel();
        g.F.Frames(2);
        Assert.Equal("level_2", g.Active);
        Assert.False(LevelTracker.IsPracticeMode);

        // Past the pack's end the tracker has no level, so the catalog has nothing to go on either.
        LevelTracker.IsPracticeMode = true;
        // level_2 was the last entry, so finishing it leaves the tracker without a current level.
        LevelTracker.LevelDone();
        navigator = new GameObject("nav").AddComponent<LevelNavigator>();
        navigator.GoToNextLevel();
        g.F.Frames(2);
        Assert.Equal("level_2", g.Active);
        Assert.Contains(g.F.Lines, l => l.Contains("There is no next level and menu for current level!"));
    }

    [Fact]
    public void NextLevelOutsidePracticeOpensTheMetricsNextLevelAndGoToLevelStartsAFreshRun()
    {
        using var g = new Game();
        new GameObject("metrics").AddComponent(new LevelMetrics { nextLevel = "level_2" });
        // levelName points to Menu on purpose: GoToNextLevel must follow the metrics' nextLevel
        // and ignore it.
        var navigator = (LevelNavigator)new GameObject("nav").AddComponent(new LevelNavigator { levelName = "Menu" });
        navigator.GoToNextLevel();
        g.F.Frames(2);
        Assert.Equal("level_2", g.Active);

        // Leaves a practice run behind, so that the checks below show GoToLevel emptying the list,
        // resetting the index to -1 and ending practice mode.
        LevelTracker.AddLevel("a");
        LevelTracker.SetLevel("a");
        LevelTracker.IsPracticeMode = true;
        navigator = (LevelNavigator)new GameObject("nav").AddComponent(new LevelNavigator { LevelName = "Menu" });
        navigator.GoToLevel();
        g.F.Frames(2);
        Assert.Equal("Menu", g.Active);
        Assert.Empty(LevelTracker.contentList);
        Assert.Equal(-1, LevelTracker.currentIdx);
        Assert.False(LevelTracker.IsPracticeMode);
    }

    /// <summary>
    /// "b" to "c" crosses from pack p to pack q, and "c" to "d" from one section to the next. "d"
    /// is the very last level, so the menu of its own pack follows. An unknown level gives the
    /// general menu with found set to false, and case is ignored when looking up "A".
    /// </summary>
    [Theory]
    [InlineData("a", "b", true)]
    [InlineData("A", "b", true)]
    [InlineData("b", "c", true)]
    [InlineData("c", "d", true)]
    [InlineData("d", "practice_menu_q", true)]
    [InlineData("x", "practice_menu", false)]
    public void TheCatalogSuggestsTheNextLevelAcrossSectionsAndPacks(string current, string next, bool found)
    {
        using var g = new Game();
        var catalog = g.F.Add<LevelsCatalog>();
        catalog.OnPackLoaded("p", Pack(["a", "b"]));
        catalog.OnPackLoaded("q", Pack(["c"], ["d"]));
        // Delivering p again must replace it in place. A second entry or a move behind q would
        // change the pack order checked below, and with it the step from "b" to "c".
        catalog.OnPackLoaded("p", Pack(["a", "b"]));
        Assert.Equal(next, catalog.SuggestNextLevel(current, out var wasFound));
        Assert.Equal(found, wasFound);
        Assert.Equal(["p", "q"], catalog.Packs.Select(p => p.Key));
        Assert.True(g.Data.Store.LevelsConfigs.ContainsKey("d"));
    }
}
