/*
 * Checks tweens and sequences by building them against a headless engine and stepping it a quarter
 * second at a time. Values are read between StepFrames calls and compared with the point that the
 * elapsed time should have reached. Linear easing is set wherever a halfway value is checked, so
 * the expected number is a plain proportion. The engine has to exist before a tween is made, since
 * the tweens are created through static or transform methods and run by that engine.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Tweens;

namespace Borvi.Engine.Tests.Tweens;

public class TweenTests
{
    // A quarter second is exact in binary, so frame arithmetic stays exact.
    private static GameEngine NewEngine() => new(new EngineOptions { Seed = 1, HeadlessDeltaTime = 0.25f });

    [Fact]
    public void SequenceRunsCallbacksAndIntervalsAtTheirTimes()
    {
        using var engine = NewEngine();
        var x = 0f;
        var log = new List<string>();
        // On the sequence's own clock, x rises from 0 to 1 s, rests until 1.5 s and falls until 2
        // s. Callbacks take no time and fall on the borders between the parts.
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add($"a@{engine.Time.FrameCount}"))
            .Append(Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"b@{engine.Time.FrameCount}:x={x}"))
            .Append(Tween.To(() => x, v => x = v, 0f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"c@{engine.Time.FrameCount}:x={x}"))
            .OnComplete(() => log.Add("done"));
        // Adds 1 + 0.5 + 0.5; the callbacks add nothing.
        Assert.Equal(2f, seq.Duration);

        engine.StepFrames(2);
        Assert.Equal(5f, x);
        engine.StepFrames(3); // t = 1.25: inside the interval
        Assert.Equal(10f, x);
        Assert.Equal(new[] { "a@1" }, log);
        engine.StepFrames(2); // t = 1.75: second tween half way, starting from where the first ended
        Assert.Equal(5f, x);
        engine.StepFrames(5);

        // A callback at time zero waits for the first frame instead of running while the sequence
        // is built. The others come at 1.5 / 0.25 = frame 6 and 2 / 0.25 = frame 8, after the
        // tween before them has written its end value.
        Assert.Equal(new[] { "a@1", "b@6:x=10", "c@8:x=0", "done" }, log);
        Assert.False(seq.IsActive); // discarded itself
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void KilledSequenceStopsWhereItStandsAndCompleteJumpsToTheEnd()
    {
        using var engine = NewEngine();
        var x = 0f;
        var y = 0f;
        var calls = new List<string>();
        var stopped = Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("x end"))
            .OnComplete(() => calls.Add("x complete"));
        var completed = Tween.Sequence()
            .Append(Tween.To(() => y, v => y = v, 8f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("y end"))
            .OnComplete(() => calls.Add("y complete"));

        engine.StepFrames(2);
        // Both sequences are half way here. Kill leaves x at 5 and drops the callbacks still to
        // come, whereas Complete moves y to 8 and runs those it passes, then OnComplete.
        stopped.Kill();
        completed.Complete();
        engine.StepFrames(8);

        Assert.Equal(5f, x);
        Assert.Equal(8f, y);
        Assert.Equal(new[] { "y end", "y complete" }, calls);
        Assert.False(stopped.IsActive);
        Assert.False(completed.IsActive);
    }

    [Fact]
    public void YoyoLoopsGoBackAndForthAndRestartLoopsRerunCallbacks()
    {
        using var engine = NewEngine();
        var v = 0f;
        var steps = 0;
        // Three legs of one second: up, down and up again. An odd number of yoyo loops ends at the
        // far value, here 1.
        var yoyo = Tween.To(() => v, n => v = n, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo).OnStepComplete(() => steps++);
        var ticks = 0;
        Tween.Sequence().AppendCallback(() => ticks++).AppendInterval(0.5f).SetLoops(3);

        engine.StepFrames(6); // 1.5 s: half way back
        Assert.Equal(0.5f, v);
        // After 1.5 s just the first leg has ended, so there has been one step.
        Assert.Equal(1, steps);
        engine.StepFrames(10);
        Assert.Equal(1f, v);
        Assert.Equal(3, steps);
        Assert.True(yoyo.IsComplete);
        // The callback stands at the start of the sequence and runs again in each of its three
        // loops.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void PausedTimeHoldsScaledTweensButNotUnscaledOnes()
    {
        using var engine = NewEngine();
        var scaled = 0f;
        var real = 0f;
        Tween.To(() => scaled, n => scaled = n, 1f, 1f);
        // This tween runs on real frame time, so four frames of 0.25 s finish it while the scale
        // is 0. Just the end value is checked, so the easing does not matter.
        Tween.To(() => real, n => real = n, 1f, 1f).SetIgnoreTimeScale();
        engine.Time.TimeScale = 0f;
        engine.StepFrames(4);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void TweenOnADestroyedObjectStopsQuietly()
    {
        using var engine = NewEngine();
        var obj = new GameObject("mover");
        // With the delay, the move begins at 0.5 s. Three frames reach 0.75 s, so the object is
        // destroyed in the middle of the move, and the next four frames would have carried it past
        // the end.
        var tween = obj.Transform.MoveTo(new Vector3(4, 0, 0), 1f).SetDelay(0.5f);
        engine.StepFrames(3);
        GameObject.Destroy(obj);
        engine.StepFrames(4);
        Assert.False(tween.IsActive);
        Assert.DoesNotContain(engine.Log.Recent, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
    }

    [Fact]
    public void TransformAndRendererTweensWriteTheirOwnTargetFromTheStartValueToTheEnd()
    {
        using var engine = NewEngine();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(parent.Transform);
        // The parent stands at x = 10, so world and local positions differ. A world move that
        // wrote local values would miss the 12 expected below.
        b.Transform.Position = new Vector3(10, 0, 0);
        var sprite = a.AddComponent<Borvi.Engine.Rendering.SpriteRenderer>();
        var tweens = new Tween[]
        {
            a.Transform.ScaleTo(3f, 1f).SetEase(Ease.Linear),
            a.Transform.RotateTo(90f, 1f).SetEase(Ease.Linear),
            a.Transform.LocalMoveTo(new Vector3(4, 2, 0), 1f).SetEase(Ease.Linear),
            b.Transform.MoveXTo(14f, 1f).SetEase(Ease.Linear),
            b.Transform.MoveYTo(-2f, 1f).SetEase(Ease.Linear),
            sprite.FadeTo(0f, 1f).SetEase(Ease.Linear),
        };
        // From writes -6 at once, and Kill leaves it there. The earlier MoveYTo has not run yet
        // and takes its start value in its first frame, so it goes from -6 to -2 and is at -4 half
        // way.
        b.Transform.MoveYTo(5f, 1f).From(-6f).Kill();

        engine.StepFrames(2);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
        Assert.Equal(45f, a.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 1, 0), a.Transform.LocalPosition);
        // The x and y tweens share one position; each must write its own axis and leave the
        // other's progress alone.
        Assert.Equal(new Vector3(12, -4, 0), b.Transform.Position);
        Assert.Equal(0.5f, sprite.color.A);

        // Five frames make 1.75 s in all, past the one second length, so the values must stop
        // exactly at their ends.
        engine.StepFrames(3);
        Assert.Equal(new Vector3(3f), a.Transform.LocalScale);
        Assert.Equal(90f, a.Transform.LocalRotation);
        Assert.Equal(new Vector3(4, 2, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(14, -2, 0), b.Transform.Position);
        Assert.Equal(0f, sprite.color.A);
        Assert.All(tweens, t => Assert.False(t.IsActive));
    }

    [Fact]
    public void EveryEasingCurveStartsAtZeroAndEndsAtOne()
    {
        // Going through the enum also covers a curve added later. The comparison is to four
        // decimals because some curves do not hit 0 and 1 exactly in floating point.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        }
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 4);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f); // overshoots
    }
}
