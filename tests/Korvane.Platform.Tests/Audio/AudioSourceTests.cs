/*
 * Plays sounds through audio sources in a test engine and checks what the sources report: whether
 * they play, their time, their one-shot count and their volume. Each test creates its own engine
 * before any source, then moves it forward with Seconds, Frames or RunFrame and reads the state
 * back. The sources share one half-second clip, so the expected times follow from 0.5 s, divided
 * by the pitch where that is set.
 */
using System.Numerics;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Half a second long: the waits of 0.45 s, 0.55 s and 1.2 s in the tests are chosen around
    /// that length, so changing it breaks them.
    /// </summary>
    private static readonly AudioClip Beep = new Synth(0.5f).Tone(Waveform.Sine, 440f, 0.5f).ToClip("beep");

    /// <summary>
    /// Clip and flags go in through the callback, because the play-on-awake test expects a playing
    /// source as soon as this returns, with no frame run and no call to Play.
    /// </summary>
    private static AudioSource Source(bool playOnAwake = false, bool loop = false)
        => new GameObject("speaker").AddComponent<AudioSource>(s => (s.Clip, s.PlayOnAwake, s.Loop) = (Beep, playOnAwake, loop));

    [Fact]
    public void A_played_clip_plays_for_its_length_then_stops()
    {
        using var engine = TestEngine.Create();
        AudioSource source = Source();
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.True(source.IsPlaying);
        engine.Seconds(0.45);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.44f, 0.46f);

        // 0.45 s and 0.1 s make 0.55 s, just past the end of the 0.5 s clip.
        engine.Seconds(0.1);
        Assert.False(source.IsPlaying);
        // No device is open although a clip has just played: play state has to be kept without
        // one.
        Assert.False(engine.GetSystem<AudioSystem>().DeviceOpen);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps_its_time()
    {
        using var engine = TestEngine.Create();
        AudioSource source = Source(loop: true);
        source.Play();
        engine.Seconds(1.2);
        Assert.True(source.IsPlaying);
        // 1.2 s is two full rounds of 0.5 s and 0.2 s of the third, so the time reads about 0.2
        // and not 1.2.
        Assert.InRange(source.Time, 0.18f, 0.22f);

        source.Stop();
        Assert.False(source.IsPlaying);
        // The extra frame shows that the loop does not start the stopped source again.
        engine.Frames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_on_every_activation_and_deactivation_stops()
    {
        using var engine = TestEngine.Create();
        AudioSource source = Source(playOnAwake: true);
        Assert.True(source.IsPlaying);

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Playing on an inactive object has no effect, and raises no error.
        source.Play();
        Assert.False(source.IsPlaying);

        engine.Frames(3);
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
        // Activation starts the clip from its beginning, and no frame has run since to move the
        // time on.
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// The shot lasts 0.2 s. The first starts at 0 and ends by 0.2; two more start at 0.1 and end
    /// by 0.3. So two are left at 0.25 s and none at 0.35 s, while the source's own clip goes on
    /// until 0.5 s and is over at 0.65 s.
    /// </summary>
    [Fact]
    public void One_shots_overlap_each_other_and_the_sources_own_clip()
    {
        using var engine = TestEngine.Create();
        AudioSource source = Source();
        AudioClip shot = new Synth(0.2f).Noise(0.2f).ToClip("shot");
        source.Play();
        source.PlayOneShot(shot);
        engine.Seconds(0.1);
        source.PlayOneShot(shot, 0.5f);
        source.PlayOneShot(shot);
        // Four sounds are playing, but the source's own clip is not counted as a one-shot.
        Assert.Equal(3, source.OneShotCount);

        engine.Seconds(0.15);
        Assert.Equal(2, source.OneShotCount);
        engine.Seconds(0.1);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
        engine.Seconds(0.3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Muting_silences_without_stopping_and_pausing_holds_the_time()
    {
        using var engine = TestEngine.Create();
        AudioSource source = Source(loop: true);
        source.Volume = 0.8f;
        source.Play();
        source.Mute = true;
        engine.Seconds(0.2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.EffectiveVolume);

        source.Mute = false;
        Assert.Equal(0.8f, source.EffectiveVolume, 4);

        source.Pause();
        // Read after pausing, as the baseline for both the held time and the resumed one.
        float t = source.Time;
        engine.Seconds(0.2);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(t, source.Time);

        source.UnPause();
        engine.Seconds(0.1);
        Assert.True(source.IsPlaying);
        // The time grows by the 0.1 s since UnPause; the 0.2 s spent paused are not made up.
        Assert.InRange(source.Time, t + 0.09f, t + 0.11f);
    }

    /// <summary>
    /// The expected value is the whole product: source volume 0.6 × listener × focus × one-shot
    /// scale. The last row gives 0.6 × 0.5 × 1 × 0.5 = 0.15.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.6f)]
    [InlineData(0.5f, 1f, 1f, 0.3f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(1f, 0.3f, 1f, 0.18f)]
    [InlineData(0.5f, 1f, 0.5f, 0.15f)]
    public void The_listener_volume_and_focus_scale_every_source(float listener, float focus, float oneShotScale, float expected)
    {
        using var engine = TestEngine.Create();
        AudioSource source = Source();
        source.Volume = 0.6f;
        AudioListener.Volume = listener;
        engine.GetSystem<AudioSystem>().FocusVolumeFactor = focus;
        Assert.Equal(listener, AudioListener.Volume);
        // EffectiveVolume knows nothing of the one-shot scale, so that factor is divided out
        // again: 0.15 / 0.5 = 0.3 in the last row.
        Assert.Equal(expected / oneShotScale, source.EffectiveVolume, 4);
        // A voice's volume reaches the full product once it is multiplied by the system's master
        // volume; how the factors are split between the two is not pinned down here.
        Assert.Equal(expected, source.VoiceVolume(oneShotScale) * engine.GetSystem<AudioSystem>().MasterVolume, 4);
    }

    /// <summary>
    /// Beyond one unit the volume falls as 1 / distance, so 10 units give 0.1, and closer than that
    /// it stays at 1. At 600 units 1 / distance would still be 0.0017, which four decimals would
    /// show, so the zero means a cut-off.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(10f, 0.1f)]
    [InlineData(600f, 0f)]
    public void Spatial_sources_fade_with_distance_from_the_listener(float distance, float expected)
    {
        using var engine = TestEngine.Create();
        new GameObject("camera").AddComponent<AudioListener>();
        AudioSource source = Source();
        source.SpatialBlend = 1f;
        source.Transform.Position = new Vector3(0f, 0f, distance);
        // No frame has run since the source was moved: the volume must follow the current
        // positions when it is read.
        Assert.Equal(expected, source.EffectiveVolume, 4);
    }

    /// <summary>
    /// The playing time is 0.5 s divided by the pitch: 0.25 s at pitch 2 and 1 s at pitch 0.5. The
    /// test looks 0.05 s before and 0.05 s after that moment.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void Pitch_changes_how_fast_the_clip_plays(float pitch, float seconds)
    {
        using var engine = TestEngine.Create();
        AudioSource source = Source();
        source.Pitch = pitch;
        source.Play();
        engine.Seconds(seconds - 0.05);
        Assert.True(source.IsPlaying);
        engine.Seconds(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sound_runs_on_real_time_and_headless_runs_stay_quiet_in_the_log()
    {
        using var engine = TestEngine.Create();
        var warnings = 0;
        int thread = Environment.CurrentManagedThreadId;
        void Sink(LogLevel level, string _)
        {
            // The log is the process's: tests on other threads may warn meanwhile.
            if (level == LogLevel.Warning && Environment.CurrentManagedThreadId == thread)
            {
                Interlocked.Increment(ref warnings);
            }
        }

        Log.AddSink(Sink);
        try
        {
            AudioSource source = Source();
            source.Play();
            // Game time stands still from here, yet the clip must still end within the 0.6 s.
            engine.Clock.TimeScale = 0f;
            engine.Seconds(0.6);
            Assert.False(source.IsPlaying);
        }
        finally
        {
            // Log is static and outlives the test, so the sink has to go even when an assertion
            // throws.
            Log.RemoveSink(Sink);
        }

        Assert.Equal(0, warnings);
    }

    [Fact]
    public void Playing_sources_allocate_nothing_per_frame()
    {
        using var engine = TestEngine.Create();
        var sources = new List<AudioSource>();
        for (int i = 0; i < 30; i++)
        {
            AudioSource s = Source(loop: true);
            s.Play();
            s.PlayOneShot(Beep);
            sources.Add(s);
        }

        // Lets first-use allocations happen before the baseline is taken.
        engine.Frames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            // Changes one source per frame, in turn, so that volume updates are covered by the
            // measurement as well as steady playback.
            sources[f % sources.Count].Volume = (f % 10) / 10f;
            engine.RunFrame(TestEngine.Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
