/*
 * Builds a field of fixed colliders with moving bodies above it, then times single steps of the
 * physics world directly, without stepping the engine. Run warms up first, and the local Throw
 * resets the bodies in both phases. Fixed seeds make the starting places and throws repeatable.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;

namespace Borvi.Bench;

/// <summary>
/// One physics step of 200 moving bodies (boxes and circles falling and sliding) among 500 colliders without a
/// body (platform boxes, one in ten a trigger area). Bodies are thrown back in from the top every 100 steps so
/// they keep moving. Goal: under 1 ms a step.
/// </summary>
public static class PhysicsBenchmark
{
    private const int Statics = 500;
    private const int Bodies = 200;
    private const int WarmupSteps = 1500;
    private const int MeasuredSteps = 3000;
    private const float Step = 0.02f;
    private const double GoalMilliseconds = 1.0;

    public static bool Run()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var random = new Random(7);
        for (var i = 0; i < Statics; i++)
        {
            var o = new GameObject($"Static {i}") { Layer = PhysicsLayers.Platforms };
            // Rows of 25, every other row shifted by 2 like bricks: i = 30 is column 5 of row 1,
            // so x = 20 + 2 = 22 and y = 2.5. The top row, 19, lies at 47.5.
            o.Transform.Position = new Vector3(i % 25 * 4f + (i / 25 % 2) * 2f, i / 25 * 2.5f, 0);
            var box = o.AddComponent<BoxCollider2D>();
            box.size = new Vector2(2.5f, 0.4f);
            box.isTrigger = i % 10 == 0;
        }
        var bodies = new List<Rigidbody2D>();
        for (var i = 0; i < Bodies; i++)
        {
            var o = new GameObject($"Body {i}") { Layer = PhysicsLayers.Default };
            if (i % 2 == 0) o.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
            else o.AddComponent<CircleCollider2D>().radius = 0.3f;
            bodies.Add(o.AddComponent<Rigidbody2D>());
        }
        var world = PhysicsWorld.For(engine);

        void Throw()
        {
            // Heights from 52 to 62 put the bodies above the top row, and x from 0 to 100 spans
            // the field. Sideways speed is between -3 and 3.
            foreach (var b in bodies)
            {
                b.Position = new Vector2((float)random.NextDouble() * 100f, 52f + (float)random.NextDouble() * 10f);
                b.velocity = new Vector2((float)random.NextDouble() * 6f - 3f, 0);
            }
        }

        Throw();
        for (var s = 0; s < WarmupSteps; s++)
        {
            if (s % 100 == 0) Throw();
            world.Step(Step);
        }

        // Throwing runs outside the clock, though its allocations count. At 0.02 a step, 100 steps
        // let the bodies fall for 2 simulated seconds between throws.
        var t = Measure.Samples(MeasuredSteps, _ => world.Step(Step), untimed: s => { if (s % 100 == 0) Throw(); });
        var ok = t.MedianUnder(GoalMilliseconds);
        Console.WriteLine($"physics: {Bodies} moving bodies among {Statics} colliders, {MeasuredSteps} steps: "
            + $"{t.Describe()} a step; {t.AllocatedPerSample} bytes allocated a step {Timings.Verdict(ok, GoalMilliseconds)}");
        return ok;
    }
}
