namespace Borvi.Bench;

/// <summary>
/// Every benchmark by name. A benchmark prints its figures and answers whether it met its goal.
/// Add one by adding a line here.
/// </summary>
public static class Benchmarks
{
    public static readonly IReadOnlyDictionary<string, Func<bool>> All = new Dictionary<string, Func<bool>>(StringComparer.Ordinal)
    {
        ["engine"] = EngineFrameBenchmark.Run,
        ["cache"] = CacheBenchmark.Run,
        ["physics"] = PhysicsBenchmark.Run,
        ["presentation"] = PresentationBenchmark.Run,
        ["training-set"] = TrainingSetMemoryBenchmark.Run,
    };
}
