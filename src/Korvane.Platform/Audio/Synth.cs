namespace Korvane.Platform.Audio;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>White noise, or stepped noise when given a frequency (a crunchier, pitched hiss).</summary>
    Noise,
}

/// <summary>
/// Attack, decay and release in seconds, sustain as a level 0..1. The release is the end of the
/// note: a note of length d sustains until d − release, then fades to silence at d.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>No shaping: full level over the whole note, with a 2 ms ramp at each end against clicks.</summary>
    public static Envelope Flat => new(0.002f, 0f, 1f, 0.002f);

    /// <summary>A hit: instant attack, then an exponential-looking fall over the note.</summary>
    public static Envelope Pluck(float decay) => new(0.001f, decay, 0f, 0.005f);

    public float Level(float t, float duration)
    {
        if (t < 0f || t >= duration)
        {
            return 0f;
        }

        float attack = Attack;
        float decay = Decay;
        float release = Release;
        float total = attack + decay + release;
        if (total > duration && total > 0f)
        {
            // Squeeze the stages into a short note, keeping their proportions.
            float k = duration / total;
            attack *= k;
            decay *= k;
            release *= k;
        }

        float level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (t < attack + decay)
        {
            float u = (t - attack) / decay;
            level = 1f + ((Sustain - 1f) * u);
        }
        else
        {
            level = decay > 0f || Sustain > 0f ? Sustain : 1f;
        }

        float releaseStart = duration - release;
        if (release > 0f && t > releaseStart)
        {
            level *= (duration - t) / release;
        }

        return level;
    }
}

/// <summary>
/// Makes clips in code: a mono buffer of a given length into which tones and noise are layered,
/// then shaped with filters, echo, drive and normalisation. Every step returns the synth, so a
/// sound reads as one expression. Noise is seeded, so a sound is the same on every run.
/// </summary>
public sealed class Synth
{
    public const int DefaultSampleRate = 44100;

    private float[] _buffer;
    private uint _noise;

    public Synth(float durationSeconds, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(durationSeconds);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        SampleRate = sampleRate;
        _buffer = new float[(int)MathF.Round(durationSeconds * sampleRate)];
        _noise = (uint)seed * 2654435761u;
        if (_noise == 0)
        {
            _noise = 0x9E3779B9u;
        }
    }

    public int SampleRate { get; }

    public float Duration => _buffer.Length / (float)SampleRate;

    public int Length => _buffer.Length;

    /// <summary>The samples so far (live view; mixing into it is allowed).</summary>
    public Span<float> Buffer => _buffer;

    /// <summary>
    /// Adds a note. The pitch slides exponentially from <paramref name="frequency"/> to
    /// <paramref name="endFrequency"/> over the note (0: no slide); vibrato wobbles it by
    /// <paramref name="vibratoDepth"/> (a fraction of the pitch) at <paramref name="vibratoHz"/>.
    /// <paramref name="duty"/> is the square wave's high fraction.
    /// </summary>
    public Synth Tone(
        Waveform wave,
        float frequency,
        float duration,
        float start = 0f,
        float volume = 1f,
        Envelope? envelope = null,
        float endFrequency = 0f,
        float duty = 0.5f,
        float vibratoHz = 0f,
        float vibratoDepth = 0f)
    {
        Envelope env = envelope ?? Envelope.Flat;
        int first = Math.Max(0, (int)(start * SampleRate));
        int count = (int)(duration * SampleRate);
        int last = Math.Min(_buffer.Length, first + count);
        double phase = 0;
        float held = 0f;
        double ratio = endFrequency > 0f && frequency > 0f ? endFrequency / frequency : 1.0;
        for (int i = first; i < last; i++)
        {
            float t = (i - first) / (float)SampleRate;
            double f = frequency * (ratio == 1.0 ? 1.0 : Math.Pow(ratio, t / duration));
            if (vibratoHz > 0f)
            {
                f *= 1.0 + (vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t));
            }

            double before = phase;
            phase += f / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float s;
            switch (wave)
            {
                case Waveform.Sine:
                    s = MathF.Sin(2f * MathF.PI * p);
                    break;
                case Waveform.Square:
                    s = p < duty ? 1f : -1f;
                    break;
                case Waveform.Saw:
                    s = (2f * p) - 1f;
                    break;
                case Waveform.Triangle:
                    s = p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
                    break;
                default:
                    // Stepped noise picks a new value each cycle; white noise each sample.
                    if (f <= 0 || Math.Floor(phase) != Math.Floor(before) || i == first)
                    {
                        held = NextNoise();
                    }

                    s = f <= 0 ? NextNoise() : held;
                    break;
            }

            _buffer[i] += s * volume * env.Level(t, duration);
        }

        return this;
    }

    /// <summary>Adds noise (white when <paramref name="frequency"/> is 0).</summary>
    public Synth Noise(float duration, float start = 0f, float volume = 1f, Envelope? envelope = null, float frequency = 0f, float endFrequency = 0f)
        => Tone(Waveform.Noise, frequency, duration, start, volume, envelope, endFrequency);

    /// <summary>Mixes another synth's buffer in at <paramref name="start"/> seconds (layering separately shaped parts).</summary>
    public Synth Mix(Synth other, float start = 0f, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(other);
        int first = (int)(start * SampleRate);
        for (int i = 0; i < other._buffer.Length; i++)
        {
            int j = first + i;
            if (j >= 0 && j < _buffer.Length)
            {
                _buffer[j] += other._buffer[i] * volume;
            }
        }

        return this;
    }

    /// <summary>One-pole low-pass; the cutoff may slide from <paramref name="cutoffHz"/> to <paramref name="endCutoffHz"/>.</summary>
    public Synth LowPass(float cutoffHz, float endCutoffHz = 0f)
    {
        float y = 0f;
        for (int i = 0; i < _buffer.Length; i++)
        {
            float a = Coefficient(Slide(cutoffHz, endCutoffHz, i));
            y += a * (_buffer[i] - y);
            _buffer[i] = y;
        }

        return this;
    }

    /// <summary>One-pole high-pass (removes rumble and any constant offset).</summary>
    public Synth HighPass(float cutoffHz, float endCutoffHz = 0f)
    {
        float low = 0f;
        for (int i = 0; i < _buffer.Length; i++)
        {
            float a = Coefficient(Slide(cutoffHz, endCutoffHz, i));
            low += a * (_buffer[i] - low);
            _buffer[i] -= low;
        }

        return this;
    }

    /// <summary>Feedback echo: repeats every <paramref name="delaySeconds"/>, each <paramref name="feedback"/> times the last.</summary>
    public Synth Echo(float delaySeconds, float feedback = 0.4f, float mix = 0.5f)
    {
        int delay = Math.Max(1, (int)(delaySeconds * SampleRate));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        var wet = new float[_buffer.Length];
        for (int i = 0; i < _buffer.Length; i++)
        {
            float echoed = i >= delay ? (_buffer[i - delay] + wet[i - delay]) * feedback : 0f;
            wet[i] = echoed;
        }

        for (int i = 0; i < _buffer.Length; i++)
        {
            _buffer[i] += wet[i] * mix;
        }

        return this;
    }

    /// <summary>Soft saturation: louder and grittier, never past ±1.</summary>
    public Synth Drive(float amount)
    {
        float k = MathF.Max(amount, 1e-3f);
        float norm = 1f / MathF.Tanh(k);
        for (int i = 0; i < _buffer.Length; i++)
        {
            _buffer[i] = MathF.Tanh(_buffer[i] * k) * norm;
        }

        return this;
    }

    public Synth Gain(float gain)
    {
        for (int i = 0; i < _buffer.Length; i++)
        {
            _buffer[i] *= gain;
        }

        return this;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (float s in _buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        return max > 1e-9f ? Gain(peak / max) : this;
    }

    /// <summary>Fades the last <paramref name="seconds"/> out (against a click at the end).</summary>
    public Synth FadeOut(float seconds)
    {
        int n = Math.Min(_buffer.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            _buffer[_buffer.Length - 1 - i] *= i / (float)n;
        }

        return this;
    }

    /// <summary>
    /// Makes the end flow into the start for seamless looping: the last <paramref name="seconds"/>
    /// are cross-faded into the beginning and then cut off.
    /// </summary>
    public Synth MakeLoopable(float seconds)
    {
        int n = Math.Min(_buffer.Length / 2, (int)(seconds * SampleRate));
        if (n <= 0)
        {
            return this;
        }

        int len = _buffer.Length - n;
        for (int i = 0; i < n; i++)
        {
            float w = i / (float)n;
            _buffer[i] = (_buffer[i] * w) + (_buffer[len + i] * (1f - w));
        }

        Array.Resize(ref _buffer, len);
        return this;
    }

    /// <summary>The finished clip; samples are made safe (no NaN, within ±1).</summary>
    public AudioClip ToClip(string name)
    {
        var samples = new float[_buffer.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = _buffer[i];
            samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }

        return new AudioClip(name, samples, SampleRate, 1);
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private float Slide(float from, float to, int i)
        => to <= 0f ? from : from * MathF.Pow(to / from, i / (float)Math.Max(1, _buffer.Length - 1));

    private float Coefficient(float cutoffHz)
    {
        float rc = 1f / (2f * MathF.PI * MathF.Max(cutoffHz, 1f));
        float dt = 1f / SampleRate;
        return dt / (rc + dt);
    }

    private float NextNoise()
    {
        // xorshift32: cheap, seeded, the same on every platform.
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (x / (float)uint.MaxValue * 2f) - 1f;
    }
}
