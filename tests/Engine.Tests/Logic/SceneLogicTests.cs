/*
 * Checks that SceneLogic turns its data-only bindings into calls on components, posted messages
 * and reported events. Each test builds objects, adds bindings to a SceneLogic, steps one frame
 * and then fires triggers through CustomEvent or a button click. The results are read from Door's
 * call log, the engine's message and event hooks, and the engine log.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Logic;
using Borvi.Engine.UI;

namespace Borvi.Engine.Tests.Logic;

public class SceneLogicTests
{
    private sealed class Door : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The int parameter matters: arguments are written as strings in a binding, so "3" has to
        /// be converted before this can be called, and "not a number" cannot be.
        /// </summary>
        public void Open(int width, string how) => Calls.Add($"open {width} {how}");
        public void Close() => Calls.Add("close");
    }

    [Fact]
    public void BindingsCallOperationsWithArgumentsPostMessagesAndReportNamedEvents()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var door = new GameObject("door").AddComponent<Door>();
        var buttonObj = new GameObject("button");
        var button = buttonObj.AddComponent<UiButton>();
        var logic = new GameObject("logic").AddComponent<SceneLogic>();
        // One event runs two actions. The first names its operation with the component type in
        // front, "Door.Open", while the click binding below uses the bare "Close"; both forms must
        // find the method.
        logic.bindings.Add(new LogicBinding
        {
            on = "event:StartSequence",
            actions =
            {
                new LogicAction { target = "door", call = "Door.Open", args = { "3", "wide" } },
                new LogicAction { message = "DoorOpened", data = "now" },
            },
        });
        logic.bindings.Add(new LogicBinding { on = "click", source = "button", actions = { new LogicAction { target = "door", call = "Close" } } });
        var messages = new List<string>();
        engine.Messages.AddListener("DoorOpened", m => messages.Add((string)m.Data!));
        var named = new List<string>();
        engine.NamedEventRaised += named.Add;
        engine.StepFrames(1);

        Assert.True(CustomEvent.Trigger(logic.GameObject, "StartSequence"));
        // Trigger returns false when no binding answers, but the event is still raised on the
        // engine, which is why "Unbound" appears in the named list.
        Assert.False(CustomEvent.Trigger(logic.GameObject, "Unbound"));
        button.Click();

        Assert.Equal(new[] { "open 3 wide", "close" }, door.Calls);
        Assert.Equal(new[] { "now" }, messages);
        Assert.Equal(new[] { "StartSequence", "Unbound" }, named);
    }

    [Fact]
    public void CallWithArgumentsNoOperationTakesIsReportedAndSkipped()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var door = new GameObject("door").AddComponent<Door>();
        var logic = door.GameObject.AddComponent<SceneLogic>();
        // With no target given, the operation is looked for on the logic's own object, here the
        // door. The log line checked below carries the operation's name and its argument count.
        logic.bindings.Add(new LogicBinding { on = "event:Go", actions = { new LogicAction { call = "Open", args = { "not a number", "x" } } } });
        engine.StepFrames(1);

        CustomEvent.Trigger(door.GameObject, "Go");

        Assert.Empty(door.Calls);
        Assert.Contains(engine.Log.Recent, l => l.Message.Contains("operation Open taking 2 argument(s)"));
    }
}
