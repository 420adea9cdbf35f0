/*
 * Steps an engine one frame at a time and compares the shared call log with the exact expected
 * sequence, which fixes the order start, physics, update, late update. The log is cleared between
 * phases, so each comparison covers only the steps since the last one.
 */
using Borvi.Engine.Core;

namespace Borvi.Engine.Tests.Core;

/// <summary>The frame calls reach components whose call comes from a base type, and late starters.</summary>
public class FrameCallTests
{
    private class Base : Component
    {
        public string Id = "";
        protected override void OnStart() => CallLog.Record($"{Id}:start");
        protected override void OnUpdate() => CallLog.Record($"{Id}:update");
    }

    // Overrides nothing itself: its update comes from Base.
    private sealed class Inherits : Base;

    private sealed class LateAndPhysics : Component
    {
        protected override void OnPhysicsStep() => CallLog.Record("physics");
        protected override void OnLateUpdate() => CallLog.Record("late");
    }

    [Fact]
    public void InheritedCallsRunAndADisabledComponentStartsWhenEnabled()
    {
        // The fixed step equals the length passed to Step, so each Step holds exactly one physics
        // step.
        using var engine = new GameEngine(new EngineOptions { Seed = 1, FixedDeltaTime = 1f / 60f });
        var calls = CallLog.Of(engine);
        var o = new GameObject("o");
        o.AddComponent<Inherits>().Id = "a";
        var late = new Base { Id = "b", Enabled = false };
        o.AddComponent(late);
        o.AddComponent<LateAndPhysics>();

        engine.Step(1f / 60f);
        Assert.Equal(["a:start", "physics", "a:update", "late"], calls);

        calls.Clear();
        late.Enabled = true;
        engine.Step(1f / 60f);
        // Only the newly enabled component starts; its start comes before the physics step and its
        // first update falls in the same frame.
        Assert.Equal(["b:start", "physics", "a:update", "b:update", "late"], calls);

        calls.Clear();
        // Destroys the component alone. It still updates in the coming step and is gone from the
        // one after.
        GameObject.Destroy(late);
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        Assert.Equal(["physics", "a:update", "b:update", "late", "physics", "a:update", "late"], calls);
    }
}
