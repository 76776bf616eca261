using System.Collections;
using System.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Bench.Core;

/// <summary>The trivial per-frame operation, reachable through an interface for the baseline loops.</summary>
internal interface ITicking
{
    int Count { get; }

    void Tick();
}

/// <summary>A component whose frame update is one counter increment; it also hosts sequences and scheduled calls.</summary>
internal sealed class Ticker : Component, ITicking
{
    public int Count { get; private set; }

    // Counted so that a zero-allocation figure is known to come from frames that did the work.
    public int Resumes { get; private set; }

    public int Calls { get; private set; }

    public void Tick() => Count++;

    // Target of the scheduled calls.
    public void Op() => Calls++;

    public IEnumerator WaitLoop(WaitForSeconds wait)
    {
        while (true)
        {
            Resumes++;
            yield return wait;
        }
    }

    public IEnumerator FrameLoop()
    {
        while (true)
        {
            Resumes++;
            yield return null;
        }
    }

    protected override void Update() => Tick();
}

/// <summary>The same trivial component as distinct classes (one per <typeparamref name="TKind"/>), as a scene has many.</summary>
internal sealed class Ticker<TKind> : Component, ITicking
    where TKind : struct
{
    public int Count { get; private set; }

    public void Tick() => Count++;

    protected override void Update() => Tick();
}

internal static class CoreFixtures
{
    public const double Frame = 1.0 / 60.0;

    public static Engine NewEngine() => new(new EngineOptions());

    /// <summary>One object per component, all active in the engine's live scene.</summary>
    public static Ticker[] AddTickers(int count)
    {
        var tickers = new Ticker[count];
        for (int i = 0; i < count; i++)
        {
            tickers[i] = new GameObject("ticker").AddComponent<Ticker>();
        }

        return tickers;
    }

    /// <summary>One object per component, in eight classes of equal share, each class made in one run.</summary>
    public static ITicking[] AddMixedTickers(int count)
    {
        var tickers = new ITicking[count];
        int block = count / 8;
        for (int i = 0; i < count; i++)
        {
            var o = new GameObject("ticker");
            tickers[i] = Math.Min(i / block, 7) switch
            {
                0 => o.AddComponent<Ticker<byte>>(),
                1 => o.AddComponent<Ticker<sbyte>>(),
                2 => o.AddComponent<Ticker<short>>(),
                3 => o.AddComponent<Ticker<ushort>>(),
                4 => o.AddComponent<Ticker<int>>(),
                5 => o.AddComponent<Ticker<uint>>(),
                6 => o.AddComponent<Ticker<long>>(),
                _ => o.AddComponent<Ticker<ulong>>(),
            };
        }

        return tickers;
    }

    public static void Frames(Engine engine, int count)
    {
        for (int i = 0; i < count; i++)
        {
            engine.RunFrame(Frame);
        }
    }

    /// <summary>
    /// Repeats the work until tiered compilation has settled: at least <paramref name="seconds"/>, and
    /// then until a quarter second passes with no method compiled (a busy machine delays the
    /// background compiler a lot). <paramref name="maxRuns"/> caps the repeats.
    /// </summary>
    public static void WarmUp(Action work, double seconds = 1.0, int maxRuns = int.MaxValue)
    {
        long start = Stopwatch.GetTimestamp();
        long quietSince = start;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int runs = 0; runs < maxRuns; runs++)
        {
            work();
            long now = Stopwatch.GetTimestamp();
            long count = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (count != compiled)
            {
                compiled = count;
                quietSince = now;
            }

            double total = Stopwatch.GetElapsedTime(start, now).TotalSeconds;
            if ((total >= seconds && Stopwatch.GetElapsedTime(quietSince, now).TotalSeconds >= 0.25) || total >= 20)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Lower quartiles of two batches timed in alternation: alternating makes a busy machine slow
    /// both alike, and the lower quartile keeps other processes' bursts out of the figure.
    /// </summary>
    public static (double A, double B) InterleavedTimes(Func<double> a, Func<double> b, int samples = 41)
    {
        var ta = new double[samples];
        var tb = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            ta[i] = a();
            tb[i] = b();
        }

        Array.Sort(ta);
        Array.Sort(tb);
        return (ta[samples / 4], tb[samples / 4]);
    }

    /// <summary>Seconds that <paramref name="action"/> took.</summary>
    public static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
