/*
 * Runs the benchmark named by the first argument, passing it the rest; an absent or unknown name
 * exits with 2.
 */
using Zenthor.Benchmarks;

// Each benchmark is a subcommand: dotnet run -c Release --project tests/Zenthor.Benchmarks -- physics
var benchmarks = new SortedDictionary<string, Func<string[], int>>(StringComparer.Ordinal)
{
    ["capes"] = CapeBenchmark.Run,
    ["characters"] = CharacterBenchmark.Run,
    ["physics"] = PhysicsBenchmark.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Zenthor.Benchmarks <{string.Join('|', benchmarks.Keys)}|all> [options]");
    if (args.Length > 0 && args[0] == "all")
    {
        var code = 0;
        foreach (var (_, each) in benchmarks)
        {
            // OR keeps a failure from being overwritten by a later success: codes 1, 0 and 2 give
            // 3.
            code |= each([]);
        }

        return code;
    }

    return 2;
}

return run(args[1..]);
