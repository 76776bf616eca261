/*
 * Checks generated sounds by measuring them. Steps are chained on a Synth of a given length in
 * seconds, ToClip turns the result into an AudioClip, and the tests then read its length, peak,
 * RMS or raw samples. No engine is needed. The limits are loose on purpose where a sound has no
 * exact expected value, and tight where arithmetic gives one.
 */
using Korvane.Platform.Audio;

namespace Korvane.Platform.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Each row holds a name and the shortest and longest length allowed, in seconds; Make turns
    /// the name into a clip when the case runs.
    /// </summary>
    public static TheoryData<string, float, float> Presets => new()
    {
        { "click", 0.04f, 0.06f },
        { "coin", 0.3f, 0.4f },
        { "gunshot", 0.25f, 0.35f },
        { "explosion", 1.5f, 1.7f },
        { "engine", 0.9f, 1.05f },
        { "whoosh", 0.5f, 0.7f },
        { "laser", 0.2f, 0.3f },
        { "jingle", 0.8f, 1.2f },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Ready_made_sounds_are_audible_finite_and_within_full_scale(string name, float minLength, float maxLength)
    {
        AudioClip clip = Make(name);
        Assert.InRange(clip.Length, minLength, maxLength);
        Assert.Equal(Synth.DefaultSampleRate, clip.SampleRate);
        // Checked sample by sample, because comparisons with NaN are false and a peak found by
        // comparing could pass over one.
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
        }

        Assert.InRange(clip.Peak, 0.3f, 1f);
        // A single loud sample would satisfy the peak check; the RMS also requires sound over the
        // clip's length.
        Assert.True(clip.Rms > 0.01f, $"{name} is nearly silent");
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 110f)]
    [InlineData(Waveform.Triangle, 330f)]
    public void Oscillators_sound_at_their_frequency(Waveform wave, float hz)
    {
        AudioClip clip = new Synth(1f).Tone(wave, hz, 1f).ToClip("tone");
        Assert.Equal(44100, clip.Frames);

        // Rising zero crossings count the cycles.
        int crossings = 0;
        ReadOnlySpan<float> s = clip.Samples;
        // Starts at 1 because each sample is compared with the one before. Only the step from
        // negative to non-negative counts, which is one per cycle, so one second at 440 Hz gives
        // about 440; the slack of 2 covers the cycles cut at both ends.
        for (int i = 1; i < s.Length; i++)
        {
            crossings += s[i - 1] < 0f && s[i] >= 0f ? 1 : 0;
        }

        Assert.InRange(crossings, hz - 2, hz + 2);
        Assert.InRange(clip.Peak, 0.95f, 1f);
    }

    [Fact]
    public void A_low_pass_takes_the_hiss_out_of_noise_and_a_high_pass_takes_the_rumble_out()
    {
        // White noise spreads its power evenly up to half the sample rate, so an ideal 200 Hz low
        // pass keeps about 200 / 22050 of it, an RMS ratio near 0.1. The limit of 0.2 leaves room
        // for a gentler filter.
        float white = new Synth(0.5f).Noise(0.5f).ToClip("n").Rms;
        float muffled = new Synth(0.5f).Noise(0.5f).LowPass(200f).ToClip("n").Rms;
        float bass = new Synth(0.5f).Tone(Waveform.Sine, 40f, 0.5f).ToClip("b").Rms;
        // 40 Hz lies 50 times below the cut-off, where a first-order filter leaves about 0.02 of
        // the level, well under the limit of 0.1.
        float thinned = new Synth(0.5f).Tone(Waveform.Sine, 40f, 0.5f).HighPass(2000f).ToClip("b").Rms;
        Assert.True(muffled < white * 0.2f);
        Assert.True(thinned < bass * 0.1f);
    }

    /// <summary>
    /// Over a length of 1 s the attack ends at 0.1 s, the decay at 0.3 s, and the release starts at
    /// 0.9 s. At 0.2 s the decay is halfway from 1 to 0.5, giving 0.75; at 0.95 s the release is
    /// halfway from 0.5 to 0, giving 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.95f, 0.25f)]
    [InlineData(1f, 0f)]
    public void An_envelope_attacks_decays_sustains_and_releases(float t, float level)
        => Assert.Equal(level, new Envelope(0.1f, 0.2f, 0.5f, 0.1f).Level(t, 1f), 3);

    [Fact]
    public void Layers_mix_and_echo_repeats_later()
    {
        var blip = new Synth(0.05f).Tone(Waveform.Sine, 1000f, 0.05f);
        // The 0.05 s blip should come back every 0.4 s at half the previous level: about 0.5 at
        // 0.4 s and 0.25 at 0.8 s, with silence between.
        AudioClip echoed = new Synth(1f).Mix(blip).Echo(0.4f, 0.5f, 1f).ToClip("echo");
        float Peak(float from, float to)
        {
            ReadOnlySpan<float> s = echoed.Samples;
            float p = 0f;
            for (int i = (int)(from * 44100); i < (int)(to * 44100); i++)
            {
                p = MathF.Max(p, MathF.Abs(s[i]));
            }

            return p;
        }

        Assert.True(Peak(0f, 0.05f) > 0.9f);
        Assert.True(Peak(0.1f, 0.35f) < 0.01f);
        Assert.InRange(Peak(0.4f, 0.45f), 0.4f, 0.6f);
        Assert.InRange(Peak(0.8f, 0.85f), 0.2f, 0.3f);
    }

    [Fact]
    public void Loud_layers_are_kept_within_full_scale_and_pcm_round_trips()
    {
        // Square and saw together can exceed full scale, and the tone with a NaN frequency must
        // not spoil the mix.
        AudioClip clip = new Synth(0.2f)
            .Tone(Waveform.Square, 100f, 0.2f)
            .Tone(Waveform.Saw, 150f, 0.2f)
            .Tone(Waveform.Sine, float.NaN, 0.2f)
            .ToClip("loud");
        Assert.InRange(clip.Peak, 0f, 1f);
        AudioClip back = AudioClip.FromPcm16("back", clip.ToPcm16(), clip.SampleRate);
        Assert.Equal(clip.Frames, back.Frames);
        // One 16-bit step is about 0.00003, far below the three decimals compared.
        Assert.Equal(clip.Samples[100], back.Samples[100], 3);
    }

    [Fact]
    public void A_loopable_sound_ends_where_it_starts()
    {
        var synth = new Synth(1f).Noise(1f).Tone(Waveform.Saw, 55f, 1f).MakeLoopable(0.05f);
        AudioClip clip = synth.ToClip("loop");
        // The 0.05 s blended at the seam come off the length: 1 - 0.05 = 0.95.
        Assert.Equal(0.95f, clip.Length, 2);
        ReadOnlySpan<float> s = clip.Samples;
        // In a loop the last sample is followed by the first, so a large jump between them would
        // be heard as a click.
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.2f);
    }

    /// <summary>
    /// A name without an arm of its own gets the jingle, so a new row in Presets needs an arm here
    /// or it would measure the wrong sound.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "click" => SynthSounds.Click(),
        "coin" => SynthSounds.Coin(),
        "gunshot" => SynthSounds.Gunshot(),
        "explosion" => SynthSounds.Explosion(),
        "engine" => SynthSounds.EngineLoop(),
        "whoosh" => SynthSounds.Whoosh(),
        "laser" => SynthSounds.Laser(),
        _ => SynthSounds.Jingle("jingle", 0.15f, 72, 76, 79, -1, 84),
    };
}
