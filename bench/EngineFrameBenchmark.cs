using System.Diagnostics;
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;
using Borvi.Engine.Tweens;

namespace Borvi.Bench;

/// <summary>
/// One headless frame of a scene of 1,000 objects, each with two components that work every frame and a
/// running tween. Goal: under 0.5 ms a frame.
/// </summary>
public static class EngineFrameBenchmark
{
    private const int Objects = 1000;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 3000;
    private const double GoalMilliseconds = 0.5;

    private sealed class Spinner : Component
    {
        public float speed = 30f;
        protected override void OnUpdate() => Transform.LocalRotation += speed * Time.DeltaTime;
    }

    private sealed class Bobber : Component
    {
        public float phase;
        private Vector3 _base;
        protected override void OnStart() => _base = Transform.LocalPosition;
        protected override void OnUpdate()
        {
            phase += Time.DeltaTime;
            Transform.LocalPosition = _base + new Vector3(0, MathF.Sin(phase) * 0.1f, 0);
        }
    }

    public static bool Run()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        for (var i = 0; i < Objects; i++)
        {
            var o = new GameObject($"Object {i}");
            o.Transform.LocalPosition = new Vector3(i % 40, i / 40, 0);
            o.AddComponent<Spinner>();
            o.AddComponent<Bobber>().phase = i * 0.01f;
            o.Transform.ScaleTo(2f, 5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        engine.StepFrames(WarmupFrames);

        var samples = new double[MeasuredFrames];
        var gcBefore = GC.CollectionCount(0);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (var f = 0; f < MeasuredFrames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Step(engine.Options.HeadlessDeltaTime);
            samples[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        total.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;

        Array.Sort(samples);
        var mean = total.Elapsed.TotalMilliseconds / MeasuredFrames;
        var median = samples[MeasuredFrames / 2];
        var p99 = samples[(int)(MeasuredFrames * 0.99)];
        var ok = median < GoalMilliseconds;
        Console.WriteLine($"engine: {Objects} objects x 2 components + 1 tween each, {MeasuredFrames} frames: "
            + $"mean {mean:0.000} ms, median {median:0.000} ms, p99 {p99:0.000} ms a frame; "
            + $"{allocated / MeasuredFrames} bytes allocated a frame, {gcs} gen-0 collections "
            + $"(goal under {GoalMilliseconds} ms: {(ok ? "met" : "MISSED")})");
        return ok;
    }
}
