/*
 * Synthesizes the game's sound effects from code, so a sound here is a recipe of tones, noise and
 * filters. Table pairs each lookup name with a lazy recipe; Get finds the name and forces that
 * recipe, and the finished clip then stays in the table for later callers. A recipe starts a Synth
 * of a given length, adds layers, shapes them, then ends with Normalize and ToClip. The order of a
 * chain matters: a filter or drive works on the layers added before it, so layers that need their
 * own filter are built in a second Synth and mixed in.
 */
using Korvane.Platform.Audio;

namespace Korvane.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesized once on first use and shared. One family: short attacks,
/// a little drive, band-limited noise; loops are cross-faded so they repeat without a seam.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Building the table runs no recipe; it only stores delegates. The first string is the key
    /// callers use, while the name given to ToClip may differ: "WindLoop" yields a clip named
    /// "wind". Entries that need arguments are wrapped in lambdas so that their synthesis is
    /// delayed too.
    /// </summary>
    private static readonly (string Name, Lazy<AudioClip> Clip)[] Table =
    [
        L("Click", SynthSounds.Click),
        L("Typing", Typing),
        L("Coin", SynthSounds.Coin),
        L("Pickup", Pickup),
        L("Checkpoint", Checkpoint),
        L("Win", () => SynthSounds.Jingle("win", 0.12f, 72, 76, 79, 84, -1, 79, 84)),
        L("Lose", () => SynthSounds.Jingle("lose", 0.22f, 67, 63, 60, 55)),
        L("Gunshot0", () => Gun("gunshot0", 1, 160f, 7000f)),
        L("Gunshot1", () => Gun("gunshot1", 2, 110f, 4500f)),
        L("Gunshot2", () => Gun("gunshot2", 3, 220f, 9000f)),
        L("Minigun", Minigun),
        L("RocketLaunch", RocketLaunch),
        L("Explosion", () => SynthSounds.Explosion()),
        L("EngineLoop", () => SynthSounds.EngineLoop()),
        L("WindLoop", WindLoop),
        L("Nitro", Nitro),
        L("HelicopterRotor", Rotor),
        L("RobotFootstep", () => Footstep("robot footstep", 70f, 0.9f, 5)),
        L("LionFootstepL", () => Footstep("lion footstep left", 120f, 0.45f, 6)),
        L("LionFootstepR", () => Footstep("lion footstep right", 105f, 0.45f, 7)),
        L("Punch", Punch),
        L("Roar", Roar),
        L("GroundPound", GroundPound),
        L("KickWhoosh", KickWhoosh),
        L("SonicBoom", SonicBoom),
        L("SpikesRumble", SpikesRumble),
        L("CrouchBlast", CrouchBlast),
        L("ClawSlash", ClawSlash),
        L("Civilian0", () => Cry("civilian0", 520f, 380f, 8)),
        L("Civilian1", () => Cry("civilian1", 330f, 250f, 9)),
        L("Civilian2", () => Cry("civilian2", 720f, 600f, 10)),
        L("Civilian3", () => Cry("civilian3", 260f, 420f, 11)),
        L("Dog", Dog),
        L("Cow", Cow),
        L("Hen", Hen),
        L("ClownReaction", Clown),
        L("JumpTakeOff", JumpTakeOff),
        L("JumpLand", JumpLand),
        L("Death", Death),
        L("Reload", Reload),
        L("Reloaded", Reloaded),
        L("BulletImpact", BulletImpact),
        L("HitMark", HitMark),
        L("Laser", SynthSounds.Laser),
        L("Transform", () => SynthSounds.Whoosh()),
        L("VoiceOver0", () => Radio("voice0", [64, 67, 71, 67], 12)),
        L("VoiceOver1", () => Radio("voice1", [60, 62, 59, 55, 57], 13)),
        L("VoiceOver2", () => Radio("voice2", [69, 72, 74, 72, 76, 74], 14)),
        L("VoiceOver3", () => Radio("voice3", [62, 57, 60], 15)),
    ];

    /// <summary>
    /// Reads only the keys, so listing the names synthesizes nothing.
    /// </summary>
    public static IEnumerable<string> Names => Table.Select(t => t.Name);

    /// <summary>The clip named <paramref name="name"/>, made on first use.</summary>
    public static AudioClip Get(string name)
    {
        // A linear scan in table order with an exact, case-sensitive match. If two entries had the
        // same name, the first would win and the second could not be reached.
        foreach (var (n, clip) in Table)
        {
            if (n == name)
            {
                // The first read of Value runs the recipe; later reads return the same AudioClip
                // instance, so a change made to a returned clip reaches everyone who uses it. An
                // exception thrown by a recipe is cached by Lazy as well and thrown again on the
                // next call.
                return clip.Value;
            }
        }

        // A null name also ends here, since no entry has a null key.
        throw new ArgumentException($"No sound named '{name}'.", nameof(name));
    }

    /// <summary>
    /// Tests the key without touching Value, so asking for a sound does not create it.
    /// </summary>
    public static bool Has(string name) => Table.Any(t => t.Name == name);

    /// <summary>
    /// Each read allocates a new array around the same four shared clips, and the first read
    /// synthesizes those not yet made. Keep the array if it is needed often.
    /// </summary>
    public static AudioClip[] CivilianCries => [Get("Civilian0"), Get("Civilian1"), Get("Civilian2"), Get("Civilian3")];

    /// <summary>
    /// Index 0 is the left foot and index 1 the right. As with CivilianCries, the array is new on
    /// each read and the clips are shared.
    /// </summary>
    public static AudioClip[] LionFootsteps => [Get("LionFootstepL"), Get("LionFootstepR")];

    /// <summary>
    /// Keeps the recipe unrun until Value is read. This Lazy constructor lets one thread run the
    /// recipe while others wait, so a clip is not synthesized twice.
    /// </summary>
    private static (string, Lazy<AudioClip>) L(string name, Func<AudioClip> make) => (name, new Lazy<AudioClip>(make));

    private static AudioClip Typing() => new Synth(0.04f, seed: 21)
        .Noise(0.03f, volume: 0.8f, envelope: Envelope.Pluck(0.02f), frequency: 3000f)
        .Tone(Waveform.Square, 2600f, 0.015f, volume: 0.3f, envelope: Envelope.Pluck(0.01f))
        .HighPass(800f)
        .Normalize(0.5f)
        .ToClip("typing");

    /// <summary>
    /// The triangle glides from note 76 up to 88, and the quieter square enters at 0.06 s already
    /// on 88, so the target pitch is heard before the glide reaches it.
    /// </summary>
    private static AudioClip Pickup() => new Synth(0.3f)
        .Tone(Waveform.Triangle, Synth.Note(76), 0.28f, volume: 0.7f, envelope: Envelope.Pluck(0.25f), endFrequency: Synth.Note(88))
        .Tone(Waveform.Square, Synth.Note(88), 0.15f, start: 0.06f, volume: 0.25f, envelope: Envelope.Pluck(0.12f), duty: 0.2f)
        .Echo(0.06f, 0.3f, 0.3f)
        .Normalize(0.7f)
        .ToClip("pickup");

    private static AudioClip Checkpoint() => SynthSounds.Jingle("checkpoint", 0.08f, 79, 83, 86, 91);

    /// <summary>
    /// Shared recipe for the three gunshots: a falling sine thump under a burst of noise. Gunshot0
    /// has thump 160 and crack 7000, so the sine drops from 160 to 48 Hz while the noise filter
    /// closes from 7000 to 1050 Hz.
    /// </summary>
    private static AudioClip Gun(string name, int seed, float thump, float crack)
    {
        // The noise has its own Synth so that the closing low-pass darkens the crack without
        // touching the thump. Both are then driven together, which glues them into one shot.
        var c = new Synth(0.35f, seed: seed).Noise(0.3f, envelope: Envelope.Pluck(0.1f)).LowPass(crack, crack * 0.15f);
        return new Synth(0.35f, seed: seed)
            .Tone(Waveform.Sine, thump, 0.14f, volume: 1f, envelope: Envelope.Pluck(0.12f), endFrequency: thump * 0.3f)
            .Mix(c)
            .Drive(2.8f)
            .Echo(0.05f, 0.2f, 0.2f)
            .HighPass(50f)
            .Normalize(0.9f)
            .ToClip(name);
    }

    private static AudioClip BulletImpact() => new Synth(0.12f, seed: 41)
        .Noise(0.1f, volume: 1f, envelope: Envelope.Pluck(0.05f), frequency: 1800f)
        .Tone(Waveform.Triangle, 900f, 0.06f, volume: 0.4f, envelope: Envelope.Pluck(0.05f), endFrequency: 300f)
        .HighPass(200f)
        .Normalize(0.55f)
        .ToClip("bullet impact");

    private static AudioClip HitMark() => new Synth(0.08f, seed: 42)
        .Tone(Waveform.Square, 1800f, 0.05f, volume: 0.6f, envelope: Envelope.Pluck(0.04f), duty: 0.3f)
        .Tone(Waveform.Sine, 2600f, 0.04f, start: 0.01f, volume: 0.4f, envelope: Envelope.Pluck(0.03f))
        .Normalize(0.45f)
        .ToClip("hit mark");

    /// <summary>
    /// Two clicks: a noise tick at the start, then a square blip at 0.08 s with a second, lower
    /// tick at 0.1 s.
    /// </summary>
    private static AudioClip Reloaded() => new Synth(0.18f, seed: 43)
        .Noise(0.04f, volume: 0.9f, envelope: Envelope.Pluck(0.03f), frequency: 4000f)
        .Tone(Waveform.Square, 700f, 0.05f, start: 0.08f, volume: 0.5f, envelope: Envelope.Pluck(0.04f), duty: 0.25f)
        .Noise(0.04f, start: 0.1f, volume: 0.7f, envelope: Envelope.Pluck(0.03f), frequency: 3000f)
        .Normalize(0.6f)
        .ToClip("reloaded");

    private static AudioClip Minigun()
    {
        var s = new Synth(0.6f, seed: 31);
        // Ten shots 0.06 s apart fill the 0.6 s clip: the last starts at 0.54 s and its noise ends
        // at 0.59 s. Change the count or the spacing together with the Synth length, or the burst
        // will be cut off or trail into silence.
        for (int i = 0; i < 10; i++)
        {
            float t = i * 0.06f;
            s.Noise(0.05f, start: t, volume: 0.9f, envelope: Envelope.Pluck(0.04f), frequency: 2500f);
            s.Tone(Waveform.Sine, 140f, 0.04f, start: t, volume: 0.8f, envelope: Envelope.Pluck(0.035f), endFrequency: 60f);
        }

        // The saw runs under the whole burst as a motor drone. It is added before the filter and
        // drive, so shots and drone are coloured alike.
        return s.Tone(Waveform.Saw, 95f, 0.6f, volume: 0.2f).LowPass(5000f).Drive(2f).Normalize(0.85f).ToClip("minigun");
    }

    /// <summary>
    /// The low-pass comes before the saw is added, so it closes on the noise from 3000 to 600 Hz
    /// while the rising saw stays bright. Moving it below the Tone call would muffle the rise.
    /// </summary>
    private static AudioClip RocketLaunch() => new Synth(1.0f, seed: 32)
        .Noise(1.0f, volume: 1f, envelope: new Envelope(0.01f, 0.3f, 0.5f, 0.5f))
        .LowPass(3000f, 600f)
        .Tone(Waveform.Saw, 220f, 0.5f, volume: 0.35f, envelope: Envelope.Pluck(0.45f), endFrequency: 900f)
        .Drive(1.6f)
        .Normalize(0.85f)
        .ToClip("rocket launch");

    /// <summary>
    /// MakeLoopable follows both filters, so the seam is blended on the finished sound; a filter
    /// run after it could make the two ends differ again. Normalize only scales the level and can
    /// come last.
    /// </summary>
    private static AudioClip WindLoop() => new Synth(2.1f, seed: 33)
        .Noise(2.1f, volume: 1f, frequency: 0f)
        .LowPass(700f)
        .HighPass(120f)
        .MakeLoopable(0.3f)
        .Normalize(0.5f)
        .ToClip("wind");

    /// <summary>
    /// The filter opens from 1500 to 6000 Hz while the saw climbs an octave from 80 to 160 Hz, so
    /// brightness and pitch rise together. The saw is added after the filter and keeps its full
    /// edge.
    /// </summary>
    private static AudioClip Nitro() => new Synth(1.2f, seed: 34)
        .Noise(1.2f, envelope: new Envelope(0.05f, 0.2f, 0.8f, 0.3f))
        .LowPass(1500f, 6000f)
        .Tone(Waveform.Saw, 80f, 1.2f, volume: 0.4f, envelope: new Envelope(0.05f, 0.2f, 0.8f, 0.3f), endFrequency: 160f)
        .Drive(1.8f)
        .Normalize(0.8f)
        .ToClip("nitro");

    private static AudioClip Rotor()
    {
        const float Length = 1.0f;
        var s = new Synth(Length, seed: 35);
        // Eight blade beats 0.125 s apart divide Length exactly, so the beat stays even when the
        // clip repeats. The last one starts at 0.875 s and ends at 0.975 s, inside the clip.
        for (int i = 0; i < 8; i++)
        {
            s.Noise(0.1f, start: i * 0.125f, volume: 1f, envelope: Envelope.Pluck(0.09f), frequency: 400f);
            s.Tone(Waveform.Sine, 70f, 0.1f, start: i * 0.125f, volume: 0.7f, envelope: Envelope.Pluck(0.08f));
        }

        return s.Tone(Waveform.Saw, 180f, Length, volume: 0.1f).LowPass(1800f).Normalize(0.75f).ToClip("helicopter rotor");
    }

    /// <summary>
    /// The weight scales the sine thump and the square click but not the noise, and Normalize then
    /// sets the same peak for all steps. It therefore changes the balance of body against scuff,
    /// not the loudness. The robot (70, 0.9) drops from 70 to 35 Hz with a click at 420 Hz and
    /// volume 0.135.
    /// </summary>
    private static AudioClip Footstep(string name, float pitch, float weight, int seed) => new Synth(0.22f, seed: seed)
        .Tone(Waveform.Sine, pitch, 0.15f, volume: weight, envelope: Envelope.Pluck(0.12f), endFrequency: pitch * 0.5f)
        .Noise(0.08f, volume: 0.6f, envelope: Envelope.Pluck(0.05f), frequency: 1800f)
        .Tone(Waveform.Square, pitch * 6f, 0.03f, volume: 0.15f * weight, envelope: Envelope.Pluck(0.02f))
        .LowPass(4000f)
        .Normalize(0.75f)
        .ToClip(name);

    private static AudioClip Punch() => new Synth(0.5f, seed: 36)
        .Tone(Waveform.Sine, 120f, 0.3f, envelope: Envelope.Pluck(0.28f), endFrequency: 35f)
        .Noise(0.2f, volume: 0.9f, envelope: Envelope.Pluck(0.15f), frequency: 1200f)
        .Drive(3f)
        .Echo(0.08f, 0.25f, 0.25f)
        .Normalize(0.95f)
        .ToClip("punch");

    /// <summary>
    /// The 18 Hz vibrato is too fast to be heard as a wobble and roughens the saw into a growl. The
    /// noise goes through the same closing filter and drive, so it sounds like breath in the same
    /// throat.
    /// </summary>
    private static AudioClip Roar() => new Synth(1.4f, seed: 37)
        .Tone(Waveform.Saw, 110f, 1.3f, volume: 0.8f, envelope: new Envelope(0.08f, 0.4f, 0.7f, 0.5f), endFrequency: 75f, vibratoHz: 18f, vibratoDepth: 0.08f)
        .Noise(1.3f, volume: 0.7f, envelope: new Envelope(0.1f, 0.4f, 0.6f, 0.5f), frequency: 600f)
        .LowPass(1400f, 700f)
        .Drive(2.5f)
        .Normalize(0.9f)
        .ToClip("roar");

    /// <summary>The ground-pound's landing: a sub drop under a crunch of broken ground.</summary>
    private static AudioClip GroundPound()
    {
        // Filtered on its own: the low-pass falling to 400 Hz is meant for the debris, and the sub
        // drop is added outside it.
        var crunch = new Synth(1.1f, seed: 45).Noise(0.6f, envelope: Envelope.Pluck(0.5f), frequency: 1400f, endFrequency: 200f).LowPass(3000f, 400f);
        // The high-pass sits at 22 Hz, just below the 24 Hz where the sine ends, so it trims
        // rumble under the drop but keeps the drop. FadeOut follows Echo so that the echo tail
        // also reaches silence by the end of the clip.
        return new Synth(1.1f, seed: 45)
            .Tone(Waveform.Sine, 60f, 0.9f, envelope: Envelope.Pluck(0.85f), endFrequency: 24f)
            .Tone(Waveform.Triangle, 130f, 0.25f, volume: 0.6f, envelope: Envelope.Pluck(0.2f), endFrequency: 45f)
            .Mix(crunch, volume: 0.9f)
            .Drive(2.6f)
            .Echo(0.11f, 0.3f, 0.3f)
            .HighPass(22f)
            .FadeOut(0.15f)
            .Normalize(0.95f)
            .ToClip("ground pound");
    }

    /// <summary>
    /// The thud at 0.18 s is added after the filter, so only the noise rush is shaped by the
    /// opening from 2500 to 6000 Hz.
    /// </summary>
    private static AudioClip KickWhoosh() => new Synth(0.45f, seed: 46)
        .Noise(0.4f, envelope: new Envelope(0.06f, 0.15f, 0.3f, 0.15f), frequency: 900f, endFrequency: 3200f)
        .LowPass(2500f, 6000f)
        .Tone(Waveform.Sine, 180f, 0.2f, start: 0.18f, volume: 0.7f, envelope: Envelope.Pluck(0.18f), endFrequency: 60f)
        .Drive(1.6f)
        .Normalize(0.8f)
        .ToClip("kick whoosh");

    /// <summary>The shock wave: a rising rush that breaks into a boom.</summary>
    private static AudioClip SonicBoom()
    {
        // The envelope climbs for 0.3 s of the 0.35 s rush, so the noise is loudest at its very
        // end. The high-pass applies to the rush alone and leaves the low boom whole.
        var rush = new Synth(1.3f, seed: 47).Noise(0.35f, envelope: new Envelope(0.3f, 0.02f, 1f, 0.03f), frequency: 600f, endFrequency: 5000f).HighPass(300f);
        // Sine and noise both start at 0.32 s, while the rush is still ending at 0.35 s, so there
        // is no gap before the boom. Move the two starts together with the length of the rush.
        return new Synth(1.3f, seed: 47)
            .Mix(rush, volume: 0.6f)
            .Tone(Waveform.Sine, 85f, 0.8f, start: 0.32f, envelope: Envelope.Pluck(0.75f), endFrequency: 28f)
            .Noise(0.5f, start: 0.32f, volume: 0.9f, envelope: Envelope.Pluck(0.45f), frequency: 1000f, endFrequency: 90f)
            .Drive(2.2f)
            .Echo(0.14f, 0.35f, 0.35f)
            .FadeOut(0.2f)
            .Normalize(0.92f)
            .ToClip("sonic boom");
    }

    /// <summary>Stone spikes tearing up through the road: a rumble with cracks on top.</summary>
    private static AudioClip SpikesRumble()
    {
        var s = new Synth(1.2f, seed: 48)
            .Noise(1.1f, volume: 0.9f, envelope: new Envelope(0.02f, 0.6f, 0.3f, 0.4f), frequency: 180f, endFrequency: 60f);
        // Five cracks at 0.02, 0.09, 0.16, 0.23 and 0.30 s, with volumes falling from 0.8 to 0.4.
        // The volume would reach zero at i = 8, so a longer series needs a smaller step.
        for (int i = 0; i < 5; i++)
        {
            s.Noise(0.05f, start: 0.02f + (i * 0.07f), volume: 0.8f - (i * 0.1f), envelope: Envelope.Pluck(0.04f), frequency: 2600f);
        }

        // The low-pass runs after the cracks are in, so the later ones are duller as well as
        // quieter.
        return s.Tone(Waveform.Sine, 48f, 1f, volume: 0.8f, envelope: new Envelope(0.02f, 0.5f, 0.4f, 0.4f), endFrequency: 32f)
            .LowPass(3500f, 900f)
            .Drive(2f)
            .Normalize(0.9f)
            .ToClip("spikes rumble");
    }

    private static AudioClip CrouchBlast()
    {
        // The hiss is filtered apart from the tones and mixed in at 0.08 s. Its 0.8 s of noise
        // then ends at 0.88 s, just inside the 0.9 s clip.
        var hiss = new Synth(0.9f, seed: 49).Noise(0.8f, envelope: Envelope.Pluck(0.7f)).LowPass(6000f, 500f);
        return new Synth(0.9f, seed: 49)
            .Tone(Waveform.Saw, 220f, 0.12f, volume: 0.5f, envelope: Envelope.Pluck(0.1f), endFrequency: 880f)
            .Tone(Waveform.Sine, 110f, 0.6f, start: 0.08f, envelope: Envelope.Pluck(0.55f), endFrequency: 35f)
            .Mix(hiss, start: 0.08f, volume: 0.9f)
            .Drive(2.4f)
            .Echo(0.07f, 0.25f, 0.25f)
            .Normalize(0.9f)
            .ToClip("crouch blast");
    }

    /// <summary>Claws through the air: two quick bright swipes.</summary>
    private static AudioClip ClawSlash()
    {
        var s = new Synth(0.5f, seed: 50);
        // Start times of the two swipes. Each noise lasts 0.12 s, so the first overlaps the second
        // by 0.01 s and the pair sounds like one motion.
        foreach (float t in (ReadOnlySpan<float>)[0f, 0.11f])
        {
            s.Noise(0.12f, start: t, volume: 0.9f, envelope: new Envelope(0.01f, 0.08f, 0.2f, 0.03f), frequency: 2500f, endFrequency: 7000f);
            s.Tone(Waveform.Saw, 900f, 0.08f, start: t, volume: 0.25f, envelope: Envelope.Pluck(0.07f), endFrequency: 300f);
        }

        return s.HighPass(600f).Drive(1.4f).Echo(0.05f, 0.2f, 0.2f).Normalize(0.8f).ToClip("claw slash");
    }

    /// <summary>
    /// The sine runs an octave above the saw, and both of its ends are doubled so that the interval
    /// holds through the glide. Civilian0 slides from 520 to 380 Hz with the sine going from 1040
    /// to 760 Hz; Civilian3 is the one cry that rises, from 260 to 420 Hz.
    /// </summary>
    private static AudioClip Cry(string name, float from, float to, int seed) => new Synth(0.7f, seed: seed)
        .Tone(Waveform.Saw, from, 0.6f, volume: 0.7f, envelope: new Envelope(0.03f, 0.2f, 0.7f, 0.2f), endFrequency: to, vibratoHz: 7f, vibratoDepth: 0.04f)
        .Tone(Waveform.Sine, from * 2f, 0.6f, volume: 0.25f, envelope: new Envelope(0.03f, 0.2f, 0.6f, 0.2f), endFrequency: to * 2f)
        .LowPass(2500f)
        .Normalize(0.7f)
        .ToClip(name);

    /// <summary>
    /// Two barks, at 0 and 0.2 s. The second is a little lower and quieter and has no noise, so it
    /// does not sound like a plain repeat.
    /// </summary>
    private static AudioClip Dog() => new Synth(0.45f, seed: 38)
        .Tone(Waveform.Saw, 420f, 0.12f, volume: 0.8f, envelope: Envelope.Pluck(0.11f), endFrequency: 260f)
        .Noise(0.1f, volume: 0.4f, envelope: Envelope.Pluck(0.08f), frequency: 900f)
        .Tone(Waveform.Saw, 400f, 0.12f, start: 0.2f, volume: 0.7f, envelope: Envelope.Pluck(0.11f), endFrequency: 240f)
        .LowPass(2200f)
        .Drive(1.5f)
        .Normalize(0.75f)
        .ToClip("dog");

    private static AudioClip Cow() => new Synth(1.1f, seed: 39)
        .Tone(Waveform.Saw, 140f, 1.0f, volume: 0.8f, envelope: new Envelope(0.1f, 0.3f, 0.8f, 0.3f), endFrequency: 110f, vibratoHz: 5f, vibratoDepth: 0.02f)
        .LowPass(600f, 1200f)
        .Normalize(0.75f)
        .ToClip("cow");

    private static AudioClip Hen()
    {
        var s = new Synth(0.6f, seed: 40);
        for (int i = 0; i < 4; i++)
        {
            // Four clucks start at 900, 960, 1020 and 1080 Hz and all fall to 600 Hz, so each
            // drops further than the one before. The last ends at 0.43 s, which leaves a short
            // tail in the 0.6 s clip.
            s.Tone(Waveform.Square, 900f + (i * 60f), 0.07f, start: i * 0.12f, volume: 0.6f, envelope: Envelope.Pluck(0.06f), endFrequency: 600f, duty: 0.3f);
        }

        return s.LowPass(3500f).Normalize(0.65f).ToClip("hen");
    }

    /// <summary>
    /// The second tone starts at 0.25 s and 700 Hz, exactly where the first one ends, so the two
    /// make one slide up and down. Keep the time and the pitch of that joint equal in both calls.
    /// </summary>
    private static AudioClip Clown() => new Synth(0.6f)
        .Tone(Waveform.Square, 300f, 0.25f, volume: 0.6f, envelope: Envelope.Pluck(0.22f), endFrequency: 700f, duty: 0.4f)
        .Tone(Waveform.Square, 700f, 0.3f, start: 0.25f, volume: 0.6f, envelope: Envelope.Pluck(0.28f), endFrequency: 250f, duty: 0.4f)
        .LowPass(4000f)
        .Normalize(0.7f)
        .ToClip("clown reaction");

    private static AudioClip JumpTakeOff() => new Synth(0.5f, seed: 41)
        .Noise(0.45f, envelope: new Envelope(0.02f, 0.2f, 0.4f, 0.2f))
        .LowPass(800f, 4000f)
        .Tone(Waveform.Sine, 90f, 0.2f, volume: 0.8f, envelope: Envelope.Pluck(0.18f), endFrequency: 200f)
        .Normalize(0.75f)
        .ToClip("jump take-off");

    private static AudioClip JumpLand() => new Synth(0.7f, seed: 42)
        .Tone(Waveform.Sine, 70f, 0.5f, envelope: Envelope.Pluck(0.45f), endFrequency: 30f)
        .Noise(0.3f, volume: 0.9f, envelope: Envelope.Pluck(0.25f), frequency: 700f)
        .Drive(2.5f)
        .Echo(0.1f, 0.3f, 0.3f)
        .Normalize(0.9f)
        .ToClip("jump landing");

    /// <summary>
    /// The two voices start an octave apart (300 and 150 Hz) but end at 60 and 40 Hz, so the
    /// interval shrinks as they fall and the closing filter darkens them.
    /// </summary>
    private static AudioClip Death() => new Synth(1.2f, seed: 43)
        .Tone(Waveform.Saw, 300f, 1.1f, volume: 0.7f, envelope: new Envelope(0.01f, 0.5f, 0.4f, 0.5f), endFrequency: 60f)
        .Tone(Waveform.Square, 150f, 1.1f, volume: 0.3f, envelope: new Envelope(0.01f, 0.5f, 0.4f, 0.5f), endFrequency: 40f)
        .LowPass(2000f, 300f)
        .Normalize(0.8f)
        .ToClip("death");

    /// <summary>
    /// Two clacks, at 0 and 0.3 s, each a noise tick with a short square tone; the second is lower
    /// and heavier.
    /// </summary>
    private static AudioClip Reload() => new Synth(0.5f, seed: 44)
        .Noise(0.04f, volume: 0.9f, envelope: Envelope.Pluck(0.03f), frequency: 4000f)
        .Tone(Waveform.Square, 1200f, 0.03f, volume: 0.4f, envelope: Envelope.Pluck(0.02f))
        .Noise(0.05f, start: 0.3f, volume: 1f, envelope: Envelope.Pluck(0.04f), frequency: 3000f)
        .Tone(Waveform.Square, 800f, 0.04f, start: 0.3f, volume: 0.5f, envelope: Envelope.Pluck(0.03f))
        .HighPass(400f)
        .Normalize(0.7f)
        .ToClip("reload");

    /// <summary>A radio-style chirp phrase: band-passed, buzzy syllables between two squelches.</summary>
    private static AudioClip Radio(string name, int[] notes, int seed)
    {
        float syllable = 0.11f;
        // Room for the opening squelch, the syllables and the closing squelch. Four notes give
        // 0.12 + 0.44 + 0.12 = 0.68 s; an empty array gives 0.24 s with just the two squelches.
        float length = 0.12f + (notes.Length * syllable) + 0.12f;
        var s = new Synth(length, seed: seed).Noise(0.06f, volume: 0.5f, envelope: Envelope.Pluck(0.05f));
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.Note(notes[i]);
            // The first syllable starts at 0.08 s, after the 0.06 s squelch. Sounding for 0.9 of
            // its slot leaves about 0.01 s of silence between notes, and the 8% drop in pitch
            // makes each one fall like speech.
            s.Tone(Waveform.Square, f, syllable * 0.9f, start: 0.08f + (i * syllable), volume: 0.6f, envelope: new Envelope(0.01f, 0.04f, 0.6f, 0.03f), endFrequency: f * 0.92f, duty: 0.3f, vibratoHz: 30f, vibratoDepth: 0.03f);
        }

        // Timed from the end so that it follows the last syllable for any number of notes: at 0.60
        // s in the 0.68 s example, where the speech stops near 0.51 s.
        s.Noise(0.06f, start: length - 0.08f, volume: 0.5f, envelope: Envelope.Pluck(0.05f));
        // The band-pass comes after the last layer, so squelches and syllables share the same
        // narrow radio sound.
        return s.HighPass(500f).LowPass(3200f).Drive(2f).Normalize(0.7f).ToClip(name);
    }
}
