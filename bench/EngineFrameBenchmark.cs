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

        var t = Measure.Samples(MeasuredFrames, _ => engine.Step(engine.Options.HeadlessDeltaTime));
        var ok = t.MedianUnder(GoalMilliseconds);
        Console.WriteLine($"engine: {Objects} objects x 2 components + 1 tween each, {MeasuredFrames} frames: "
            + $"{t.Describe()} a frame; {t.AllocatedPerSample} bytes allocated a frame, {t.Gen0Collections} gen-0 collections "
            + Timings.Verdict(ok, GoalMilliseconds));
        return ok;
    }
}
