/*
 * Covers how a level is timed, scored, recorded and followed by the next one. The first tests
 * drive the tracker, the star rating and the timer alone on a StateFixture. The later ones use the
 * nested Level, which builds managers, interface, player and level object in code, then trigger a
 * victory, a high score or a death. They read the outcome from saved preferences, GameData and the
 * fixture's logged lines. Time moves only when a test steps the engine, so the expected tick
 * counts follow from the seconds stepped.
 */
using Borvi.Engine.Core;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;
using BorviGame.Tests.State;

namespace BorviGame.Tests.Flow;

public class LevelScoringTests
{
    [Fact]
    public void TheTrackerWalksThePacksKeysAndEndsWithNoCurrentLevel()
    {
        using var f = new StateFixture();
        foreach (var key in new[] { "a", "b", "c" }) LevelTracker.AddLevel(key);
        // Adding keys selects none of them; a level is current only after SetLevel.
        Assert.Null(LevelTracker.CurrentLevel);

        LevelTracker.SetLevel("b");
        Assert.Equal(("b", "c"), (LevelTracker.CurrentLevel, LevelTracker.NextLevel));
        LevelTracker.LevelDone();
        Assert.Equal("c", LevelTracker.CurrentLevel);
        Assert.Null(LevelTracker.NextLevel);
        // Finishing the last key does not wrap round to the first: the index goes to -1 and there
        // is no current level.
        LevelTracker.LevelDone();
        Assert.Equal(-1, LevelTracker.currentIdx);
        Assert.Null(LevelTracker.CurrentLevel);

        // A key that is not in the list selects nothing, and the index stays at -1.
        LevelTracker.SetLevel("absent");
        Assert.Equal(-1, LevelTracker.currentIdx);
        LevelTracker.ResetLevels();
        LevelTracker.AddLevel("only");
        LevelTracker.SetLevel("only");
        Assert.Equal("only", LevelTracker.CurrentLevel);
        Assert.Null(LevelTracker.NextLevel);
    }

    [Fact]
    public void EachEngineHasItsOwnTracker()
    {
        using var first = new StateFixture();
        LevelTracker.AddLevel("a");
        LevelTracker.IsPracticeMode = true;
        using var second = new StateFixture();
        // The static members of LevelTracker read the current engine's state. Creating the second
        // fixture made its engine current, so the first one's key and practice flag are out of
        // sight here.
        Assert.Empty(LevelTracker.contentList);
        Assert.False(LevelTracker.IsPracticeMode);
        // Switching back shows that the first engine's list was kept, not cleared.
        first.Engine.MakeCurrent();
        Assert.Equal(["a"], LevelTracker.contentList);
    }

    [Theory]
    [InlineData(75, "1:15")]
    [InlineData(5, "0:05")]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(600, "10:00")]
    public void TicksReadAsMinutesAndSeconds(int ticks, string text) => Assert.Equal(text, GameTimer.SecondsToMinutes(ticks));

    /// <summary>
    /// An entry counts only if time is at most its target and both score and health are at least
    /// theirs. With 200 s the 120 s entry drops out and 1 star is left; 40 points or 2 health lose
    /// it too. At 400 s neither fits, giving 0. The 300, 0, 0 case sits exactly on the limits and
    /// still passes.
    /// </summary>
    [Theory]
    [InlineData(100, 60, 3, 3)]
    [InlineData(200, 60, 3, 1)]
    [InlineData(400, 60, 3, 0)]
    [InlineData(100, 40, 3, 1)]
    [InlineData(100, 60, 2, 1)]
    [InlineData(300, 0, 0, 1)]
    public void TheBestEntryWhoseTargetsTheResultMeetsGivesTheStars(int time, int earned, int health, int stars)
    {
        // The better entry comes second, so taking the first one that fits would give 1 star in
        // the first case instead of 3.
        LevelMetric[] metrics =
        [
            new() { targetTime = 300, targetScore = 0, targetHealth = 0, metricScore = 1 },
            new() { targetTime = 120, targetScore = 50, targetHealth = 3, metricScore = 3 },
        ];
        Assert.Equal(stars, LevelMetrics.StarsFor(metrics, time, earned, health));
        Assert.Equal(0, LevelMetrics.StarsFor([], time, earned, health));
    }

    [Fact]
    public void TheTimerCountsTheFirstTickAtOnceSkipsPausedTimeAndStopsForGoodWhenDisabled()
    {
        using var f = new StateFixture();
        var timer = f.Add<GameTimer>();
        f.Frames();
        Assert.Equal(1, timer.GetTime());
        f.Engine.StepSeconds(2.5f);
        // One tick at once, then those due at 1 s and 2 s within the 2.5 s stepped, make 3.
        Assert.Equal(3, timer.GetTime());

        f.Engine.Time.TimeScale = 0;
        // The count runs on scaled time, so five seconds at scale 0 add no tick.
        f.Engine.StepSeconds(5);
        Assert.Equal(3, timer.GetTime());
        f.Engine.Time.TimeScale = 1;

        // The tick due at 3 s finds the timer disabled and ends the count; enabling it later does not resume it.
        timer.DisableTimer();
        f.Engine.StepSeconds(2);
        timer.EnableTimer();
        f.Engine.StepSeconds(2);
        Assert.Equal(3, timer.GetTime());
    }

    /// <summary>
    /// A small level built in code, with the parts that tests read kept in fields. Disposing it
    /// disposes the fixture.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public readonly StateFixture F = new();
        public readonly GameManager Game;
        public readonly GameData Data;
        public readonly HighScoreManager HighScores;
        public readonly StarsUI Stars;
        public readonly PopUpUIManager Failure;
        public readonly UIImageFlasher Flasher;
        public readonly Health PlayerHealth;

        public Level(int savedPoints, Action<GameObject>? addToLevel = null)
        {
            F.Engine.Scenes.Source = new CodeScenes("Untitled");
            // Stored before GameManager is added, so that the game starts from the saved total.
            PreferencesManager.Set("points", savedPoints);
            Game = F.Add<GameManager>();
            Data = F.Add<GameData>();
            HighScores = F.Add<HighScoreManager>();
            var ui = F.Add<UIHelper>();
            Stars = ui.starsUI = new GameObject("stars").AddComponent<StarsUI>();
            Failure = ui.failureUI = new GameObject("failure").AddComponent<PopUpUIManager>();
            // Hidden from the start, so that a failure pop-up found showing later was shown by the
            // death itself.
            Failure.GameObject.SetActive(false);
            Flasher = ui.resetButtonFlasher = new GameObject("flasher").AddComponent<UIImageFlasher>();
            var player = new GameObject("Player");
            player.AddComponent(new Character { characterType = Character.CharacterTypes.Player });
            PlayerHealth = (Health)player.AddComponent(new Health { maximumHealth = 5, initialHealth = 5 });
            var level = new GameObject("Level");
            level.AddComponent<GameTimer>();
            // The test's own components go onto the level object after the timer and before
            // LevelManager, and all of them before the first frame.
            addToLevel?.Invoke(level);
            level.AddComponent<LevelManager>();
            F.Frames(2);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void AVictoryRecordsTheLevelsOwnPointsSavesTheTotalShowsTheStarsAndUnlocksTheNextLevel()
    {
        LevelMetrics? metrics = null;
        using var level = new Level(savedPoints: 50, o => metrics = (LevelMetrics)o.AddComponent(new LevelMetrics
        {
            nextLevel = "level_2",
            metrics = [new() { targetTime = 300, metricScore = 1 }, new() { targetTime = 120, targetScore = 30, targetHealth = 3, metricScore = 3 }],
        }));
        Assert.Equal(50, level.Game.Points);

        // Exactly the 30 points the three-star entry asks for, so this also pins that a target is
        // met when equalled.
        level.Game.AddPoints(30);
        level.F.Engine.StepSeconds(10);
        var stars = metrics!.UpdateMetrics();

        Assert.Equal(3, stars);
        Assert.Equal(3, level.Stars.Shown);
        // The saved total is 50 + 30 = 80, while the level's own record below holds only the 30
        // earned in it.
        Assert.Equal(80, PreferencesManager.GetInt("points"));
        var result = level.Data.GetLevelInfo(level.F.Engine.Scenes.ActiveScene.Name);
        Assert.Equal((30, 3, 5, true), (result.MaxScore, result.StarRating, result.PlayerHealth, result.Completed));
        // The time is a tick count whose first tick falls at once, so ten seconds read as about
        // 11; the range allows for the set-up frames.
        Assert.InRange(result.LevelTime, 10, 12);
        Assert.True(level.Data.IsLevelEnabled("level_2"));
        Assert.Equal(10, metrics.GetMinNPCTarget());
    }

    [Fact]
    public void HighScoresAreKeptUnderTheLevelsNameAndEachNewOneIsReportedOnce()
    {
        using var level = new Level(savedPoints: 0);
        var scene = level.F.Engine.Scenes.ActiveScene.Name;
        level.HighScores.SetHightScore(120);
        level.HighScores.SetHightScore("other", 7);

        Assert.Equal(120, level.HighScores.GetHighScore());
        Assert.Equal(120, level.HighScores.GetHighScore(scene));
        Assert.Equal(7, level.HighScores.GetHighScore("other"));
        Assert.Equal(0, level.HighScores.GetHighScore("never"));
        // Two scores were stored, but only the one set without a name is logged as a new high
        // score.
        var reported = Assert.Single(level.F.Lines, l => l.StartsWith("Analytics: new_high_score"));
        Assert.Contains("\"param\":\"score\",\"value\":\"120\"", reported);
        Assert.Equal("HighScoreManager", level.HighScores.GameObject.Name);
    }

    [Fact]
    public void APlayerDeathShowsTheFailurePopUpReportsTheTimeAndRestartsInRealTimeAfterThreeAndAHalfTenths()
    {
        using var level = new Level(savedPoints: 0, o =>
        {
            o.AddComponent(new LevelLogic { initialPlayerHealth = 3 });
            o.AddComponent<AutoRestartOnFailure>();
        });
        // LevelLogic replaces the player's authored 5, for both the maximum and the current
        // health.
        Assert.Equal((3, 3), (level.PlayerHealth.maximumHealth, level.PlayerHealth.CurrentHealth));
        var scenes = (CodeScenes)level.F.Engine.Scenes.Source!;
        level.F.Engine.StepSeconds(4);

        KitEvent.Trigger(KitEventType.PlayerDeath);
        level.F.Engine.Time.TimeScale = 0; // the pop-up pauses the game

        Assert.True(level.Failure.IsShown);
        var failed = Assert.Single(level.F.Lines, l => l.StartsWith("Analytics: level_fail"));
        // One tick at once plus one for each of the four seconds stepped gives 5, written 0:05.
        Assert.Contains("\"param\":\"time\",\"value\":\"0:05\"", failed);
        // From here each step narrows a moment, with the time scale at 0 so that only real time
        // can drive it. The flashing begins between 0.25 s and 0.35 s after the death, and the
        // scene loads again between 3.25 s and 3.35 s.
        level.F.Engine.StepSeconds(0.25f);
        Assert.False(level.Flasher.IsFlashing);
        level.F.Engine.StepSeconds(0.1f);
        Assert.True(level.Flasher.IsFlashing);
        level.F.Engine.StepSeconds(2.9f);
        Assert.Empty(scenes.Loaded);
        level.F.Engine.StepSeconds(0.1f);
        Assert.Equal(["Untitled"], scenes.Loaded);
    }
}
