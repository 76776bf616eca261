/*
 * Finds out what still allocates once the city is running at full population. It fills the city,
 * settles it for 600 frames, and reports four windows of 3600 frames to show whether bytes per
 * frame level off. Only then does it create a runtime event listener and play one more window, so
 * the listener's own allocations stay out of the earlier figures. The tallies by type and by call
 * stack are printed last, largest first.
 */
using System.Diagnostics.Tracing;
using Korvane.Game.Actors;
using Korvane.Platform.Hosting;

namespace Korvane.Bench.City;

public sealed class AllocProbeBenchmark : IBenchmark
{
    public string Name => "zz.allocprobe";

    public void Run(Report report)
    {
        using Engine engine = PopulationRun.Start(window: false);
        int frame = 0;
        PopulationRun.Fill(engine, ref frame);
        PopulationRun.Measure(engine, ref frame, 600);
        for (int k = 0; k < 4; k++)
        {
            var m = PopulationRun.Measure(engine, ref frame, 3600);
            report.Note($"window {k}: {m.Bytes:0.0} B/frame, median {m.Median:0.000}, {PopulationRun.Counts(AIContoller.manager!)}");
        }

        using var listener = new Probe();
        PopulationRun.Measure(engine, ref frame, 3600);
        // The counts are allocation ticks, not objects: the runtime raises one after roughly each
        // 100 KB allocated, so they show shares rather than totals.
        foreach (var kv in listener.Types.OrderByDescending(k => k.Value).Take(20))
        {
            report.Note($"{kv.Value} x {kv.Key}");
        }
        foreach (var kv in listener.Stacks.OrderByDescending(k => k.Value).Take(5))
        {
            report.Note($"{kv.Value} at {kv.Key}");
        }
    }

    private sealed class Probe : EventListener
    {
        public readonly Dictionary<string, int> Types = new();
        public readonly Dictionary<string, int> Stacks = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // Keyword 0x1 selects the runtime's GC events; allocation ticks are only sent at
                // the verbose level.
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matches by prefix because the runtime adds a version suffix to the event's name.
            if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) == true)
            {
                int i = e.PayloadNames!.IndexOf("TypeName");
                string t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
                Types[t] = Types.GetValueOrDefault(t) + 1;
                string st = new System.Diagnostics.StackTrace(2, false).ToString();
                // Keeps up to six of the project's own stack frames, innermost first, so ticks
                // from the same place share one key.
                string key = string.Join(" < ", st.Split('\n').Select(l => l.Trim()).Where(l => l.Contains("Korvane")).Take(6));
                Stacks[key] = Stacks.GetValueOrDefault(key) + 1;
            }
        }
    }
}
