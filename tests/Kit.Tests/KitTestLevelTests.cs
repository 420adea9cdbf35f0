using Borvi.Engine.Animation;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.SceneFiles;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Tests;

public class KitTestLevelTests
{
    private static string ContentDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "scenes", "kit_test.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/scenes/kit_test.json not found above the test folder.");
    }

    /// <summary>Runs the level with a recorded input until the level ends or the frames run out; answers the kit events seen.</summary>
    internal static GameEngine Run(string inputFile, int maxFrames, List<KitEventType> events, Action? beforeLoad = null, Action? everyFrame = null)
    {
        var content = ContentDirectory();
        var engine = new GameEngine(new EngineOptions { Seed = 1, ContentDirectory = content, DataDirectory = Path.Combine(Path.GetTempPath(), "borvi-kit-tests") });
        engine.Scenes.Source = new SceneFileSource(content);
        var input = InputSystem.For(engine);
        AnimationSystem.For(engine);
        AudioSystem.For(engine);
        input.AddSource(ScriptedInputSource.Load(Path.Combine(content, "input", inputFile)));
        EventBus.AddListener<KitEvent>(e => events.Add(e.EventType));
        beforeLoad?.Invoke();
        engine.Scenes.LoadSceneNow("kit_test");
        long frame = 0;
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
                rodePlatform |= p.Controller?.State.StandingOnPlatform is not null;
                if (p.CharacterAnimator?.CurrentStateName is { } state) animations.Add(state);
            });

        Assert.Equal(new[] { KitEventType.LevelStart, KitEventType.PlayerDeath, KitEventType.Respawn, KitEventType.LevelEnd }, events);
        var player = LevelManager.Instance!.Players[0];
        Assert.Equal("Pit Checkpoint", LevelManager.Instance.CurrentCheckPoint?.Name);
        Assert.Contains(hurt, h => h.AffectedCharacter == player && h.Instigator?.Name == "Walking Enemy");
        Assert.Contains(hurt, h => h.AffectedHealth.GameObject.Name == "Walking Enemy" && h.CurrentHealth == 0);
        Assert.True(rodePlatform);
        Assert.Equal(new[] { "Air", "Idle", "Walk" }, animations.Order()); // the character drives its animator
        Assert.Equal(80, GameManager.Instance!.Points); // all eight coins
        Assert.True(player.Transform.Position.X > 100, "in the second area");
    }
}
