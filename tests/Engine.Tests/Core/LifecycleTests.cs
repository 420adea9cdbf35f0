/*
 * Pins down the order in which the engine calls components, routines and systems. Components write
 * to the call log of their engine and systems to a list passed in, and each test compares the
 * whole sequence, so an extra or repeated call fails as surely as a missing one. Destruction waits
 * for the end of a frame, so the tests step once more before they look for its calls.
 */
using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;

namespace Borvi.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Spy : Component
    {
        /// <summary>
        /// A component added to an active object gets its created and activated calls inside
        /// AddComponent, before a tag set on the result could apply. The tests therefore keep the
        /// tree inactive while tagging, or pass in a Spy that already has its tag.
        /// </summary>
        public string Tag = "";
        private void Rec(string call) => CallLog.Record($"{Tag}:{call}");
        protected override void OnCreated() => Rec("created");
        protected override void OnActivated() => Rec("activated");
        protected override void OnStart() => Rec("start");
        protected override void OnUpdate() => Rec("update");
        protected override void OnDeactivated() => Rec("deactivated");
        protected override void OnDestroyed() => Rec("destroyed");
    }

    [Fact]
    public void CallsArriveInEngineOrderAndReachChildren()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var calls = CallLog.Of(engine);
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent<Spy>().Tag = "p";
        child.AddComponent<Spy>().Tag = "c";
        // The child was never switched off itself; it stays silent because its parent is inactive.
        Assert.Empty(calls);

        parent.SetActive(true);
        engine.StepFrames(1);
        parent.SetActive(false);
        // The tree is already inactive, so destroying it adds only the destroyed calls, children
        // first; deactivated is not repeated.
        GameObject.Destroy(parent);
        engine.StepFrames(1);

        Assert.Equal(new[]
        {
            "p:created", "p:activated", "c:created", "c:activated",
            "p:start", "c:start", "p:update", "c:update",
            "p:deactivated", "c:deactivated",
            "c:destroyed", "p:destroyed",
        }, calls);
    }

    [Fact]
    public void DisabledComponentIsCreatedButWaitsAndDestroyingAnActiveTreeDeactivatesTopDownThenDestroysBottomUp()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var calls = CallLog.Of(engine);
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent(new Spy { Tag = "p" });
        // Disabled on an active object: created arrives at once, but activated and start wait
        // until it is enabled.
        var late = new Spy { Tag = "c", Enabled = false };
        child.AddComponent(late);
        engine.StepFrames(1);
        late.Enabled = true;
        engine.StepFrames(1);
        // In the second frame the start of c comes before the update of p, so pending starts run
        // ahead of the frame's updates.
        Assert.Equal(new[]
        {
            "p:created", "p:activated", "c:created", "p:start", "p:update",
            "c:activated", "c:start", "p:update", "c:update",
        }, calls);
        calls.Clear();

        GameObject.Destroy(parent);
        Assert.Empty(calls); // at the end of the frame
        engine.StepFrames(1);

        // The frame in which the destruction falls due still updates both objects before taking
        // them down.
        Assert.Equal(new[] { "p:update", "c:update", "p:deactivated", "c:deactivated", "c:destroyed", "p:destroyed" }, calls);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
    }

    private sealed class Waiter : Component
    {
        public readonly List<long> Frames = new();
        /// <summary>
        /// Notes the frame number at each resumption, so the waits can be read as differences
        /// between the entries.
        /// </summary>
        public IEnumerator Run()
        {
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
            yield return new WaitSeconds(0.5f);
            Frames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void RoutineWaitsOneFrameThenSeconds()
    {
        using var engine = new GameEngine(new EngineOptions { HeadlessDeltaTime = 0.1f });
        var w = new GameObject("w").AddComponent<Waiter>();
        engine.StepFrames(1);
        w.StartRoutine(w.Run());
        engine.StepFrames(10);
        // Frame 1 is the start and the yielded null costs one frame. Half a second at 0.1 s a
        // frame then takes five more, and 2 + 5 is 7.
        Assert.Equal(new long[] { 1, 2, 7 }, w.Frames);
    }
    private sealed class RecordingSystem(string name, List<string> calls, int order = 0) : IEngineSystem
    {
        public int Order => order;
        public void PhysicsStep(float fixedDeltaTime) => calls.Add($"{name}:physics");
        public void Frame(float deltaTime, float unscaledDeltaTime) => calls.Add($"{name}:frame");
    }

    /// <summary>Adds a system from inside the systems' physics pass, as a first collider or animator made there does.</summary>
    private sealed class AddingSystem(GameEngine engine, List<string> calls) : IEngineSystem
    {
        private bool _added;
        public void PhysicsStep(float fixedDeltaTime)
        {
            // Without this guard each further physics pass would add one more system.
            if (_added) return;
            _added = true;
            engine.AddSystem(new RecordingSystem("late", calls, order: -1));
        }
    }

    [Fact]
    public void ASystemAddedDuringAFrameJoinsFromTheNextPassAndSystemsOfOneOrderKeepTheirAddingOrder()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var calls = new List<string>();
        engine.AddSystem(new RecordingSystem("first", calls));
        engine.AddSystem(new RecordingSystem("second", calls));
        engine.AddSystem(new AddingSystem(engine, calls));

        // A step of exactly one fixed interval gives a single physics pass followed by a single
        // frame pass.
        engine.Step(engine.Options.FixedDeltaTime);

        // The late system misses the physics pass that was running when it was added but joins the
        // frame pass of the same step. Its order of -1 puts it ahead of the other two, which share
        // order 0 and keep the order they were added in.
        Assert.Equal(new[] { "first:physics", "second:physics", "late:frame", "first:frame", "second:frame" }, calls);
    }
}
