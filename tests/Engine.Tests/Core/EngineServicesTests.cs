/*
 * Tests the per-engine service container: creation on first request, lookup by type, listing in
 * creation order and closing in reverse. The small nested classes are the services. Ticker is also
 * an engine system and so joins the frame loop, while Closing records its own disposal and can be
 * told to fail.
 */
using Borvi.Engine.Core;

namespace Borvi.Engine.Tests.Core;

public class EngineServicesTests
{
    private sealed class Counter { public int Value; }

    private sealed class Closing(string name, List<string> closed, bool fail = false) : IDisposable
    {
        public void Dispose()
        {
            // Recorded before the throw, so the list shows that a failing service was reached too.
            closed.Add(name);
            if (fail) throw new InvalidOperationException($"{name} would not close");
        }
    }

    /// <summary>
    /// The container holds one service per type, so two wrapper types are needed to register two
    /// Closing objects in one engine.
    /// </summary>
    private sealed class Second(Closing inner) : IDisposable { public void Dispose() => inner.Dispose(); }
    private sealed class Third(Closing inner) : IDisposable { public void Dispose() => inner.Dispose(); }

    private sealed class Ticker : IEngineSystem
    {
        public int Frames;
        public void Frame(float deltaTime, float unscaledDeltaTime) => Frames++;
    }

    [Fact]
    public void AServiceIsMadeOnceAndListedInTheOrderItWasMade()
    {
        using var engine = new GameEngine();
        Assert.Null(engine.Services.Get<Counter>());

        var counter = engine.Services.GetOrCreate<Counter>();
        counter.Value = 3;
        var made = 0;
        var ticker = engine.Services.GetOrCreate(_ => { made++; return new Ticker(); });
        // The factory counts its runs; this second request must return the existing Ticker and
        // leave made at 1.
        engine.Services.GetOrCreate(_ => { made++; return new Ticker(); });

        Assert.Same(counter, engine.Services.Get<Counter>());
        Assert.Equal(3, engine.Services.GetOrCreate<Counter>().Value);
        Assert.Equal(1, made);
        // Only the last two entries are compared, so services the engine registers for itself do
        // not matter.
        Assert.Equal(new object[] { counter, ticker }, engine.Services.All.Skip(engine.Services.All.Count - 2));
        Assert.Throws<InvalidOperationException>(() => engine.Services.Add(new Counter()));
    }

    [Fact]
    public void AServiceThatIsASystemRunsEveryFrame()
    {
        using var engine = new GameEngine();
        // Asking for the service is enough; the test never calls AddSystem.
        var ticker = engine.Services.GetOrCreate<Ticker>();
        engine.StepFrames(3);

        Assert.Equal(3, ticker.Frames);
        Assert.Contains(ticker, engine.Systems);
    }

    [Fact]
    public void EnginesHoldTheirOwnServices()
    {
        using var a = new GameEngine();
        using var b = new GameEngine();
        a.Services.GetOrCreate<Counter>().Value = 1;

        Assert.Null(b.Services.Get<Counter>());
        Assert.NotSame(a.Services.GetOrCreate<Counter>(), b.Services.GetOrCreate<Counter>());
        Assert.Equal(1, a.Services.Get<Counter>()!.Value);
    }

    [Fact]
    public void DisposingTheEngineClosesItsServicesLastMadeFirstEvenWhenOneFails()
    {
        var closed = new List<string>();
        var engine = new GameEngine();
        engine.Services.Add(new Counter());
        engine.Services.Add(new Second(new Closing("second", closed, fail: true)));
        engine.Services.Add(new Third(new Closing("third", closed)));

        // Called directly and not through using, because the state afterwards is what is tested.
        // The exception from the failing service must end in the log and not escape from here.
        engine.Dispose();

        Assert.Equal(new[] { "third", "second" }, closed);
        Assert.Contains(engine.Log.Recent, l => l.Message.Contains("second would not close"));
        // After disposal a lookup gives null, while creating a service throws.
        Assert.Null(engine.Services.Get<Third>());
        Assert.Throws<ObjectDisposedException>(() => engine.Services.GetOrCreate<Counter>());
    }
}
