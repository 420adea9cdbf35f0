using Borvi.Bench;

// Runs the benchmarks named on the command line (all of them with none); words after a name that are not
// names themselves are its arguments: dotnet run -c Release --project bench -- engine 50k
var runs = new List<(string name, List<string> args)>();
foreach (var arg in args)
{
    if (Benchmarks.All.ContainsKey(arg) || runs.Count == 0) runs.Add((arg, new List<string>()));
    else runs[^1].args.Add(arg);
}
if (runs.Count == 0) runs.AddRange(Benchmarks.All.Keys.Select(n => (n, new List<string>())));
var unknown = runs.Select(r => r.name).Where(n => !Benchmarks.All.ContainsKey(n)).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"Unknown benchmark(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", Benchmarks.All.Keys)}.");
    return 2;
}
var failed = 0;
foreach (var (name, arguments) in runs)
{
    try
    {
        if (!Benchmarks.All[name](arguments.ToArray())) failed++;
    }
    catch (ArgumentException ex)
    {
        Console.Error.WriteLine($"{name}: {ex.Message}");
        return 2;
    }
}
return failed == 0 ? 0 : 1;
