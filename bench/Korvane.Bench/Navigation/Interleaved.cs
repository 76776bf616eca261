using System.Diagnostics;
using Korvane.Bench.Physics;
using Korvane.Platform.Hosting;

namespace Korvane.Bench.Navigation;

/// <summary>
/// Times several engines in turn, batch by batch, so that a busy machine slows them alike, and
/// keeps each one's fastest batch (the one the least disturbed): microseconds per frame, and
/// bytes allocated per frame over all timed batches.
/// </summary>
internal static class Interleaved
{
    public static (double MicrosPerFrame, double BytesPerFrame)[] Time(Engine[] engines, int rounds = 25, int framesPerBatch = 120)
    {
        void Run(Engine e, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                e.RunFrame(1.0 / 60.0);
            }
        }

        foreach (Engine e in engines)
        {
            PhysicsCity.WarmUp(() => Run(e, 120), seconds: 2);
        }

        var best = new double[engines.Length];
        var bytes = new long[engines.Length];
        Array.Fill(best, double.MaxValue);
        for (int r = 0; r < rounds; r++)
        {
            for (int k = 0; k < engines.Length; k++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                Run(engines[k], framesPerBatch);
                best[k] = Math.Min(best[k], Stopwatch.GetElapsedTime(start).TotalSeconds * 1e6 / framesPerBatch);
                bytes[k] += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        var result = new (double, double)[engines.Length];
        for (int k = 0; k < engines.Length; k++)
        {
            result[k] = (best[k], (double)bytes[k] / (rounds * framesPerBatch));
        }

        return result;
    }
}
