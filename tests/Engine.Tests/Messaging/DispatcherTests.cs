/*
 * Checks when and in what order the static Dispatcher delivers messages, with and without a delay.
 * A test engine with a fixed frame length supplies the clock, so stepping frames is what makes
 * delayed messages fall due. Listeners collect what arrives, and the order of that list is the
 * result under test.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;

namespace Borvi.Engine.Tests.Messaging;

public class DispatcherTests
{
    [Fact]
    public void MessagesWithDelaysZeroAndHalfASecondArriveInOrderAndNotBeforeTheirTime()
    {
        // Eighths of a second add up exactly in binary, so four frames make precisely 0.5 s and
        // the due time is not blurred by rounding.
        using var engine = new GameEngine(new EngineOptions { HeadlessDeltaTime = 0.125f });
        var got = new List<(string name, object? data, object? sender, long frame)>();
        Action<Message> listener = m => got.Add((m.Type, m.Data, m.Sender, engine.Time.FrameCount));
        Dispatcher.AddListener("Later", listener);
        Dispatcher.AddListener("Now", listener);
        var sender = new object();

        Dispatcher.SendMessage("Later", "payload", sender, 0.5f);
        Dispatcher.SendMessage("Now", 7, sender, 0f);
        Assert.Single(got); // the undelayed one arrives inside the send call

        engine.StepFrames(3); // 0.375 s
        Assert.Single(got);
        engine.StepFrames(1); // 0.5 s
        Assert.Equal(new[] { ("Now", (object?)7, (object?)sender, 0L), ("Later", "payload", sender, 4L) }, got);

        Dispatcher.RemoveListener("Later", listener);
        Dispatcher.SendMessage("Later");
        Assert.Equal(2, got.Count);
    }

    [Fact]
    public void DelayedMessagesDueInOneFrameArriveInDueOrderThenSendingOrderAndOnesSentMeanwhileWait()
    {
        using var engine = new GameEngine(new EngineOptions { HeadlessDeltaTime = 0.5f });
        var got = new List<string>();
        Dispatcher.AddListener("M", m =>
        {
            got.Add((string)m.Data!);
            // Sent while the frame's due messages are being delivered, this one must wait for the
            // next frame however short its delay.
            if ((string)m.Data! == "first") Dispatcher.SendMessage("M", "sent meanwhile", delay: 0.01f);
        });
        Dispatcher.SendMessage("M", "c", delay: 0.4f);
        Dispatcher.SendMessage("M", "d", delay: 0.4f);
        Dispatcher.SendMessage("M", "first", delay: 0.1f);
        Dispatcher.SendMessage("M", "b", delay: 0.3f);
        Dispatcher.SendMessage("M", "later", delay: 2f);
        engine.StepFrames(1);
        Assert.Equal(new[] { "first", "b", "c", "d" }, got);
        // Still waiting are "sent meanwhile" and the 2 s "later"; the second frame, ending at 1 s,
        // releases just the former.
        Assert.Equal(2, engine.Messages.PendingCount);
        engine.StepFrames(1);
        Assert.Equal("sent meanwhile", got[^1]);
    }
}
