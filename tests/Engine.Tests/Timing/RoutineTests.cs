/*
 * Checks when routines, delayed operations and posted work run, by stepping a headless engine a
 * fixed time per frame. Worker writes what happened to a log, often with the frame number, and the
 * tests compare that log with frames worked out from the step. Setup happens between StepFrames
 * calls, so a change made there is first seen in the next frame.
 */
using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;

namespace Borvi.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Worker : Component
    {
        public readonly List<string> Log = new();
        public bool Flag;

        public IEnumerator Scaled()
        {
            yield return new WaitSeconds(0.5f);
            Log.Add($"scaled@{Time.FrameCount}");
        }

        public IEnumerator Real()
        {
            yield return new WaitRealSeconds(0.5f);
            Log.Add($"real@{Time.FrameCount}");
        }

        public IEnumerator UntilFlag()
        {
            yield return new WaitUntil(() => Flag);
            Log.Add($"flag@{Time.FrameCount}");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add("tick");
                yield return null;
            }
        }

        /// <summary>
        /// Invoke finds these by name, so renaming one breaks the strings in the tests.
        /// </summary>
        private void Ping() => Log.Add($"ping@{Time.FrameCount}");
        private void Pong() => Log.Add("pong");
        private void Pang() => Log.Add("pang");
    }

    [Fact]
    public void PausedTimeHoldsScaledWaitsWhileRealWaitsAndConditionsGoOn()
    {
        // Half a second is four frames of 0.125, an exact binary fraction, so the sums do not
        // drift.
        using var engine = new GameEngine(new EngineOptions { HeadlessDeltaTime = 0.125f });
        var w = new GameObject("w").AddComponent<Worker>();
        w.StartRoutine(w.Scaled());
        w.StartRoutine(w.Real());
        w.StartRoutine(w.UntilFlag());
        engine.Time.TimeScale = 0f;
        engine.StepFrames(4);
        w.Flag = true;
        engine.StepFrames(1);
        engine.Time.TimeScale = 1f;
        engine.StepFrames(4);
        // The real wait ends after frames 1 to 4. The flag is set after frame 4 and noticed in
        // frame 5. Scaled time stands still until then, so its four frames are 6 to 9.
        Assert.Equal(new[] { "real@4", "flag@5", "scaled@9" }, w.Log);
    }

    [Fact]
    public void RoutinesStopByNameAndWithTheirObjectAndDelayedOperationsCanBeCancelled()
    {
        using var engine = new GameEngine(new EngineOptions { HeadlessDeltaTime = 0.125f });
        var obj = new GameObject("w");
        var w = obj.AddComponent<Worker>();
        w.StartRoutine(nameof(Worker.Forever));
        w.Invoke("Ping", 0.25f);
        w.Invoke("Pong", 0.25f);
        w.CancelInvoke("Pong");
        engine.StepFrames(2);
        w.StopRoutine(nameof(Worker.Forever));
        engine.StepFrames(2);
        // StartRoutine runs up to the first yield at once, which gives the first tick before any
        // frame. In frame 2 the due operation runs before the routine goes on.
        Assert.Equal(new[] { "tick", "tick", "ping@2", "tick" }, w.Log);

        w.Log.Clear();
        w.StartRoutine(w.Forever());
        obj.SetActive(false);
        obj.SetActive(true);
        engine.StepFrames(2);
        Assert.Equal(new[] { "tick" }, w.Log); // deactivating the object stopped it
    }

    [Fact]
    public void OperationsDueInOneFrameRunInDueOrderAndThenInTheOrderTheyWereAsked()
    {
        using var engine = new GameEngine(new EngineOptions { HeadlessDeltaTime = 0.5f });
        var w = new GameObject("w").AddComponent<Worker>();
        w.Invoke("Pong", 0.4f);
        w.Invoke("Pang", 0.4f);
        w.Invoke("Ping", 0.1f);
        w.Invoke("Pong", 0.3f);
        w.Invoke("Nothing", 0.2f);
        w.Invoke("Pang", 2f);
        engine.StepFrames(1);
        // One frame of 0.5 s covers five due times, run as 0.1, 0.2, 0.3, 0.4, 0.4. The unknown
        // name at 0.2 is logged and does not stop the later ones; the Pang at 2 s stays pending.
        Assert.Equal(new[] { "ping@1", "pong", "pong", "pang" }, w.Log);
        Assert.True(w.IsInvoking("Pang"));
        Assert.Contains(engine.Log.Recent, l => l.Message.Contains("no operation Nothing"));
    }

    [Fact]
    public void BackgroundWorkCompletesOnTheMainThreadInALaterFrame()
    {
        using var engine = new GameEngine();
        var ranOn = new List<(int thread, long frame)>();
        var worker = new Thread(() => engine.MainThread.Post(() => ranOn.Add((Environment.CurrentManagedThreadId, engine.Time.FrameCount))));
        worker.Start();
        // Joining makes sure the work is already posted, so the empty list shows that Post queues
        // it instead of running it on the worker's thread.
        worker.Join();
        Assert.Empty(ranOn);
        engine.StepFrames(1);
        Assert.Equal(new[] { (Environment.CurrentManagedThreadId, 1L) }, ranOn);
    }
}
