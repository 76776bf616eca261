/*
 * Finds the concrete IBenchmark types of its assembly by reflection, sorts the instances by name
 * and runs the ones the arguments select, one after another, into a single Report on standard
 * output.
 */
using System.Reflection;
using Korvane.Bench;

// Runs the named benchmarks (a name may be a group prefix such as "physics"); no name lists them.
IBenchmark[] all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToArray();

if (args.Length == 0)
{
    Console.WriteLine("usage: Korvane.Bench NAME...   (a name or a group prefix; benchmarks:)");
    foreach (var b in all)
    {
        Console.WriteLine("  " + b.Name);
    }

    return 0;
}

// The added dot limits a prefix to whole name segments: "render" selects "render.city", but "rend"
// does not and is reported as unknown.
var chosen = all.Where(b => args.Any(a => b.Name == a || b.Name.StartsWith(a + ".", StringComparison.Ordinal))).ToArray();
string[] unknown = args.Where(a => !all.Any(b => b.Name == a || b.Name.StartsWith(a + ".", StringComparison.Ordinal))).ToArray();
// One unknown name ends the run with exit code 2 before a benchmark has started.
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"unknown benchmark: {string.Join(", ", unknown)} (run with no arguments for the list)");
    return 2;
}

var report = new Report(Console.Out);
foreach (var b in chosen)
{
    b.Run(report);
}

return 0;
