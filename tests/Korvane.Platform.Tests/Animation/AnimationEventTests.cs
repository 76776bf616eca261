/*
 * Checks when animation events fire, how often, and what cancels them. A test builds a model whose
 * EventProbe sits beside the Animator, advances the engine, then reads the calls the probe
 * recorded. Frame length is varied because an event is found by the playback step that passes its
 * key, and a long step can pass several keys at once.
 */
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>Frame times: 30, 60 and 144 frames per second, and long stalls (a quarter and a third of a second).</summary>
    public static TheoryData<double> FrameTimes => new() { 1.0 / 30, 1.0 / 60, 1.0 / 144, 0.25, 1.0 / 3 };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void Each_event_fires_once_in_the_frame_that_reaches_its_key_time(double frame)
    {
        using var engine = TestEngine.Create().WithLongFrames();
        // The keys cover the clip's start and end, and a close pair: with frames of a third of a
        // second, 0.5 and 0.51 are both passed in the frame ending at 0.667.
        float[] keys = [0f, 0.25f, 0.5f, 0.51f, 1f];
        var clip = Model.SlideArm("punch", 1f);
        foreach (float k in keys)
        {
            clip.Event(k, "Step");
        }

        Model.Build("robot", AnimatorController.ForClips("c", clip), out _, out EventProbe probe);
        // Runs well past the end of the 1 s clip, so an event that fired again afterwards would
        // spoil the count.
        engine.Seconds(2.5, frame);

        Assert.Equal(keys.Length, probe.Count("Step"));
        for (int i = 0; i < keys.Length; i++)
        {
            // State time equals game time here: an event fires in the first frame that reaches its key
            // (a key at 0 in the first frame), never earlier and never a frame late.
            float firedAt = probe.Calls[i].Time;
            // With key 0.25 and a 0.25 s frame the limit is 0.4999, so firing one frame late, at
            // 0.5, fails. Key 0 is let through up to a whole frame, since the clock has already
            // advanced when the first frame fires it.
            double latest = keys[i] > 0f ? keys[i] + frame - 1e-4 : frame + 1e-4;
            Assert.InRange(firedAt, keys[i] - 1e-4, latest);
        }
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_looping_clip_fires_its_events_every_cycle(double frame)
    {
        using var engine = TestEngine.Create().WithLongFrames();
        var walk = Model.SlideArm("walk", 0.5f, loop: true).Event(0f, "Step").Event(0.1f, "Land");
        Model.Build("lion", AnimatorController.ForClips("c", walk), out _, out EventProbe probe);

        // A little over 2 s, clear of any cycle boundary at every frame time.
        int frames = (int)Math.Ceiling((2.05 / frame) - 1e-9);
        engine.Frames(frames, frame);
        double elapsed = frames * frame;
        // The extra one is the first cycle's event. At 30 frames per second, 62 frames give 2.067
        // s: floor(4.13) + 1 = 5 steps, and floor(3.93) + 1 = 4 landings.
        int expectedSteps = (int)Math.Floor(elapsed / 0.5) + 1;
        int expectedLands = (int)Math.Floor((elapsed - 0.1) / 0.5) + 1;

        Assert.Equal(expectedSteps, probe.Count("Step"));
        Assert.Equal(expectedLands, probe.Count("Land"));
    }

    [Fact]
    public void Events_pass_their_argument_to_the_operation()
    {
        using var engine = TestEngine.Create();
        var clip = new AnimationClip("kick") { Length = 0.2f }.Event(0.1f, "Hit", 150);
        Model.Build("robot", AnimatorController.ForClips("c", clip), out _, out EventProbe probe);
        engine.Seconds(0.5);
        Assert.Equal([150], probe.Hits);
    }

    [Fact]
    public void Time_scale_zero_holds_events_back_until_time_runs_again()
    {
        using var engine = TestEngine.Create();
        var clip = Model.SlideArm("punch", 1f).Event(0.5f, "Step");
        Model.Build("robot", AnimatorController.ForClips("c", clip), out _, out EventProbe probe);
        engine.Seconds(0.4);
        engine.Clock.TimeScale = 0f;
        engine.Seconds(3);
        Assert.Equal(0, probe.Count("Step"));

        engine.Clock.TimeScale = 1f;
        engine.Seconds(0.2);
        Assert.Equal(1, probe.Count("Step"));
    }

    [Fact]
    public void An_event_that_switches_state_stops_the_old_states_remaining_events()
    {
        using var engine = TestEngine.Create().WithLongFrames();
        var c = new AnimatorController();
        c.BaseLayer.AddState("Attack", new AnimationClip("attack") { Length = 1f }.Event(0.1f, "Step").Event(0.2f, "Land"));
        c.BaseLayer.AddState("Idle", Model.HoldArm("idle", 0f));
        Model.Build("robot", c, out Animator animator, out EventProbe probe);
        // Changes state from inside the event call, while the animator is still working through
        // the frame's events.
        probe.OnStep = () => animator.Play("Idle");

        // One long frame passes both keys; the first one leaves the state.
        engine.RunFrame(0.3);
        Assert.Equal(1, probe.Count("Step"));
        Assert.Equal(0, probe.Count("Land"));
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Playing_from_a_normalized_time_skips_the_earlier_events()
    {
        using var engine = TestEngine.Create();
        var clip = Model.SlideArm("punch", 1f).Event(0.2f, "Step").Event(0.6f, "Land");
        Model.Build("robot", AnimatorController.ForClips("c", clip), out Animator animator, out EventProbe probe);
        // Starts at 0.5 s of the 1 s clip, already past the key at 0.2 but before the one at 0.6.
        animator.Play("punch", 0, 0.5f);
        engine.Seconds(1);
        Assert.Equal(0, probe.Count("Step"));
        Assert.Equal(1, probe.Count("Land"));
    }
}
