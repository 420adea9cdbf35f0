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
/// measured beside 1,000 objects in the same run: building it must take under 100 ms, and its cost per object
/// must stay within 1.5 times that of 1,000 objects.
/// </summary>
public static class EngineFrameBenchmark
{
    private const int BaseObjects = 1000;
    private const double GoalMilliseconds = 0.5;
    private const double BuildGoalMilliseconds = 100;
    private const double PerObjectGoalRatio = 1.5;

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
        var baseline = Frame(BaseObjects);
        ok &= Report(baseline, null);
        foreach (var size in sizes.Where(s => s != BaseObjects))
            ok &= Report(Frame(size), baseline);
        return ok;
    }

    private sealed record Result(int Objects, double BuildMilliseconds, Timings Frame)
    {
        public double MicrosecondsPerObject => Frame.Median * 1000.0 / Objects;
    }

    private static Result Frame(int objects)
    {
        // Enough frames for a steady median at every size, without minutes at the largest.
        var measured = Math.Clamp(3_000_000 / objects, 60, 3000);
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var build = Stopwatch.StartNew();
        for (var i = 0; i < objects; i++)
        {
            var o = new GameObject($"Object {i}");
            o.Transform.LocalPosition = new Vector3(i % 40, i / 40, 0);
            o.AddComponent<Spinner>();
            o.AddComponent<Bobber>().phase = i * 0.01f;
            o.Transform.ScaleTo(2f, 5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        var buildMs = build.Elapsed.TotalMilliseconds;
        engine.StepFrames(measured / 10 + 10);
        var t = Measure.Samples(measured, _ => engine.Step(engine.Options.HeadlessDeltaTime));
        return new Result(objects, buildMs, t);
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
        Console.WriteLine($"engine: {r.Objects} against {peer.Objects} objects: {ratio:0.00}x the cost an object "
            + $"(goal at most {PerObjectGoalRatio}x: {(ratioMet ? "met" : "MISSED")}); built in {r.BuildMilliseconds:0.0} ms "
            + $"(goal under {BuildGoalMilliseconds} ms: {(buildMet ? "met" : "MISSED")})");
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
