using Korvane.Platform.Audio;

namespace Korvane.Platform.Kits.Aeroplane;

/// <summary>
/// The aeroplane kit's own loops, synthesised once and shared by every craft: a turbine's hum and
/// whine for the engine, and a rush of air for the wind. Both loop seamlessly; a source's pitch
/// and volume do the rest.
/// </summary>
public static class AeroplaneSounds
{
    private static readonly Lazy<AudioClip> EngineClip = new(MakeEngine);
    private static readonly Lazy<AudioClip> WindClip = new(MakeWind);

    public static AudioClip Engine => EngineClip.Value;

    public static AudioClip Wind => WindClip.Value;

    private static AudioClip MakeEngine()
    {
        const float Length = 1.2f;
        var whine = new Synth(Length, seed: 11)
            .Tone(Waveform.Sine, 880f, Length, volume: 0.35f, vibratoHz: 5f, vibratoDepth: 0.004f)
            .Tone(Waveform.Triangle, 1320f, Length, volume: 0.15f);
        var roar = new Synth(Length, seed: 12)
            .Noise(Length, volume: 0.8f, frequency: 600f)
            .LowPass(1400f);
        return new Synth(Length, seed: 13)
            .Tone(Waveform.Saw, 82f, Length, volume: 0.5f, vibratoHz: 9f, vibratoDepth: 0.01f)
            .Tone(Waveform.Square, 164f, Length, volume: 0.2f, duty: 0.3f)
            .Mix(roar, volume: 0.6f)
            .Mix(whine, volume: 0.5f)
            .LowPass(3500f)
            .MakeLoopable(0.08f)
            .Normalize(0.7f)
            .ToClip("aeroplane engine");
    }

    private static AudioClip MakeWind()
    {
        const float Length = 2.4f;
        return new Synth(Length, seed: 21)
            .Noise(Length, volume: 1f)
            .LowPass(900f)
            .HighPass(120f)
            .Mix(new Synth(Length, seed: 22).Noise(Length, volume: 0.4f, frequency: 300f, endFrequency: 500f).LowPass(700f))
            .MakeLoopable(0.3f)
            .Normalize(0.6f)
            .ToClip("aeroplane wind");
    }
}
