/*
 * Drives GameManager and LoadingSceneManager through events and static calls, then reads the
 * outcome from the manager, the engine's time scale and the active scene. A test creates its
 * GameEngine before any GameObject or event, and disposes it at the end. The loading test also
 * replaces the scene source with CodeScenes, which builds its scenes in code.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Scenes;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Tests;

public class ManagerTests
{
    [Fact]
    public void ThePauseEventTogglesThePauseAndTheUnPauseEventAlwaysResumes()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var game = new GameObject("GameManager").AddComponent<GameManager>();
        // Half speed instead of 1 shows that resuming brings back the scale from before the pause,
        // not a fixed value.
        engine.Time.TimeScale = 0.5f;

        KitEvent.Trigger(KitEventType.Pause);
        Assert.True(game.Paused);
        Assert.Equal(0f, engine.Time.TimeScale);
        KitEvent.Trigger(KitEventType.Pause);
        Assert.False(game.Paused);
        Assert.Equal(0.5f, engine.Time.TimeScale);

        // The second UnPause arrives when the game is already running: it must neither pause again
        // nor disturb the 0.5 scale.
        KitEvent.Trigger(KitEventType.Pause);
        KitEvent.Trigger(KitEventType.UnPause);
        KitEvent.Trigger(KitEventType.UnPause);
        Assert.False(game.Paused);
        Assert.Equal(0.5f, engine.Time.TimeScale);
    }

    [Fact]
    public void PointsEventsAddToOrSetTheRunningTotal()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var game = new GameObject("GameManager").AddComponent<GameManager>();
        PointsEvent.Trigger(PointsMethod.Add, 10);
        PointsEvent.Trigger(PointsMethod.Add, 5);
        Assert.Equal(15, game.Points);
        PointsEvent.Trigger(PointsMethod.Set, 0);
        Assert.Equal(0, game.Points);
    }

    private sealed class CodeScenes : ISceneSource
    {
        public bool Exists(string sceneName) => sceneName is "LoadingScreen" or "Next";

        public void Populate(Scene scene)
        {
            var o = new GameObject(scene.Name + " root");
            // The 0.3 seconds keep the loading screen up past the two frames stepped first, and
            // run out within the 0.5 seconds stepped after them.
            if (scene.Name == "LoadingScreen") o.AddComponent<LoadingSceneManager>().minimumLoadingTime = 0.3f;
        }
    }

    [Fact]
    public void ALevelLoadsBehindTheLoadingScreenAndAnUnknownNameChangesNothing()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.Scenes.Source = new CodeScenes();
        var before = engine.Scenes.ActiveScene;

        LoadingSceneManager.LoadScene("Missing");
        engine.StepFrames(2);
        Assert.Same(before, engine.Scenes.ActiveScene);

        LoadingSceneManager.LoadScene("Next");
        engine.StepFrames(2);
        Assert.Equal("LoadingScreen", engine.Scenes.ActiveScene.Name);
        engine.StepSeconds(0.5f);
        Assert.Equal("Next", engine.Scenes.ActiveScene.Name);
        Assert.Null(LoadingSceneManager.SceneToLoad);
    }
}
