/*
 * Runs the benchmark whose name exactly equals the first argument, passing on the rest; the exit
 * code is 0 after a run or a help request, and 2 when the name is missing or unknown.
 */
using Fletch.Bench;

var benchmarks = BenchmarkCatalog.All;
if (args.Length == 0 || args[0] is "--list" or "-h" or "--help")
{
    Console.WriteLine("Usage: dotnet run -c Release --project bench -- NAME");
    Console.WriteLine("Benchmarks:");
    foreach (var (name, description, _) in benchmarks)
    {
        Console.WriteLine($"  {name,-16} {description}");
    }

    return args.Length == 0 ? 2 : 0;
}

foreach (var (name, _, run) in benchmarks)
{
    if (name == args[0])
    {
        // Each benchmark prints its result as its last line: "NAME: key=value ...".
        Console.WriteLine(run(args.Skip(1).ToArray()));
        return 0;
    }
}

Console.Error.WriteLine($"No benchmark named '{args[0]}'.");
return 2;
