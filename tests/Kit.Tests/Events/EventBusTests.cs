/*
 * Checks how the event bus delivers records to listeners, by record type and within the current
 * engine. Each test gets a fresh engine, since xUnit builds a new instance of the class for each,
 * so no listener carries over from one test to the next. Listeners are plain delegates, objects
 * with an OnEvent method or components that join and leave as they are switched on and off. The
 * engine's named event is recorded beside them to see what is reported about each trigger.
 */
using Borvi.Engine.Core;
using Borvi.Kit.Events;

namespace Borvi.Kit.Tests.Events;

public sealed class EventBusTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { Seed = 1 });
    private readonly List<string> _named = new();

    /// <summary>
    /// Subscribed before any test body runs, so the list holds the names of the triggers in order.
    /// </summary>
    public EventBusTests() => _engine.NamedEventRaised += _named.Add;

    public void Dispose() => _engine.Dispose();

    private struct Counter
    {
        public int Value;
    }

    private sealed class Recorder : IEventListener<KitEvent>
    {
        public readonly List<KitEvent> Heard = new();
        public void OnEvent(KitEvent record) => Heard.Add(record);
    }

    /// <summary>
    /// Ties listening to the component's active state: it joins the bus when activated and leaves
    /// when deactivated, so a switched-off object counts nothing.
    /// </summary>
    private sealed class PauseListener : Component, IEventListener<KitEvent>
    {
        public int Pauses;
        protected override void OnActivated() => EventBus.AddListener<KitEvent>(this);
        protected override void OnDeactivated() => EventBus.RemoveListener<KitEvent>(this);
        public void OnEvent(KitEvent record)
        {
            if (record.EventType == KitEventType.Pause) Pauses++;
        }
    }

    [Fact]
    public void EveryListenerOfTheTypeGetsItsOwnCopyAndOtherTypesHearNothing()
    {
        var seen = new List<int>();
        // Changes its own parameter. Counter is a struct, so this listener sees 6 while the next
        // still sees 5, and the sender's value stays 5.
        EventBus.AddListener<Counter>(c => { c.Value++; seen.Add(c.Value); });
        EventBus.AddListener<Counter>(c => seen.Add(c.Value));
        var points = 0;
        EventBus.AddListener<PointsEvent>(_ => points++);

        var sent = new Counter { Value = 5 };
        EventBus.Trigger(sent);

        Assert.Equal(new[] { 6, 5 }, seen);
        Assert.Equal(5, sent.Value);
        Assert.Equal(0, points);
    }

    [Fact]
    public void RemovedAndDuplicateListenersAreHeardAsExpected()
    {
        var recorder = new Recorder();
        EventBus.AddListener(recorder);
        // Adding the same object twice has no further effect: one trigger is heard once, and one
        // removal leaves no listener.
        EventBus.AddListener(recorder);
        KitEvent.Trigger(KitEventType.Respawn);
        EventBus.RemoveListener(recorder);
        KitEvent.Trigger(KitEventType.Respawn);

        Assert.Single(recorder.Heard);
        Assert.Equal(0, EventBus.ListenerCount<KitEvent>());
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillHear()
    {
        var heard = 0;
        // Added first, so the exception comes before the second listener's turn and would keep it
        // from hearing if it got out of the bus.
        EventBus.AddListener<PointsEvent>(_ => throw new InvalidOperationException("boom"));
        EventBus.AddListener<PointsEvent>(_ => heard++);

        PointsEvent.Trigger(PointsMethod.Add, 10);

        Assert.Equal(1, heard);
        Assert.Contains(_engine.Log.Recent, l => l.Message.Contains("boom"));
    }

    [Fact]
    public void AListenerThatLeavesDuringDeliveryStillHearsThatRecordButNotTheNext()
    {
        var heard = 0;
        // Declared before the lambda is assigned, because the lambda must name itself to be
        // removed.
        Action<PointsEvent>? self = null;
        self = _ => { heard++; EventBus.RemoveListener(self!); };
        EventBus.AddListener(self);

        PointsEvent.Trigger(PointsMethod.Set, 1);
        PointsEvent.Trigger(PointsMethod.Set, 2);

        Assert.Equal(1, heard);
    }

    [Fact]
    public void ComponentsHearOnlyWhileActive()
    {
        var go = new GameObject("listener");
        var listener = go.AddComponent<PauseListener>();

        KitEvent.Trigger(KitEventType.Pause);
        go.SetActive(false);
        KitEvent.Trigger(KitEventType.Pause);
        go.SetActive(true);
        KitEvent.Trigger(KitEventType.Pause);

        // Three pauses are sent and the middle one falls while the object is inactive.
        Assert.Equal(2, listener.Pauses);
    }

    [Fact]
    public void TriggersAreReportedByKitEventTypeOrByRecordTypeName()
    {
        KitEvent.Trigger(KitEventType.LevelEnd);
        PointsEvent.Trigger(PointsMethod.Add, 3);
        EventBus.Trigger(new Counter());

        // A KitEvent is reported by its event type and other records by the name of their type.
        // The names come even though nobody listens for these records.
        Assert.Equal(new[] { "LevelEnd", "PointsEvent", "Counter" }, _named);
    }

    [Fact]
    public void EnginesDoNotShareListeners()
    {
        var heard = 0;
        EventBus.AddListener<PointsEvent>(_ => heard++);
        // A new engine becomes the current one, so this trigger goes to its bus, where nobody
        // listens.
        using (new GameEngine())
        {
            PointsEvent.Trigger(PointsMethod.Add, 1);
        }
        // The first engine must be made current again for the next trigger to reach its listener.
        // One hearing in total shows that the other engine's trigger did not.
        _engine.MakeCurrent();
        PointsEvent.Trigger(PointsMethod.Add, 1);

        Assert.Equal(1, heard);
    }
}
