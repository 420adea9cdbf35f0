/*
 * Tests the level menu: which levels are playable, where the focus starts, which star picture is
 * shown and when a failed fetch is retried. Pack builds a small catalog from keys and force flags,
 * and LevelsSelectionBox.Init turns it into sections with buttons. Progress is put into GameData
 * before Init where it matters, and the results are read after the engine has stepped. Time is
 * counted in frames, at 60 to the second.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.UI;
using Borvi.TestSupport;
using BorviGame.Catalog;
using BorviGame.Tests.Flow;

namespace BorviGame.Tests.Menus;

public class LevelSelectionTests
{
    private static GameEngine Engine(TempFolder data) =>
        new(new EngineOptions { ContentDirectory = ChallengeScenePlaythroughTests.ContentDirectory(), DataDirectory = data });

    /// <summary>
    /// Goes through JSON and Unpack so that the sections are filled the way served data would be.
    /// The key doubles as id and title; section ids count from "s0".
    /// </summary>
    private static LevelPack Pack(params (string Key, bool Force)[][] sections) =>
        new(sections.Select((levels, i) =>
        {
            var section = new DTOs.Section();
            section.Unpack(new JsonObject
            {
                ["_id"] = "s" + i,
                ["localizedTitle"] = "Section " + i,
                ["content"] = new JsonArray(levels.Select(l => (JsonNode)new JsonObject
                {
                    ["_id"] = l.Key,
                    ["contentKey"] = l.Key,
                    ["language"] = "he",
                    ["chapter"] = "main",
                    ["title"] = l.Key,
                    ["forceEnabled"] = l.Force,
                    ["isPracticeLevel"] = false,
                }).ToArray()),
            });
            return section;
        }));

    [Fact]
    public void APackUnlocksEachSectionsFirstLevelAndALockedLevelsPressDoesNothing()
    {
        // Declared before the engine, so it is disposed after it: using declarations are released
        // in reverse order, and the engine must let go of the folder first.
        using var data = new TempFolder();
        using var engine = Engine(data);
        var store = new GameObject("GameData").AddComponent<GameData>();
        var box = new GameObject("Box").AddComponent<LevelsSelectionBox>();
        box.Init(Pack([("a_1", false), ("a_2", false), ("a_3", true)], [("b_1", false), ("b_2", false)]));
        engine.StepFrames(1);

        var buttons = box.Sections.SelectMany(s => s.Buttons).ToList();
        // a_1 and b_1 are open as the first of their sections and a_3 because it is forced; a_2
        // and b_2 stay locked.
        Assert.Equal(new[] { ("a_1", true), ("a_2", false), ("a_3", true), ("b_1", true), ("b_2", false) },
            buttons.Select(b => (b.TargetScene, b.LevelEnabled)));
        // The list is static and may still hold keys from other tests, so just the five newest
        // entries are compared.
        Assert.Equal(new[] { "a_1", "a_2", "a_3", "b_1", "b_2" }, LevelTracker.contentList.TakeLast(5));

        var locked = buttons[1];
        var scene = engine.Scenes.ActiveScene.Name;
        locked.GetComponent<UiButton>()!.Click();
        engine.StepFrames(3);
        Assert.Equal(scene, engine.Scenes.ActiveScene.Name);
        Assert.False(store.IsLevelEnabled("a_2"));
    }

    /// <summary>
    /// The rows walk through the rule: nothing done gives a_1; a_1 done opens a_2; with a_1, a_2
    /// and b_1 done the forced a_3 is left. In the last row the one unfinished level, b_2, is
    /// locked, so the focus falls back to a_1.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "a_1")]
    [InlineData(new[] { "a_1" }, "a_2")]
    [InlineData(new[] { "a_1", "a_2", "b_1" }, "a_3")]
    [InlineData(new[] { "a_1", "a_2", "a_3", "b_1" }, "a_1")]
    public void TheFocusStartsOnTheFirstPlayableLevelNotYetCompleted(string[] completed, string focused)
    {
        using var data = new TempFolder();
        using var engine = Engine(data);
        var events = UiEventSystem.For(engine);
        var store = new GameObject("GameData").AddComponent<GameData>();
        foreach (var key in completed)
        {
            store.GetLevelInfo(key).Enabled = true;
            store.GetLevelInfo(key).Completed = true;
        }
        // Stands in for the unlocking that finishing a_1 brings. It overwrites what the loop set,
        // which does no harm because every row that completes a_2 completes a_1 too.
        store.GetLevelInfo("a_2").Enabled = completed.Contains("a_1");
        var box = new GameObject("Box").AddComponent<LevelsSelectionBox>();
        box.Init(Pack([("a_1", false), ("a_2", false), ("a_3", true)], [("b_1", false), ("b_2", false)]));
        engine.StepFrames(1);

        Assert.Equal(focused, (events.Selected as UiButton)?.GetComponent<DynamicLevelBox>()?.TargetScene);
    }

    /// <summary>
    /// Four pictures allow the indexes 0 to 3, so -1 becomes 0 and 7 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    public void TheStarPictureIsTheScoresClampedToThePicturesThereAre(int score, int shown)
    {
        using var data = new TempFolder();
        using var engine = Engine(data);
        // Each picture has its own width, with four bytes for a pixel: number 3 is 4 by 1 and
        // takes 16 bytes.
        var pictures = Enumerable.Range(0, 4).Select(k => new Sprite(new Texture2D("stars_" + k, 1 + k, 1, new byte[4 * (1 + k)]), new System.Drawing.RectangleF(0, 0, 1 + k, 1), new System.Numerics.Vector2(0.5f, 0.5f), "stars_" + k)).ToList();
        var obj = new GameObject("Stars");
        var stars = obj.AddComponent<MenuStarsUI>();
        stars.starImage = obj.AddComponent<UiImage>();
        stars.stars = pictures;
        // Hiding first makes the last assertion count: UpdateUI itself has to switch the image on
        // again.
        stars.HideStars();
        stars.UpdateUI(score);
        Assert.Equal(shown, stars.ShownIndex);
        Assert.Same(pictures[shown], stars.starImage.sprite);
        Assert.True(stars.starImage.Enabled);
    }

    [Fact]
    public void AFailedFetchRetriesByItselfAfterFiveSecondsAndALoadInTimeCancelsTheRetry()
    {
        using var data = new TempFolder();
        using var engine = Engine(data);
        var box = new GameObject("Box").AddComponent<LevelsSelectionBox>();
        var retries = 0;
        box.Retry += () => retries++;

        box.ShowRequestError("The content server could not be reached.");
        // 240 frames are four seconds, so the retry is still pending. The 62 frames that follow
        // make 302, just past the 300 of five seconds.
        engine.StepFrames(60 * 4);
        Assert.Equal((0, true), (retries, box.RetryPending));
        engine.StepFrames(60 * 1 + 2);
        Assert.Equal((1, false), (retries, box.RetryPending));

        box.ShowRequestError("again");
        engine.StepFrames(60 * 2);
        // Init comes two seconds into the new wait. The 300 frames after it run well past the
        // moment the retry was due, and the count must stay at 1.
        box.Init(Pack([("a_1", false)]));
        engine.StepFrames(60 * 5);
        Assert.Equal((1, false), (retries, box.RetryPending));
    }
}
