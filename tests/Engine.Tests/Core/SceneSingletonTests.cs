/*
 * Checks that a scene singleton is looked up afresh after a failed search and forgotten once its
 * object is destroyed.
 */
using Borvi.Engine.Core;

namespace Borvi.Engine.Tests.Core;

public class SceneSingletonTests
{
    private sealed class Manager : SceneSingleton<Manager> { }

    [Fact]
    public void InstanceIsFoundOnceAddedEvenAfterASearchThatFoundNothing()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        Assert.Null(Manager.Instance);
        Assert.Null(Manager.Instance);

        var holder = new GameObject("holder");
        // An inactive holder must not hide the manager from the search.
        holder.SetActive(false);
        var manager = holder.AddComponent<Manager>();

        Assert.Same(manager, Manager.Instance);
        GameObject.Destroy(holder);
        engine.StepFrames(1);
        Assert.Null(Manager.Instance);
    }
}
