/*
 * Plays the kit_test level from the content folder with recorded or scripted input and checks what
 * happened. Run builds an engine with its services, subscribes to the kit events, loads the scene
 * and steps it frame by frame, then hands the live engine to the test. The tests read the
 * collected events, the static instances and a headless drawing of the last state, so they must do
 * so before they dispose that engine. One test follows a whole run to the goal, the other the look
 * of the pause screen.
 */
using Borvi.Engine.Animation;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Kit.Characters;
using Borvi.Kit.Environment;
using Borvi.Kit.Events;
using Borvi.Kit.Levels;
using Borvi.Kit.Managers;
using Borvi.TestSupport;

namespace Borvi.Kit.Tests;

public class KitTestLevelTests
{
    private static string ContentDirectory()
    {
        // Climbs from the folder of the test binaries towards the root and stops at the first
        // folder that holds the level file, so the tests run from any build output depth below it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "levels", "kit_test.tmj"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/levels/kit_test.tmj not found above the test folder.");
    }

    /// <summary>Runs the level with a recorded input until the level ends or the frames run out; answers the kit events seen.</summary>
    internal static GameEngine Run(string inputFile, int maxFrames, List<KitEventType> events, Action? beforeLoad = null, Action? everyFrame = null)
    {
        var content = ContentDirectory();
        var data = new TempFolder("borvi-kit-level-");
        var engine = new GameEngine(new EngineOptions { Seed = 1, ContentDirectory = content, DataDirectory = data });
        // The engine owns the folder, so disposing the engine the caller gets deletes it.
        engine.Services.Add(data);
        engine.Scenes.Source = LevelScenes.For(content);
        var input = InputSystem.For(engine);
        AnimationSystem.For(engine);
        AudioSystem.For(engine);
        // Path.Combine drops the parts before a rooted path, so a caller may pass either a bare
        // file name from content/input or the full path of a script elsewhere.
        input.AddSource(ScriptedInputSource.Load(Path.Combine(content, "input", inputFile)));
        // Subscribed before the scene loads, because LevelStart is expected as the first event and
        // a later listener could miss it.
        EventBus.AddListener<KitEvent>(e => events.Add(e.EventType));
        beforeLoad?.Invoke();
        engine.Scenes.LoadSceneNow("kit_test");
        long frame = 0;
        // The event list is checked after each single step, so the run stops on the frame that
        // raises LevelEnd, and everyFrame still runs for that frame. A level that never ends stops
        // after maxFrames without an error, and the caller's assertions have to notice.
        while (frame < maxFrames && !events.Contains(KitEventType.LevelEnd))
        {
            engine.StepFrames(1);
            frame++;
            everyFrame?.Invoke();
        }
        return engine;
    }

    [Fact]
    public void TheRecordedRunCarriesThePlayerThroughEveryPartOfTheLevelToTheGoal()
    {
        var events = new List<KitEventType>();
        var hurt = new List<DamageTakenEvent>();
        var rodePlatform = false;
        var animations = new HashSet<string>();
        using var engine = Run("kit_test.input", 20000, events,
            beforeLoad: () => EventBus.AddListener<DamageTakenEvent>(hurt.Add),
            everyFrame: () =>
            {
                var p = LevelManager.Instance!.Players[0];
                // The flag gathers over all frames: one frame on a platform is enough, and leaving
                // it does not clear the flag.
                rodePlatform |= p.Controller?.State.StandingOnPlatform is not null;
                if (p.CharacterAnimator?.CurrentStateName is { } state) animations.Add(state);
            });

        // The whole sequence is compared, so a second death or an unexpected pause fails the test
        // just as a missing event does.
        Assert.Equal(new[] { KitEventType.LevelStart, KitEventType.PlayerDeath, KitEventType.Respawn, KitEventType.LevelEnd }, events);
        var player = LevelManager.Instance!.Players[0];
        Assert.Equal("Pit Checkpoint", LevelManager.Instance.CurrentCheckPoint?.Name);
        // The player must be hurt by the enemy and the enemy must be brought to zero health, so
        // the recording has to contain both sides of the fight.
        Assert.Contains(hurt, h => h.AffectedCharacter == player && h.Instigator?.Name == "Walking Enemy");
        Assert.Contains(hurt, h => h.AffectedHealth.GameObject.Name == "Walking Enemy" && h.CurrentHealth == 0);
        Assert.True(rodePlatform);
        Assert.Equal(new[] { "Air", "Idle", "Walk" }, animations.Order()); // the character drives its animator
        Assert.Equal(80, GameManager.Instance!.Points); // all eight coins
        Assert.True(player.Transform.Position.X > 100, "in the second area");
        // The goal celebrates: its star and words show, its confetti flies.
        var goal = GameObject.FindComponent<GoalCelebration>()!;
        Assert.True(goal.Celebrated);
        Assert.True(goal.show!.ActiveInHierarchy);
        Assert.True(goal.burst!.IsAlive);
    }

    [Fact]
    public void PausingDimsTheWholeLevelAndShowsTheMessageOnItsOwnPanelClearOfTheTitle()
    {
        // Declared before the engine, so it is disposed after it and the script file outlives the
        // run.
        using var folder = new TempFolder("borvi-pause-");
        var script = folder["pause.input"];
        File.WriteAllText(script, "5 Pause tap\n");
        var events = new List<KitEventType>();
        // No LevelEnd is expected this early, so the run lasts all 30 frames, well past the tap
        // scripted at 5.
        using var engine = Run(script, 30, events);
        var backend = new Borvi.Engine.Rendering.HeadlessDrawBackend();
        new Borvi.Engine.Rendering.SceneRenderer().Draw(engine, backend);
        var drawn = backend.LastFrame.Select(d => d switch
        {
            Borvi.Engine.Rendering.SpriteDraw sp => sp.ObjectName,
            Borvi.Engine.Rendering.TextDraw t => t.ObjectName,
            _ => "",
        }).ToList();

        Assert.Contains(KitEventType.Pause, events);
        var dim = backend.Sprites.Single(d => d.ObjectName == "Dim");
        Assert.True(dim.Size.X >= backend.ScreenWidth && dim.Size.Y >= backend.ScreenHeight, "the dim covers the screen");
        Assert.True(dim.Tint.A is > 0.4f and < 0.9f, "the level shows through, darker");
        // Back to front: the title under the dim, the dim under the panel, the panel under its words.
        Assert.True(drawn.IndexOf("Title") < drawn.IndexOf("Dim"));
        Assert.True(drawn.IndexOf("Hint") < drawn.IndexOf("Dim"));
        Assert.True(drawn.IndexOf("Dim") < drawn.IndexOf("Panel"));
        Assert.True(drawn.IndexOf("Panel") < drawn.IndexOf("Message"));
        var panel = backend.Sprites.Single(d => d.ObjectName == "Panel");
        // The origin is the offset from the picture's top to its position, and screen y grows
        // downwards, so the subtraction gives the top edge.
        var panelTop = panel.Position.Y - panel.Origin.Y;
        var title = backend.Texts.Single(t => t.ObjectName == "Hint");
        Assert.True(title.Position.Y + title.PixelSize < panelTop, "the hint ends above the panel");
    }
}
