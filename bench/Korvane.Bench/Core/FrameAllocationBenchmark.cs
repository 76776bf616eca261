using Korvane.Platform.Hosting;
using Korvane.Platform.Timing;

namespace Korvane.Bench.Core;

/// <summary>
/// Bytes allocated per steady-state frame with 10,000 frame updates, 1,000 waiting sequences and
/// 1,000 pending scheduled calls; the baseline is the same count of frames of an empty engine.
/// </summary>
public sealed class FrameAllocationBenchmark : IBenchmark
{
    private const int ComponentCount = 10_000;
    private const int SequenceCount = 1_000;
    private const int ScheduledCount = 1_000;
    private const int MeasuredFrames = 600;

    public string Name => "frame.alloc_bytes";

    public void Run(Report report)
    {
        double empty = BytesPerFrame(populate: false, out _);
        double loaded = BytesPerFrame(populate: true, out string state);
        report.Note(state);
        report.Figure("frame.alloc_bytes.empty_engine", empty, "B/frame");
        report.Figure(Name, loaded, "B/frame (goal 0)");
    }

    private static double BytesPerFrame(bool populate, out string state)
    {
        using Engine engine = CoreFixtures.NewEngine();
        Ticker[] tickers = populate ? Populate(engine) : [];

        // Past start-up, first resumptions and tier-up of everything the frame touches; capped so
        // that the long one-shot calls are still pending when measuring starts (300 s of game time).
        CoreFixtures.WarmUp(() => CoreFixtures.Frames(engine, 60), seconds: 1.0, maxRuns: 300);
        (int resumes, int calls) = Activity(tickers);
        long before = GC.GetAllocatedBytesForCurrentThread();
        CoreFixtures.Frames(engine, MeasuredFrames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        (int resumesAfter, int callsAfter) = Activity(tickers);
        state = $"steady state: {engine.Sequences.RunningCount} sequences running, {engine.Scheduler.PendingCount} calls pending; "
            + $"over {MeasuredFrames} frames {resumesAfter - resumes} sequence resumptions, {callsAfter - calls} scheduled calls fired";
        return (double)bytes / MeasuredFrames;
    }

    private static (int Resumes, int Calls) Activity(Ticker[] tickers)
    {
        int resumes = 0, calls = 0;
        foreach (Ticker t in tickers)
        {
            resumes += t.Resumes;
            calls += t.Calls;
        }

        return (resumes, calls);
    }

    private static Ticker[] Populate(Engine engine)
    {
        Ticker[] tickers = CoreFixtures.AddTickers(ComponentCount);

        // A handful of cached waits, shared the way components keep one in a field.
        var waits = new WaitForSeconds[8];
        for (int i = 0; i < waits.Length; i++)
        {
            waits[i] = new WaitForSeconds(0.05f + (0.1f * i));
        }

        for (int i = 0; i < SequenceCount; i++)
        {
            Ticker host = tickers[i * (ComponentCount / SequenceCount)];
            host.StartSequence(i % 10 == 0 ? host.FrameLoop() : host.WaitLoop(waits[i % waits.Length]));
        }

        for (int i = 0; i < ScheduledCount; i++)
        {
            Ticker target = tickers[(i * (ComponentCount / ScheduledCount)) + 1];
            if (i % 10 == 0)
            {
                target.ScheduleRepeating("Op", 0.1f, 0.1f + (0.01f * (i % 7)));
            }
            else
            {
                target.Schedule("Op", 1000f);
            }
        }

        CoreFixtures.Frames(engine, 1);
        return tickers;
    }
}
