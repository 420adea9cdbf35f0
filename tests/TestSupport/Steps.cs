using System.Diagnostics;
using Borvi.Engine.Core;

namespace Borvi.TestSupport;

/// <summary>Steps engines while something outside them (a server, a worker thread) catches up.</summary>
public static class Steps
{
    /// <summary>Most frames stepped before giving up.</summary>
    public const int MaxFrames = 6000;

    /// <summary>Longest real time waited before giving up.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Steps one frame at a time, with a short sleep so other threads can run, until <paramref name="condition"/>
    /// holds; throws <see cref="TimeoutException"/> naming <paramref name="what"/> after <see cref="MaxFrames"/>
    /// frames or <see cref="Timeout"/>.
    /// </summary>
    public static void StepUntil(this GameEngine engine, Func<bool> condition, string what = "the condition") =>
        Until(condition, what, engine);

    /// <summary>As <see cref="StepUntil"/>, stepping every one of <paramref name="engines"/> each frame.</summary>
    public static void Until(Func<bool> condition, string what, params GameEngine[] engines)
    {
        var clock = Stopwatch.StartNew();
        for (var frames = 0; !condition(); frames++)
        {
            if (frames >= MaxFrames || clock.Elapsed > Timeout) throw new TimeoutException($"Waited {frames} frames for {what}.");
            foreach (var e in engines) e.StepFrames(1);
            Thread.Sleep(1);
        }
    }
}
