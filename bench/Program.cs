using Borvi.Bench;

// Runs the benchmarks named on the command line (all of them with none): dotnet run -c Release --project bench -- engine
var selected = args.Length == 0 ? Benchmarks.All.Keys.ToArray() : args;
var unknown = selected.Where(n => !Benchmarks.All.ContainsKey(n)).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"Unknown benchmark(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", Benchmarks.All.Keys)}.");
    return 2;
}
var failed = 0;
foreach (var name in selected)
    if (!Benchmarks.All[name]()) failed++;
return failed == 0 ? 0 : 1;
