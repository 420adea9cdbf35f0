using System.Globalization;

namespace Borvi.Bench;

/// <summary>The figures of a measured run: each sample's time, and what the run allocated and collected.</summary>
public sealed class Timings
{
    private readonly double[] _sorted;

    internal Timings(double[] samples, long allocatedBytes, int gen0Collections)
    {
        Mean = samples.Average();
        Array.Sort(samples);
        _sorted = samples;
        AllocatedBytes = allocatedBytes;
        Gen0Collections = gen0Collections;
    }

    public int Count => _sorted.Length;
    /// <summary>Every sample, in ascending order (to pool the samples of several turns).</summary>
    public IReadOnlyList<double> Samples => _sorted;
    public double Mean { get; }
    public double Median => _sorted[Count / 2];
    public double P99 => _sorted[(int)(Count * 0.99)];
    public long AllocatedBytes { get; }
    public long AllocatedPerSample => AllocatedBytes / Count;
    public int Gen0Collections { get; }

    public bool MedianUnder(double goalMilliseconds) => Median < goalMilliseconds;

    /// <summary>"mean …, median …, p99 … ms", each with the given number format.</summary>
    public string Describe(string format = "0.000") =>
        $"mean {Mean.ToString(format, CultureInfo.InvariantCulture)} ms, median {Median.ToString(format, CultureInfo.InvariantCulture)} ms, p99 {P99.ToString(format, CultureInfo.InvariantCulture)} ms";

    public static string Verdict(bool met, double goalMilliseconds) => $"(goal under {goalMilliseconds} ms: {(met ? "met" : "MISSED")})";
}
