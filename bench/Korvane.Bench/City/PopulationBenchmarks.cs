using Korvane.Game.Actors;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Bench.City;

/// <summary>
/// The whole gameplay frame, headless, with the city's population at its maxima round a moving
/// player for two minutes (after four of warm-up): median and 99th percentile, and what a frame
/// allocates once warm.
/// </summary>
public sealed class PopulationFrameBenchmark : IBenchmark
{
    public const int Frames = 7200;

    public string Name => "city.population_frame_ms";

    public void Run(Report report)
    {
        using Engine engine = PopulationRun.Start(window: false);
        int frame = 0;
        PopulationRun.Fill(engine, ref frame);

        // Warm-up: four minutes of play (the walk's loop twice), in which every kind of member has come
        // and gone where the walk goes, and the lists and paths they use have grown to size.
        (_, _, double first) = PopulationRun.Measure(engine, ref frame, Frames);
        (_, _, double second) = PopulationRun.Measure(engine, ref frame, Frames);
        (double median, double p99, double bytes) = PopulationRun.Measure(engine, ref frame, Frames);
        report.Note($"bytes/frame while warming up: {first:0.0} in the first two minutes, {second:0.0} in the next two (buffers and paths growing to size)");
        report.Note("at the end: " + PopulationRun.Counts(AIContoller.manager!));
        report.Figure(Name, median, "ms median (goal <= 1.5)");
        report.Figure("city.population_frame_p99_ms", p99, "ms (goal <= 3)");
        report.Figure("city.population_alloc_bytes", bytes, "bytes/frame after warm-up (goal 0)");
        report.Note($"pooled members cloned during the run beyond the warm stock: {ColdClones(engine)}");
    }

    internal static int ColdClones(Engine engine)
    {
        int cold = 0;
        AIContoller ai = AIContoller.manager!;
        foreach (GameObject t in ai.humansTemplates.Concat(ai.humansEnemyTemplates).Concat(ai.vehiclesTemplates).Concat(ai.vehiclesEnemyTemplates))
        {
            ObjectPool pool = ObjectPool.Shared(t);
            cold += Math.Max(0, pool.CreatedCount - pool.Capacity + 4);
        }

        return cold;
    }
}

/// <summary>The same frame with every maximum four times the scene's, against the scene's own (goal: no worse than linear).</summary>
public sealed class PopulationScalingBenchmark : IBenchmark
{
    public string Name => "city.population_scaling";

    public void Run(Report report)
    {
        double one = MedianOf(1, report);
        double four = MedianOf(4, report);
        report.Figure(Name, four / one, "x the frame time for 4x every maximum (goal <= 4)");
    }

    private static double MedianOf(int scale, Report report)
    {
        using Engine engine = PopulationRun.Start(window: false, scale);
        int frame = 0;
        PopulationRun.Fill(engine, ref frame);
        PopulationRun.Measure(engine, ref frame, 600);
        (double median, double p99, _) = PopulationRun.Measure(engine, ref frame, 3600);
        report.Note($"x{scale}: {PopulationRun.Counts(AIContoller.manager!)}; median {median:0.000} ms, p99 {p99:0.000} ms");
        return median;
    }
}
