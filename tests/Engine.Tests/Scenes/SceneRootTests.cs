/*
 * Checks a scene's list of root objects: that it holds up with fifty thousand entries, and that
 * its order stays right while objects are given parents, released and destroyed. The tests work on
 * the engine's active scene, where new objects land as roots.
 */
using Borvi.Engine.Core;

namespace Borvi.Engine.Tests.Scenes;

public class SceneRootTests
{
    // Kept by the engine, so no other test's counters can add to it.
    private sealed class Tally { public int Updates; }

    private sealed class Counter : Component
    {
        protected override void OnUpdate() => GameEngine.Current.Services.GetOrCreate<Tally>().Updates++;
    }

    [Fact]
    public void SceneOfFiftyThousandObjectsBuildsRunsAndUnloads()
    {
        const int count = 50_000;
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var scene = engine.Scenes.ActiveScene;
        var made = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            made[i] = new GameObject($"o{i}");
            made[i].AddComponent<Counter>();
        }
        engine.StepFrames(1);

        Assert.Equal(count, scene.RootObjects.Count);
        Assert.Same(made[0], scene.RootObjects[0]);
        Assert.Same(made[^1], scene.RootObjects[^1]);
        // One frame was stepped, so each counter has added exactly 1.
        Assert.Equal(count, engine.Services.GetOrCreate<Tally>().Updates);

        foreach (var o in made) GameObject.Destroy(o);
        // Destroyed objects are expected to leave the list once a frame has run.
        engine.StepFrames(1);
        Assert.Empty(scene.RootObjects);
    }

    [Fact]
    public void RootsKeepTheirOrderThroughRemovalsAndPuttingBack()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var scene = engine.Scenes.ActiveScene;
        var (a, b, c, d) = (new GameObject("a"), new GameObject("b"), new GameObject("c"), new GameObject("d"));

        // Out and straight back in, with no read between: one entry, at the end.
        b.Transform.SetParent(a.Transform);
        b.Transform.SetParent(null);
        Assert.Equal(["a", "c", "d", "b"], scene.RootObjects.Select(o => o.Name));

        // Taking c out leaves a, d, b, so d moves up to index 1.
        c.Transform.SetParent(a.Transform);
        Assert.Equal(1, d.Transform.GetSiblingIndex());
        GameObject.Destroy(b);
        engine.StepFrames(1);
        Assert.Equal(["a", "d"], scene.RootObjects.Select(o => o.Name));
        // AllObjects also walks the children: c is no longer a root but follows its parent a,
        // ahead of d.
        Assert.Equal(["a", "c", "d"], scene.AllObjects().Select(o => o.Name));
    }
}
