using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;
using Borvi.Engine.Tweens;

namespace Borvi.Bench;

/// <summary>
/// One headless frame of a scene of objects that each have two components working every frame and a running
/// tween. At 1,000 objects the goal is under 0.5 ms a frame. A larger size (engine 10k, engine 50000) is
/// measured beside 1,000 objects in the same run, in turns (blocks of frames of one, then of the other, several
/// times over), so a change in the machine's load falls on both: building it must take under 100 ms (the median
/// of the builds), and its cost per object must stay within 1.5 times that of 1,000 objects.
/// </summary>
public static class EngineFrameBenchmark
{
    private const int BaseObjects = 1000;
    private const double GoalMilliseconds = 0.5;
    private const double BuildGoalMilliseconds = 100;
    private const double PerObjectGoalRatio = 1.5;
    private const int Turns = 5;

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

    public static bool Run(string[] args)
    {
        var sizes = args.Length == 0 ? [BaseObjects] : args.Select(ParseSize).ToArray();
        var ok = true;
        var baseline = Measure(BaseObjects, null);
        ok &= Report(baseline.size, null);
        foreach (var size in sizes.Where(s => s != BaseObjects))
        {
            var (measured, peer) = Measure(size, BaseObjects);
            ok &= Report(measured, peer);
        }
        return ok;
    }

    private sealed record Result(int Objects, double BuildMilliseconds, Timings Frame)
    {
        public double MicrosecondsPerObject => Frame.Median * 1000.0 / Objects;
    }

    /// <summary>Frames of <paramref name="objects"/> objects, and of <paramref name="peerObjects"/> in turns with them.</summary>
    private static (Result size, Result? peer) Measure(int objects, int? peerObjects)
    {
        // Enough frames for a steady median at every size, without minutes at the largest.
        int FramesPerTurn(int n) => Math.Clamp(600_000 / n, 12, 600);
        var builds = new List<double>();
        GameEngine? engine = null;
        // The median of three builds, each into a new engine (the last one is measured).
        for (var b = 0; b < 3; b++)
        {
            engine?.Dispose();
            (engine, var ms) = Build(objects);
            builds.Add(ms);
        }
        var peer = peerObjects is { } p ? Build(p).engine : null;
        var own = new List<double>();
        var peerSamples = new List<double>();
        long allocated = 0;
        var collections = 0;
        for (var turn = 0; turn < Turns; turn++)
        {
            var t = Turn(engine!, FramesPerTurn(objects));
            own.AddRange(t.Samples);
            allocated += t.AllocatedBytes;
            collections += t.Gen0Collections;
            if (peer is not null) peerSamples.AddRange(Turn(peer, FramesPerTurn(peerObjects!.Value)).Samples);
        }
        engine!.Dispose();
        peer?.Dispose();
        builds.Sort();
        var result = new Result(objects, builds[1], new Timings([.. own], allocated, collections));
        return (result, peer is null ? null : new Result(peerObjects!.Value, double.NaN, new Timings([.. peerSamples], 0, 0)));
    }

    private static (GameEngine engine, double milliseconds) Build(int objects)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var build = Stopwatch.StartNew();
        for (var i = 0; i < objects; i++)
        {
            var o = new GameObject($"Object {i}");
            o.Transform.LocalPosition = new Vector3(i % 40, i / 40, 0);
            o.AddComponent<Spinner>();
            o.AddComponent<Bobber>().phase = i * 0.01f;
            o.Transform.ScaleTo(2f, 5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        var ms = build.Elapsed.TotalMilliseconds;
        engine.StepFrames(10);
        return (engine, ms);
    }

    /// <summary>A few frames to bring the scene back into the caches, then the measured ones.</summary>
    private static Timings Turn(GameEngine engine, int frames)
    {
        engine.StepFrames(Math.Max(3, frames / 10));
        return Borvi.Bench.Measure.Samples(frames, _ => engine.Step(engine.Options.HeadlessDeltaTime));
    }

    private static bool Report(Result r, Result? peer)
    {
        var t = r.Frame;
        var line = $"engine: {r.Objects} objects x 2 components + 1 tween each, {t.Count} frames: {t.Describe()} a frame, "
            + $"{r.MicrosecondsPerObject:0.000} us an object; built in {r.BuildMilliseconds:0.0} ms; "
            + $"{t.AllocatedPerSample} bytes allocated a frame, {t.Gen0Collections} gen-0 collections";
        if (peer is null)
        {
            var met = t.MedianUnder(GoalMilliseconds);
            Console.WriteLine($"{line} {Timings.Verdict(met, GoalMilliseconds)}");
            return met;
        }
        var ratio = r.MicrosecondsPerObject / peer.MicrosecondsPerObject;
        var buildMet = r.BuildMilliseconds < BuildGoalMilliseconds;
        var ratioMet = ratio <= PerObjectGoalRatio;
        Console.WriteLine(line);
        Console.WriteLine($"engine: {r.Objects} against {peer.Objects} objects in turns: {r.MicrosecondsPerObject:0.000} against "
            + $"{peer.MicrosecondsPerObject:0.000} us an object, {ratio:0.00}x (goal at most {PerObjectGoalRatio}x: {(ratioMet ? "met" : "MISSED")}); "
            + $"built in {r.BuildMilliseconds:0.0} ms (goal under {BuildGoalMilliseconds} ms: {(buildMet ? "met" : "MISSED")})");
        return buildMet && ratioMet;
    }

    /// <summary>"50000", "50k" or "1m".</summary>
    private static int ParseSize(string text)
    {
        var s = text.Trim().ToLowerInvariant();
        var factor = s.EndsWith('k') ? 1000 : s.EndsWith('m') ? 1_000_000 : 1;
        if (factor > 1) s = s[..^1];
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > 10_000_000 / factor)
            throw new ArgumentException($"'{text}' is not a number of objects (such as 1000, 10k or 50k).");
        return n * factor;
    }
}
