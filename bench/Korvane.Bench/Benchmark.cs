using System.Globalization;

namespace Korvane.Bench;

/// <summary>
/// One named benchmark. It measures its figure against a baseline in the same run and prints
/// <c>name: value unit</c> lines through <see cref="Report"/>. Benchmarks are found by reflection:
/// adding a class is enough to make it runnable.
/// </summary>
public interface IBenchmark
{
    /// <summary>Dotted name; the part before the first dot is its group (for example "physics").</summary>
    string Name { get; }

    void Run(Report report);
}

/// <summary>Where a benchmark's figures go.</summary>
public sealed class Report(TextWriter output)
{
    public void Figure(string name, double value, string unit)
        => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.####} {unit}"));

    public void Note(string text) => output.WriteLine("# " + text);
}

/// <summary>Timing helpers shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>Median seconds per call of <paramref name="action"/> over <paramref name="samples"/> timed batches.</summary>
    public static double MedianSeconds(Action action, int samples = 15, int warmup = 3)
    {
        for (int i = 0; i < warmup; i++)
        {
            action();
        }

        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            action();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        }

        Array.Sort(times);
        return times[samples / 2];
    }

    /// <summary>Bytes this thread allocated while running <paramref name="action"/>.</summary>
    public static long AllocatedBytes(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
