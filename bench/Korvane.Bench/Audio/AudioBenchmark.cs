using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Bench.Audio;

/// <summary>
/// The cost of sound with no device: 500 sources (looping engines and overlapping one-shots)
/// advanced per frame against an empty engine's frame, bytes per frame, and how long the
/// synthesizer takes to make the ready-made sounds (done once at load time).
/// </summary>
public sealed class AudioBenchmark : IBenchmark
{
    private const int Sources = 500;
    private const int Frames = 120;

    public string Name => "audio.frame";

    public void Run(Report report)
    {
        AudioClip engineLoop = SynthSounds.EngineLoop();
        AudioClip click = SynthSounds.Click();
        using var empty = new Engine(new EngineOptions());
        double baseline = Measure.MedianSeconds(() => RunFrames(empty, null, null));

        using var engine = new Engine(new EngineOptions());
        var sources = new AudioSource[Sources];
        for (int i = 0; i < Sources; i++)
        {
            sources[i] = new GameObject("s" + i).AddComponent<AudioSource>(s => (s.Clip, s.Loop) = (engineLoop, true));
        }

        double loaded = Measure.MedianSeconds(() => RunFrames(engine, sources, click));
        long bytes = Measure.AllocatedBytes(() => RunFrames(engine, sources, click));
        double synth = Measure.MedianSeconds(
            () =>
            {
                _ = SynthSounds.Explosion();
                _ = SynthSounds.Gunshot();
                _ = SynthSounds.Coin();
            },
            samples: 5,
            warmup: 1);

        report.Figure("audio.frame_us", (loaded - baseline) * 1e6 / Frames, $"us/frame for {Sources} playing sources (headless)");
        report.Figure("audio.alloc_bytes", (double)bytes / Frames, "B/frame (goal 0)");
        report.Figure("audio.synth_ms", synth * 1000.0, "ms to make explosion + gunshot + coin");
    }

    private static void RunFrames(Engine engine, AudioSource[]? sources, AudioClip? click)
    {
        for (int f = 0; f < Frames; f++)
        {
            if (sources is not null)
            {
                // A burst of one-shots every few frames, as gunfire makes.
                for (int i = f % 10; i < sources.Length; i += 25)
                {
                    sources[i].PlayOneShot(click);
                }
            }

            engine.RunFrame(1.0 / 60.0);
        }
    }
}
