namespace Korvane.Platform.Audio;

/// <summary>
/// A sound in memory: interleaved float samples in -1..1 at a sample rate, mono or stereo. Clips are
/// shared assets: sources reference them, clones share them, and they never change once made.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate = Synth.DefaultSampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
        Frames = samples.Length / channels;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>Interleaved samples, channel by channel within each frame.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            float peak = 0f;
            foreach (float s in _samples)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
            }

            return peak;
        }
    }

    /// <summary>Root mean square level, a rough loudness.</summary>
    public float Rms
    {
        get
        {
            if (_samples.Length == 0)
            {
                return 0f;
            }

            double sum = 0;
            foreach (float s in _samples)
            {
                sum += s * s;
            }

            return (float)Math.Sqrt(sum / _samples.Length);
        }
    }

    internal float[] SampleArray => _samples;

    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate, int channels = 1)
    {
        var samples = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            samples[i] = pcm[i] / 32768f;
        }

        return new AudioClip(name, samples, sampleRate, channels);
    }

    /// <summary>The samples as signed 16-bit PCM (clamped).</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (int i = 0; i < _samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(_samples[i] * 32767f), -32768f, 32767f);
        }

        return pcm;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
