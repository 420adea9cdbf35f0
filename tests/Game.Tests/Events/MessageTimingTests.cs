/*
 * Checks that the dispatcher holds delayed messages back for their delay on the engine's unscaled
 * clock and delivers them in the order of those delays. The engine field is built before the
 * constructor body subscribes, and the listener stores each payload with its arrival time. The
 * tests then post messages, step the engine and read that list.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;

namespace BorviGame.Tests.Events;

public sealed class MessageTimingTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { Seed = 1 });
    private readonly List<(ContentEvent payload, double at)> _received = new();

    public MessageTimingTests() =>
        Dispatcher.AddListener(ContentEvent.MessageName,
            m => _received.Add(((ContentEvent)m.Data!, _engine.Time.UnscaledTime)));

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AMessageWithAPositiveDelayIsNotDeliveredBeforeTheDelayHasPassed()
    {
        Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnContentReady, "k1"), delay: 0.5f);

        // Stops short of 0.5 so that the last step of the loop does not reach the delivery time;
        // the 0.2 s that follow carry the clock past it.
        while (_engine.Time.UnscaledTime < 0.45)
        {
            _engine.StepFrames(1);
            Assert.Empty(_received);
        }
        _engine.StepSeconds(0.2f);

        var (payload, at) = Assert.Single(_received);
        Assert.Equal(ContentEventTypes.OnContentReady, payload.EventType);
        Assert.Equal("k1", payload.ContentKey);
        Assert.True(at >= 0.5 - 1e-6, $"delivered at {at}");
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0f)]
    public void MessagesPostedTogetherArriveInTheOrderOfTheirDelays(float firstDelay, float secondDelay)
    {
        // The two data rows post the same pair in opposite orders and expect one result, so
        // posting order cannot be what decides.
        Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnItemChange, $"after {firstDelay}"), delay: firstDelay);
        Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnItemChange, $"after {secondDelay}"), delay: secondDelay);
        _engine.StepSeconds(1f);

        Assert.Equal(new[] { "after 0", "after 0.5" }, _received.Select(r => r.payload.ContentKey));
    }
}
