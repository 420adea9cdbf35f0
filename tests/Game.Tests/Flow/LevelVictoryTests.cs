/*
 * Opens shipped level scenes from the content directory and checks them with no content server to
 * answer. The tests cover how the practice level is put together, the caption's language, the door
 * that gives up when its download fails, and the timed victory sequence. Each calls OpenLevel
 * first, which loads the scene and runs ten frames, and then finds its components in the live
 * scene. Anything that happens later is reached by stepping the engine.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Kit.Characters;
using Borvi.Kit.Items;
using Borvi.Kit.Levels;
using BorviGame.Tests.State;
using REST;

namespace BorviGame.Tests.Flow;

/// <summary>The level map level_1 played without any content server: the challenge is left out, the victory still plays.</summary>
public sealed class LevelVictoryTests : IDisposable
{
    private readonly StateFixture _f = new(engine => ClientSettings.UseNone(engine));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sets the scene source before loading, since the name is looked up there, then runs ten
    /// frames so that the scene has settled before a test searches it.
    /// </summary>
    private void OpenLevel(string name = "level_1")
    {
        _f.Engine.Scenes.Source = LevelScenes.For(StateFixture.ContentDirectory);
        _f.Engine.Scenes.LoadSceneNow(name);
        _f.Frames(10);
    }

    [Fact]
    public void ThePracticeLevelIsBuiltFromOneOfItsFillersWithTheGoalOnTheFillersEnd()
    {
        OpenLevel("practice_level");

        var loader = GameObject.FindComponent<DynamicPracticeLoader>()!;
        Assert.NotNull(loader.Filler);
        var end = loader.Filler!.GetComponentInChildren<DynamicPracticeTailOrigin>()!;
        var tail = GameObject.FindComponent<DynamicPracticeTail>()!;
        Assert.Equal(end.Transform.Position, tail.Transform.Position);
        // Being a child of the filler's end, the goal stays with the filler if that is moved;
        // equal positions alone would not show this.
        Assert.Same(end.Transform, tail.Transform.Parent);
        Assert.NotNull(tail.GetComponentInChildren<VictoryZone>());
        Assert.Equal("practice_letters_1", GameObject.FindComponent<LoadContentScene>(includeInactive: true)!.contentKey);
    }

    [Theory]
    [InlineData("external_content", LanguageKey.English, "Find the letter!")]
    [InlineData("external_content_words", LanguageKey.Russian, "Найди слово!")]
    [InlineData("external_content_items_en", LanguageKey.Hebrew, "מצאו את התמונה!")]
    public void TheLevelsChallengeCaptionFollowsTheRunningLanguageWhicheverLanguagesSceneIsLoaded(string scene, LanguageKey language, string expected)
    {
        OpenLevel();
        // The running language is set before the challenge scene loads. The cases pair scenes and
        // languages that differ, such as the English items scene with Hebrew, so a caption taken
        // from the scene would fail.
        LocalizationManager.MakeRunning(language);
        var levelInterface = GameObject.FindComponent<UIHelper>(includeInactive: true)!;

        _f.Engine.Scenes.LoadScene(scene, Borvi.Engine.Scenes.SceneLoadMode.Additive);
        _f.Frames(5);
        // The search includes inactive labels and accepts only a direct child of the interface,
        // because Single throws if a second label matches.
        var caption = levelInterface.GetComponentsInChildren<Borvi.Engine.Text.TextLabel>(includeInactive: true).Single(l => l.GameObject.Name == "Caption" && l.Transform.Parent == levelInterface.Transform);
        caption.GameObject.SetActive(true);
        _f.Frames(1);

        Assert.Equal(expected, levelInterface.Caption);
    }

    [Fact]
    public void WithoutAServerTheChallengeDoorIsSwitchedOffWithWarningsAndTheLevelPlaysOn()
    {
        OpenLevel();

        var door = GameObject.FindComponents<LoadContentScene>(includeInactive: true).Single();
        // The refusals come back from the web layer in a later frame.
        _f.StepUntil(() => !door.GameObject.ActiveSelf);
        Assert.Contains(_f.Log, l => l.Message.StartsWith("Error while downloading content:", StringComparison.Ordinal));
        Assert.Contains(_f.Log, l => l.Message.StartsWith("Training set loading error:", StringComparison.Ordinal));
        // The failed download must also keep the challenge scene from loading, while the victory
        // zone stays, so the level can still be won.
        Assert.False(GameEngine.Current.Scenes.IsLoaded("external_content"));
        Assert.NotNull(GameObject.FindComponent<VictoryZone>());
    }

    [Fact]
    public void TheVictoryHopsAtAnEighthZoomsOntoTheGoalRecordsAtAHalfAndShowsThePopUpAndTheCreatureAtOnePointSeven()
    {
        OpenLevel();
        // Parameters as a practice run would leave them; the victory is expected to remove the
        // flag, which is checked below.
        LevelTransitionParams.Instance![MessagingConstants.EducationLevelFlag] = "practice";
        LevelTransitionParams.Instance[MessagingConstants.EducationContentParam] = "level_1";
        var victory = GameObject.FindComponent<TriggerVictory>()!;
        var jump = PlatformKit.FirstPlayer()!.GetComponent<CharacterJump>()!;
        var height = jump.jumpHeight;
        var popUps = new List<float>();
        // The pop-up's moment is measured from here, so nothing may step the engine between this
        // line and Victory.
        var start = Borvi.Engine.Timing.Time.Now;
        _f.Engine.NamedEventRaised += name =>
        {
            if (name == "SuccessPopUp") popUps.Add(Borvi.Engine.Timing.Time.Now - start);
        };

        victory.Victory();
        // The steps add up to 0.1, 0.15, 0.45 and 0.55 s, placed on either side of the two moments
        // tested. The jump height halves between the first two, at 0.125 s, and the level is
        // recorded between the last two, at 0.5 s.
        _f.Engine.StepSeconds(0.1f);
        Assert.Equal(height, jump.jumpHeight);
        _f.Engine.StepSeconds(0.05f);
        Assert.Equal(height / 2, jump.jumpHeight);
        _f.Engine.StepSeconds(0.3f);
        Assert.False(GameData.Instance!.GetLevelInfo("level_1").Completed);
        _f.Engine.StepSeconds(0.1f);
        Assert.True(GameData.Instance.GetLevelInfo("level_1").Completed);
        Assert.True(GameData.Instance.IsLevelEnabled("level_2"));
        Assert.False(LevelTransitionParams.Instance.HasParam(MessagingConstants.EducationLevelFlag));
        // Reaches 2.05 s in all, past the pop-up at 1.7 s. Its time comes from the event handler,
        // not from this step, so the step may overshoot.
        _f.Engine.StepSeconds(1.5f);

        var shownAt = Assert.Single(popUps);
        // The tolerance of 0.02 s is there because events can only fall on whole frames.
        Assert.InRange(shownAt, 1.7f - 0.02f, 1.7f + 0.02f);
        var camera = Camera.Main!;
        Assert.Equal(4f, camera.orthographicSize, 3);
        Assert.Equal(victory.Transform.Position.X, camera.Transform.Position.X, 2);
        // The level aims one unit above the goal (its authored correction), so the ground's edge stays out of view.
        Assert.Equal(victory.Transform.Position.Y + 1f, camera.Transform.Position.Y, 2);
        var inventory = Inventory.FindInventory(TriggerVictory.MainInventoryName, "Player1")!;
        Assert.Equal(1, inventory.GetQuantity("rabbit"));

        // Won again (the pop-up closed, which resumes the game it paused), the creature the player has already is not
        // given twice.
        UIHelper.Instance!.successUI!.HidePopUp();
        victory.Victory();
        _f.Engine.StepSeconds(2f);
        // The victory ran in full both times, as this count shows, so the single rabbit below is
        // not due to a second win being ignored.
        Assert.Equal(2, victory.Rewarded);
        Assert.Equal(1, inventory.GetQuantity("rabbit"));
    }
}
