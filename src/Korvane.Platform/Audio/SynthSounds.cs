namespace Korvane.Platform.Audio;

/// <summary>
/// Ready-made sounds built with <see cref="Synth"/>: short, punchy and in one family, for the
/// interface and for effects the game has not shaped itself yet.
/// </summary>
public static class SynthSounds
{
    /// <summary>A soft interface tick.</summary>
    public static AudioClip Click() => new Synth(0.05f)
        .Tone(Waveform.Sine, 1800f, 0.05f, envelope: Envelope.Pluck(0.04f), endFrequency: 900f)
        .Noise(0.01f, volume: 0.3f, envelope: Envelope.Pluck(0.008f))
        .HighPass(300f)
        .Normalize(0.6f)
        .ToClip("click");

    /// <summary>Two rising square blips.</summary>
    public static AudioClip Coin() => new Synth(0.35f)
        .Tone(Waveform.Square, Synth.Note(83), 0.08f, volume: 0.5f, envelope: new Envelope(0.002f, 0.05f, 0.6f, 0.02f), duty: 0.25f)
        .Tone(Waveform.Square, Synth.Note(88), 0.27f, start: 0.08f, volume: 0.5f, envelope: new Envelope(0.002f, 0.1f, 0.4f, 0.15f), duty: 0.25f)
        .LowPass(6000f)
        .Normalize(0.7f)
        .ToClip("coin");

    /// <summary>A sharp crack with a low thump and a short tail.</summary>
    public static AudioClip Gunshot(int seed = 1)
    {
        var crack = new Synth(0.3f, seed: seed).Noise(0.3f, envelope: Envelope.Pluck(0.12f)).LowPass(7000f, 900f);
        return new Synth(0.3f, seed: seed)
            .Tone(Waveform.Sine, 160f, 0.15f, volume: 0.9f, envelope: Envelope.Pluck(0.12f), endFrequency: 50f)
            .Mix(crack)
            .Drive(2.5f)
            .HighPass(40f)
            .Normalize(0.9f)
            .ToClip("gunshot");
    }

    /// <summary>A boom: falling low noise and a sub drop, with a rumbling echo.</summary>
    public static AudioClip Explosion(int seed = 2)
    {
        var rumble = new Synth(1.6f, seed: seed).Noise(1.6f, envelope: new Envelope(0.005f, 1.2f, 0f, 0.3f), frequency: 900f, endFrequency: 60f).LowPass(2500f, 150f);
        return new Synth(1.6f, seed: seed)
            .Tone(Waveform.Sine, 90f, 0.8f, envelope: Envelope.Pluck(0.7f), endFrequency: 30f)
            .Mix(rumble, volume: 1.2f)
            .Drive(2f)
            .Echo(0.09f, 0.3f, 0.3f)
            .HighPass(25f)
            .FadeOut(0.2f)
            .Normalize(0.95f)
            .ToClip("explosion");
    }

    /// <summary>A seamless engine hum to loop; the pitch of a source playing it follows the revs.</summary>
    public static AudioClip EngineLoop(float baseHz = 55f, int seed = 3)
    {
        const float Length = 1.05f;
        return new Synth(Length, seed: seed)
            .Tone(Waveform.Saw, baseHz, Length, volume: 0.6f, vibratoHz: 6f, vibratoDepth: 0.02f)
            .Tone(Waveform.Square, baseHz * 2f, Length, volume: 0.25f, duty: 0.3f)
            .Noise(Length, volume: 0.25f, frequency: baseHz * 8f)
            .LowPass(900f)
            .MakeLoopable(0.05f)
            .Normalize(0.7f)
            .ToClip("engine");
    }

    /// <summary>A rushing sweep, for transformations and fly-bys.</summary>
    public static AudioClip Whoosh(int seed = 4) => new Synth(0.6f, seed: seed)
        .Noise(0.6f, envelope: new Envelope(0.25f, 0.1f, 0.6f, 0.25f))
        .LowPass(400f, 5000f)
        .HighPass(150f)
        .Normalize(0.7f)
        .ToClip("whoosh");

    /// <summary>A laser zap.</summary>
    public static AudioClip Laser() => new Synth(0.25f)
        .Tone(Waveform.Square, 1400f, 0.25f, envelope: Envelope.Pluck(0.22f), endFrequency: 180f, duty: 0.4f)
        .Tone(Waveform.Saw, 1410f, 0.25f, volume: 0.5f, envelope: Envelope.Pluck(0.22f), endFrequency: 185f)
        .LowPass(5000f)
        .Normalize(0.7f)
        .ToClip("laser");

    /// <summary>A short tune from MIDI notes of equal length (a rest is any note below 0).</summary>
    public static AudioClip Jingle(string name, float noteSeconds, params int[] notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var synth = new Synth((noteSeconds * notes.Length) + 0.4f);
        var env = new Envelope(0.005f, noteSeconds * 0.5f, 0.5f, noteSeconds * 0.4f);
        for (int i = 0; i < notes.Length; i++)
        {
            if (notes[i] < 0)
            {
                continue;
            }

            float f = Synth.Note(notes[i]);
            synth.Tone(Waveform.Triangle, f, noteSeconds, start: i * noteSeconds, volume: 0.7f, envelope: env);
            synth.Tone(Waveform.Square, f * 2f, noteSeconds, start: i * noteSeconds, volume: 0.15f, envelope: env, duty: 0.125f);
        }

        return synth.LowPass(7000f).Echo(0.12f, 0.25f, 0.25f).FadeOut(0.1f).Normalize(0.7f).ToClip(name);
    }
}
