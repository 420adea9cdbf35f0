using Borvi.Engine.Core;

namespace Borvi.Engine.Tests.Core;

/// <summary>The frame calls reach components whose call comes from a base type, and late starters.</summary>
public class FrameCallTests
{
    private static readonly List<string> Calls = new();

    private class Base : Component
    {
        public string Id = "";
        protected override void OnStart() => Calls.Add($"{Id}:start");
        protected override void OnUpdate() => Calls.Add($"{Id}:update");
    }

    // Overrides nothing itself: its update comes from Base.
    private sealed class Inherits : Base;

    private sealed class LateAndPhysics : Component
    {
        protected override void OnPhysicsStep() => Calls.Add("physics");
        protected override void OnLateUpdate() => Calls.Add("late");
    }

    [Fact]
    public void InheritedCallsRunAndADisabledComponentStartsWhenEnabled()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, FixedDeltaTime = 1f / 60f });
        Calls.Clear();
        var o = new GameObject("o");
        o.AddComponent<Inherits>().Id = "a";
        var late = new Base { Id = "b", Enabled = false };
        o.AddComponent(late);
        o.AddComponent<LateAndPhysics>();

        engine.Step(1f / 60f);
        Assert.Equal(["a:start", "physics", "a:update", "late"], Calls);

        Calls.Clear();
        late.Enabled = true;
        engine.Step(1f / 60f);
        Assert.Equal(["b:start", "physics", "a:update", "b:update", "late"], Calls);

        Calls.Clear();
        GameObject.Destroy(late);
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        Assert.Equal(["physics", "a:update", "b:update", "late", "physics", "a:update", "late"], Calls);
    }
}
