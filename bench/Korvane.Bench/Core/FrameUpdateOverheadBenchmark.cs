using Korvane.Platform.Hosting;

namespace Korvane.Bench.Core;

/// <summary>
/// An engine frame with 10,000 trivial frame updates and nothing else, against a plain loop that
/// calls the same operation on the same objects through an interface.
/// </summary>
/// <remarks>
/// The components come in eight classes, as a scene has many. With a single class the JIT's
/// profile-guided devirtualization turns the plain loop into an inlined increment, while the
/// engine's one call site has seen whatever components ran earlier in the process, so the ratio
/// would measure the order of the benchmarks rather than the engine.
/// </remarks>
public sealed class FrameUpdateOverheadBenchmark : IBenchmark
{
    private const int ComponentCount = 10_000;
    private const int FramesPerBatch = 100;

    public string Name => "frame.update_overhead";

    public void Run(Report report)
    {
        using Engine engine = CoreFixtures.NewEngine();
        ITicking[] tickers = CoreFixtures.AddMixedTickers(ComponentCount);
        engine.RunFrame(CoreFixtures.Frame);

        void EngineFrames() => CoreFixtures.Frames(engine, FramesPerBatch);

        void PlainFrames()
        {
            for (int f = 0; f < FramesPerBatch; f++)
            {
                for (int i = 0; i < tickers.Length; i++)
                {
                    tickers[i].Tick();
                }
            }
        }

        CoreFixtures.WarmUp(() =>
        {
            EngineFrames();
            PlainFrames();
        });
        (double engineBatch, double plainBatch) = CoreFixtures.InterleavedTimes(() => CoreFixtures.Time(EngineFrames), () => CoreFixtures.Time(PlainFrames));

        // Both must have stepped every component equally often, or the times mean nothing.
        int expected = tickers[0].Count;
        foreach (ITicking t in tickers)
        {
            if (t.Count != expected)
            {
                throw new InvalidOperationException("The engine did not step every component every frame.");
            }
        }

        double engineFrame = engineBatch / FramesPerBatch;
        double plainFrame = plainBatch / FramesPerBatch;
        report.Figure(Name + ".engine_frame", engineFrame * 1e6, "us");
        report.Figure(Name + ".plain_loop", plainFrame * 1e6, "us");
        report.Figure(Name, engineFrame / plainFrame, "x (goal <= 1.5)");
    }
}
