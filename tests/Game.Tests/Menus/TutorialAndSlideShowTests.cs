/*
 * Covers tutorials, hint boxes and the story slide show, all of which unfold over engine time.
 * Tutorial steps are observed through the engine's named events, which the constructor collects in
 * _events; hint boxes through their alpha; and the slide show by sampling the picture in each
 * frame. Each test steps the engine by set amounts and compares the result with the moments its
 * own settings lead to.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Engine.UI;
using Borvi.Kit.Managers;
using Borvi.TestSupport;
using BorviGame.Tests.Flow;

namespace BorviGame.Tests.Menus;

public sealed class TutorialAndSlideShowTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly GameEngine _engine;
    private readonly List<string> _events = new();

    public TutorialAndSlideShowTests()
    {
        _engine = new GameEngine(new EngineOptions { ContentDirectory = ChallengeScenePlaythroughTests.ContentDirectory(), DataDirectory = _data });
        _engine.NamedEventRaised += _events.Add;
    }

    public void Dispose()
    {
        _engine.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Builds one step per action, calling Step0, Step1 and so on, so the collected event names
    /// show which steps ran and in what order.
    /// </summary>
    private Tutorial Tutorial(params int[] actions)
    {
        var tutorial = new GameObject("Level 1 Tutorial").AddComponent<Tutorial>();
        tutorial.steps = actions.Select((a, i) => new TutorialStep { afterStepAction = a, callFunction = "Step" + i }).ToList();
        return tutorial;
    }

    /// <summary>
    /// Filters by prefix so that other named events raised by the engine do not disturb the counts.
    /// </summary>
    private List<string> Steps() => _events.Where(e => e.StartsWith("Step", StringComparison.Ordinal)).ToList();

    [Fact]
    public void AOneShotTutorialPlaysItsStepsOncePerChild()
    {
        var tutorial = Tutorial(0, 0, 0);
        _engine.StepFrames(1);

        tutorial.StartTutorial();
        _engine.StepFrames(1);
        Assert.Equal(["Step0", "Step1", "Step2"], Steps());
        tutorial.StartTutorial();
        _engine.StepFrames(5);
        Assert.Equal(3, Steps().Count);

        // A second child on this computer gets the tutorial too, once; the first does not get it again.
        var first = _engine.Profiles.Current;
        // Completion is kept per profile: the new child adds three steps to the first three,
        // making six, and going back to the first child adds none.
        _engine.Profiles.Select(_engine.Profiles.Create());
        tutorial.StartTutorial();
        _engine.StepFrames(5);
        tutorial.StartTutorial();
        _engine.StepFrames(5);
        Assert.Equal(6, Steps().Count);
        _engine.Profiles.Select(first);
        tutorial.StartTutorial();
        _engine.StepFrames(5);
        Assert.Equal(6, Steps().Count);
    }

    [Fact]
    public void ACompletingStepHoldsTheTutorialUntilItIsSkipped()
    {
        var tutorial = Tutorial(TutorialStep.GUIDE_COMPLETE, 0);
        _engine.StepFrames(1);

        tutorial.StartTutorial();
        // Two seconds are ample for an ordinary step, so still being on step 0 shows that this
        // action waits for an outside signal.
        _engine.StepSeconds(2f);
        Assert.Equal(("Step0", 0, true), (string.Join(" ", Steps()), tutorial.CurrentStep, tutorial.IsRunning));

        tutorial.SkipStep();
        _engine.StepFrames(2);
        Assert.Equal(("Step0 Step1", false), (string.Join(" ", Steps()), tutorial.IsRunning));
    }

    [Fact]
    public void AHintBoxFadesInInItsAreaAndStaysWhenThePlayerComesBackWithinItsTimeout()
    {
        var point = new GameObject("Hint").AddComponent<TutorialPoint>();
        point.targetBox = new GameObject("Box").AddComponent<UiGroup>();
        point.tweenSpeed = 0.5f;
        var player = new GameObject("Player") { Tag = "Player" }.AddComponent<BoxCollider2D>();
        point.targetBox.Alpha = 0f;

        point.OnTriggerEnter(player);
        // Just longer than the 0.5 s tween, so the fade-in has finished.
        _engine.StepSeconds(0.6f);
        Assert.Equal(1f, point.Alpha);
        point.OnTriggerExit(player);
        _engine.StepSeconds(2f);
        point.OnTriggerEnter(player);
        // Now 5 s after the exit. The last check shows a box gone 3.6 s after an exit, so staying
        // visible here proves that coming back cancelled the pending fade.
        _engine.StepSeconds(3f);
        Assert.Equal(1f, point.Alpha);

        point.OnTriggerExit(player);
        _engine.StepSeconds(3.6f);
        Assert.Equal(0f, point.Alpha);
    }

    /// <summary>
    /// Notes when the level would open instead of loading it; OpenedAt stays null until then.
    /// </summary>
    private sealed class RecordingSelector : LevelSelector
    {
        public float? OpenedAt;
        public override void GoToLevel() => OpenedAt = Borvi.Engine.Timing.Time.Now;
    }

    [Fact]
    public void ASlideShowShowsEachPictureAtItsMomentAndOpensTheLevelAfterThePause()
    {
        var obj = new GameObject("Story");
        var selector = obj.AddComponent<RecordingSelector>();
        Borvi.Engine.Assets.Sprite Picture(string name) => new(new Borvi.Engine.Assets.Texture2D(name, 1, 1, new byte[4]), new System.Drawing.RectangleF(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f), name);
        var screen = new GameObject("Picture").AddComponent<UiImage>();
        // The first slide's own time is not waited for: it shows at once, the others after their gaps.
        var show = new SlideShow
        {
            slides = [new Slide { time = 3, image = Picture("a") }, new Slide { time = 7, image = Picture("b") }, new Slide { time = 12, image = Picture("c") }],
            slideImage = screen,
            audioClip = new Borvi.Engine.Assets.AudioClip("narration", 1, 16000, new float[16000]),
            debugMode = false,
        };
        obj.AddComponent(show);
        var start = Borvi.Engine.Timing.Time.Now;
        var seen = new List<(string Slide, float At)>();
        // 720 frames are 12 s at 60 per second, enough to pass the level opening expected near 11
        // s.
        for (var i = 0; i < 60 * 12; i++)
        {
            _engine.StepFrames(1);
            // Adds an entry only when the picture's name changes, so each time is that of the
            // first frame showing it.
            if (screen.sprite?.Name is { } name && (seen.Count == 0 || seen[^1].Slide != name)) seen.Add((name, Borvi.Engine.Timing.Time.Now - start));
        }
        Assert.Equal(["a", "b", "c"], seen.Select(s => s.Slide));
        // Within a frame or two of each moment (the show starts in the first frame).
        Assert.InRange(seen[1].At, 3.95f, 4.1f);
        // Slide times count as gaps: b comes 7 - 3 = 4 s after the start and c another 12 - 7 = 5
        // s later, at 9 s.
        Assert.InRange(seen[2].At, 8.95f, 9.1f);
        // The level opens 2 s after the last picture, at 9 + 2 = 11 s.
        Assert.InRange(selector.OpenedAt!.Value - start, 10.95f, 11.1f);
    }
}
