using System.Diagnostics;

namespace Borvi.Bench;

public static class Measure
{
    /// <summary>
    /// Times <paramref name="sample"/> <paramref name="count"/> times, one sample each. <paramref name="untimed"/>
    /// runs before each sample outside the clock (its allocations still count).
    /// </summary>
    public static Timings Samples(int count, Action<int> sample, Action<int>? untimed = null)
    {
        var samples = new double[count];
        var gcBefore = GC.CollectionCount(0);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            untimed?.Invoke(i);
            var start = Stopwatch.GetTimestamp();
            sample(i);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return new Timings(samples, allocated, GC.CollectionCount(0) - gcBefore);
    }
}
