namespace Borvi.Bench;

/// <summary>
/// Every benchmark by name. A benchmark takes the words after its name, prints its figures and answers whether it met its goal.
/// Add one by adding a line here.
/// </summary>
public static class Benchmarks
{
    public static readonly IReadOnlyDictionary<string, Func<string[], bool>> All = new Dictionary<string, Func<string[], bool>>(StringComparer.Ordinal)
    {
        ["engine"] = EngineFrameBenchmark.Run,
        ["cache"] = _ => CacheBenchmark.Run(),
        ["physics"] = _ => PhysicsBenchmark.Run(),
        ["presentation"] = _ => PresentationBenchmark.Run(),
        ["training-set"] = _ => TrainingSetMemoryBenchmark.Run(),
        ["saves"] = _ => SaveBenchmark.Run(),
        ["window"] = WindowBenchmarks.Window,
        ["startup"] = WindowBenchmarks.Startup,
        ["culling"] = _ => CullingBenchmark.Run(),
    };
}
