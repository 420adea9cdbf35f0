using Borvi.Engine.Core;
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
        engine.Time.TimeScale = 0.5f;

        KitEvent.Trigger(KitEventType.Pause);
        Assert.True(game.Paused);
        Assert.Equal(0f, engine.Time.TimeScale);
        KitEvent.Trigger(KitEventType.Pause);
        Assert.False(game.Paused);
        Assert.Equal(0.5f, engine.Time.TimeScale);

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
}
