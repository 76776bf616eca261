/*
 * Checks the animator's state machine and the poses it produces: transitions, direct Play and
 * CrossFade calls, layers, playback speed, tracks, resets and cloning. A test describes states and
 * transitions in an AnimatorController, has Model.Build attach it to a small model, sets
 * parameters and runs frames. Parameter changes act through transitions when a frame runs, whereas
 * Play switches state at once. Arm positions serve as markers, since clips that hold the arm at
 * different X values show which state, or which mix, is being posed.
 */
using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Tests.Animation;

public class AnimatorStateTests
{
    /// <summary>
    /// Idle is added first and is where the animator starts. Punch has no condition on its way
    /// back, so it returns to Idle when its 0.5 s clip is over, while Shoot stays until the flag is
    /// cleared. Transitions name their target by string, even before that state is added.
    /// </summary>
    private static AnimatorController PunchController()
    {
        var c = new AnimatorController("robot").AddTrigger("MutantPunch").AddBool("Shoot");
        AnimatorLayer layer = c.BaseLayer;
        layer.AddState("Idle", Model.HoldArm("idle", 0f)).To("Punch").OnTrigger("MutantPunch");
        layer.AddState("Punch", Model.SlideArm("punch", 0.5f)).To("Idle");
        layer.FindState("Idle")!.To("Shoot").WhenBool("Shoot", true);
        layer.AddState("Shoot", Model.HoldArm("shoot", 5f)).To("Idle").WhenBool("Shoot", false);
        return c;
    }

    [Fact]
    public void A_trigger_starts_its_state_once_and_is_used_up()
    {
        using var engine = TestEngine.Create();
        Model.Build("robot", PunchController(), out Animator animator, out _);
        engine.Frames(2);
        Assert.True(animator.IsInState("Idle"));

        // Set twice before the frame: still one punch.
        animator.SetTrigger("MutantPunch");
        animator.SetTrigger("MutantPunch");
        engine.Frames(1);
        Assert.True(animator.IsInState("Punch"));
        Assert.False(animator.IsTriggerSet("MutantPunch"));

        // The punch takes 0.5 s, so 0.6 s brings the animator back to Idle. A trigger that was
        // still set would have sent it straight into another punch.
        engine.Seconds(0.6);
        Assert.True(animator.IsInState("Idle"));
        engine.Seconds(1.0);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void A_reset_trigger_does_not_fire()
    {
        using var engine = TestEngine.Create();
        Model.Build("robot", PunchController(), out Animator animator, out _);
        // Both calls come before the first frame, so no transition has had a chance to use the
        // trigger.
        animator.SetTrigger("MutantPunch");
        animator.ResetTrigger("MutantPunch");
        engine.Frames(3);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void A_flag_holds_its_state_until_cleared()
    {
        using var engine = TestEngine.Create();
        GameObject robot = Model.Build("robot", PunchController(), out Animator animator, out _);
        animator.SetBool("Shoot", true);
        engine.Frames(1);
        Assert.True(animator.IsInState("Shoot"));
        // The arm is at the full 5 after a single frame: this transition switches without a blend,
        // and the new state is posed in the frame that enters it.
        Assert.Equal(5f, robot.Arm().LocalPosition.X, 4);

        engine.Seconds(2);
        Assert.True(animator.IsInState("Shoot"));
        Assert.True(animator.GetBool("Shoot"));

        animator.SetBool("Shoot", false);
        engine.Frames(1);
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(0f, robot.Arm().LocalPosition.X, 4);
    }

    [Fact]
    public void An_any_state_transition_interrupts_every_state_and_does_not_restart_itself()
    {
        using var engine = TestEngine.Create();
        AnimatorController c = PunchController();
        c.BaseLayer.AddState("Dead", Model.SlideArm("death", 2f));
        // IsDead is not among the parameters PunchController adds; the condition and SetBool
        // simply use the name.
        c.BaseLayer.FromAnyState("Dead").WhenBool("IsDead", true);
        Model.Build("robot", c, out Animator animator, out _);

        animator.SetBool("Shoot", true);
        engine.Frames(5);
        Assert.True(animator.IsInState("Shoot"));

        animator.SetBool("IsDead", true);
        engine.Frames(1);
        Assert.True(animator.IsInState("Dead"));

        // The condition still holds; the state keeps running instead of restarting each frame.
        engine.Seconds(1);
        // One second of the 2 s clip is 0.5, plus the frame that entered the state. Restarting on
        // each frame would keep the value near 0.
        Assert.InRange(animator.GetCurrentStateNormalizedTime(), 0.49f, 0.52f);
    }

    [Theory]
    [InlineData(ConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(ConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(ConditionMode.Less, 0.1f, 0.05f, true)]
    [InlineData(ConditionMode.Less, 0.1f, 0.2f, false)]
    [InlineData(ConditionMode.Equals, 3f, 3f, true)]
    [InlineData(ConditionMode.NotEqual, 3f, 3f, false)]
    public void Number_conditions_compare_with_their_threshold(ConditionMode mode, float threshold, float value, bool moves)
    {
        using var engine = TestEngine.Create();
        var c = new AnimatorController();
        // Greater and Less are strict: 0.5 against a threshold of 0.5 stays in Idle.
        c.BaseLayer.AddState("Idle", Model.HoldArm("idle", 0f)).To("Run").When("Speed", mode, threshold);
        c.BaseLayer.AddState("Run", Model.HoldArm("run", 1f));
        Model.Build("robot", c, out Animator animator, out _);
        // Equality is tested on an integer parameter and ordering on a float one, so both kinds of
        // number go through the same condition.
        if (mode is ConditionMode.Equals or ConditionMode.NotEqual)
        {
            animator.SetInteger("Speed", (int)value);
        }
        else
        {
            animator.SetFloat("Speed", value);
        }

        engine.Frames(2);
        Assert.Equal(moves ? "Run" : "Idle", animator.GetCurrentStateName());
    }

    [Fact]
    public void Play_switches_by_name_on_any_layer_and_restarts_a_playing_state()
    {
        using var engine = TestEngine.Create();
        var c = new AnimatorController();
        c.BaseLayer.AddState("Robot", Model.HoldArm("robot", 0f));
        c.BaseLayer.AddState("RoboToCar", Model.SlideArm("r2c", 2f));
        // The second layer starts in a state without a clip and at weight 0, so it is there to be
        // searched by name and does not affect the pose.
        c.AddLayer("Attack", 0f).AddState("Empty");
        c.Layers[1].AddState("attack1", Model.HoldArm("a1", 7f));
        Model.Build("robot", c, out Animator animator, out _);

        animator.Play("RoboToCar");
        engine.Seconds(1);
        Assert.True(animator.IsInState("RoboToCar"));
        Assert.InRange(animator.GetCurrentStateNormalizedTime(), 0.49f, 0.51f);

        animator.Play("RoboToCar");
        engine.Frames(1);
        // Before this call the state stood near 0.5, so a value close to 0 shows that playing the
        // current state again starts it over.
        Assert.InRange(animator.GetCurrentStateNormalizedTime(), 0f, 0.02f);

        // No frame runs before the check: Play sets state and time immediately.
        animator.Play("RoboToCar", 0, 0.75f);
        Assert.Equal(0.75f, animator.GetCurrentStateNormalizedTime(), 4);

        // Without a layer argument the name is looked up beyond the base layer. It is found on
        // layer 1, and the base layer's state is left alone.
        animator.Play("attack1");
        Assert.True(animator.IsInState("attack1", 1));
        Assert.True(animator.IsInState("RoboToCar", 0));
    }

    [Fact]
    public void Play_of_an_unknown_state_warns_and_changes_nothing()
    {
        using var engine = TestEngine.Create();
        var warnings = new List<string>();
        // The log is shared by the whole process, so the sink keeps only warnings that name this
        // state; unrelated lines must not break the count of one.
        void Sink(LogLevel level, string line)
        {
            if (level == LogLevel.Warning && line.Contains("Flying", StringComparison.Ordinal))
            {
                warnings.Add(line);
            }
        }

        Log.AddSink(Sink);
        try
        {
            Model.Build("robot", PunchController(), out Animator animator, out _);
            animator.Play("Flying");
            Assert.True(animator.IsInState("Idle"));
            Assert.Single(warnings);
        }
        finally
        {
            // Runs even when an assertion throws, so the sink does not stay registered for later
            // tests.
            Log.RemoveSink(Sink);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 3f)]
    public void A_weighted_layer_blends_a_part_over_the_base_layer(float weight, float expectedArmX)
    {
        using var engine = TestEngine.Create();
        var c = new AnimatorController();
        // The base layer drives arm and hand, the upper one the arm alone. The arm's X is then 1 +
        // (3 − 1) × weight, which is 2 at weight 0.5.
        var walk = Model.HoldArm("walk", 1f).Position("Arm/Hand", Keyframe.At(0f, new Vector3(0f, 4f, 0f)));
        c.BaseLayer.AddState("Walk", walk);
        c.AddLayer("Attack", 0f).AddState("Claw", Model.HoldArm("claw", 3f));
        GameObject lion = Model.Build("lion", c, out Animator animator, out _);

        animator.SetLayerWeight(1, weight);
        engine.Frames(2);

        Assert.Equal(weight, animator.GetLayerWeight(1));
        Assert.Equal(expectedArmX, lion.Arm().LocalPosition.X, 4);

        // A part the upper layer does not drive keeps the base layer's pose.
        Assert.Equal(4f, lion.Hand().LocalPosition.Y, 4);
    }

    [Fact]
    public void A_cross_fade_moves_from_the_old_pose_to_the_new_over_its_duration()
    {
        using var engine = TestEngine.Create();
        var c = new AnimatorController();
        c.BaseLayer.AddState("A", Model.HoldArm("a", 0f));
        c.BaseLayer.AddState("B", Model.HoldArm("b", 10f));
        GameObject robot = Model.Build("robot", c, out Animator animator, out _);
        engine.Frames(1);

        // After 0.25 s of the 0.5 s fade the mix is half of X 0 and half of X 10, about 5. The
        // range allows for whole frames not landing exactly on the middle.
        animator.CrossFade("B", 0.5f);
        engine.Seconds(0.25);
        Assert.True(animator.IsInTransition());
        Assert.InRange(robot.Arm().LocalPosition.X, 4.5f, 5.5f);

        engine.Seconds(0.3);
        Assert.False(animator.IsInTransition());
        Assert.Equal(10f, robot.Arm().LocalPosition.X, 4);
    }

    [Fact]
    public void Speed_and_state_speed_scale_playback_and_time_scale_zero_freezes_it()
    {
        using var engine = TestEngine.Create();
        var c = new AnimatorController();
        // The two speeds multiply: 2 × 0.5 = 1, so one second plays a quarter of the 4 s clip.
        c.BaseLayer.AddState("Slide", Model.SlideArm("slide", 4f), speed: 2f);
        GameObject robot = Model.Build("robot", c, out Animator animator, out EventProbe _);
        animator.Speed = 0.5f;
        engine.Seconds(1);
        Assert.Equal(0.25f, animator.GetCurrentStateNormalizedTime(), 2);

        Time.TimeScale = 0f;
        float x = robot.Arm().LocalPosition.X;
        engine.Seconds(1);
        Assert.Equal(0.25f, animator.GetCurrentStateNormalizedTime(), 2);
        Assert.Equal(x, robot.Arm().LocalPosition.X);

        Time.TimeScale = 1f;
        engine.Seconds(1);
        // Two seconds have counted, not three: the second spent at time scale 0 is not caught up
        // afterwards.
        Assert.Equal(0.5f, animator.GetCurrentStateNormalizedTime(), 2);
    }

    [Fact]
    public void Unscaled_animators_keep_playing_while_time_is_stopped()
    {
        using var engine = TestEngine.Create();
        var c = AnimatorController.ForClips("menu", Model.SlideArm("banner", 2f));
        Model.Build("banner", c, out Animator animator, out _);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0f;
        engine.Seconds(1);
        // The clip lasts 2 s, so one real second gives 0.5; an animator on scaled time would still
        // be at 0.
        Assert.Equal(0.5f, animator.GetCurrentStateNormalizedTime(), 2);
    }

    [Fact]
    public void Rotation_scale_and_active_tracks_drive_their_parts()
    {
        using var engine = TestEngine.Create();
        // No length is set, so the last keys at 1 s end the clip. At 0.55 s the rotation is about
        // 49.5 degrees, the blade has been shown since 0.5 s, and the stepped scale stays at 1
        // until its next key. Past the end, the final values hold.
        var clip = new AnimationClip("transform")
            .EulerRotation("Arm", Keyframe.At(0f, new Vector3(0f, 0f, 0f)), Keyframe.At(1f, new Vector3(0f, 90f, 0f)))
            .Scale("Arm/Hand", Keyframe.At(0f, Vector3.One, Easing.Step), Keyframe.At(1f, new Vector3(2f, 2f, 2f)))
            .Active("Blade", Keyframe.At(0f, false), Keyframe.At(0.5f, true));
        GameObject robot = Model.Build("robot", AnimatorController.ForClips("c", clip), out _, out _);

        engine.Seconds(0.25);
        Assert.False(robot.Transform.Find("Blade")!.GameObject.ActiveSelf);
        Assert.Equal(1f, robot.Hand().LocalScale.X, 4);

        engine.Seconds(0.3);
        Assert.True(robot.Transform.Find("Blade")!.GameObject.ActiveSelf);
        Assert.InRange(robot.Arm().LocalEulerAngles.Y, 45f, 55f);

        engine.Seconds(0.6);
        Assert.Equal(90f, robot.Arm().LocalEulerAngles.Y, 2);
        Assert.Equal(2f, robot.Hand().LocalScale.X, 4);
    }

    [Theory]
    [InlineData(Easing.Linear, 0.25f)]
    [InlineData(Easing.EaseIn, 0.0625f)]
    [InlineData(Easing.EaseOut, 0.4375f)]
    [InlineData(Easing.EaseInOut, 0.15625f)]
    [InlineData(Easing.Step, 0f)]
    public void Keys_ease_towards_the_next_key(Easing easing, float expected)
    {
        // The easing belongs to the earlier key and shapes the way to the next. Time 0.5 of 2 s is
        // the fraction 0.25, so EaseIn gives 0.25² = 0.0625 and EaseOut 1 − 0.75² = 0.4375. After
        // the last key the track holds its value.
        var track = new AnimationTrack("", TrackProperty.Position, [Keyframe.At(0f, Vector3.Zero, easing), Keyframe.At(2f, Vector3.One)]);
        Assert.Equal(expected, track.Evaluate(0.5f).X, 4);
        Assert.Equal(1f, track.Evaluate(5f).X, 4);
    }

    [Fact]
    public void A_finished_state_is_reported_once()
    {
        using var engine = TestEngine.Create();
        var c = AnimatorController.ForClips("c", Model.SlideArm("once", 0.5f));
        Model.Build("robot", c, out Animator animator, out _);
        var finished = new List<string>();
        animator.StateFinished += (_, layer, state) => finished.Add($"{layer}:{state}");
        // The clip ends at 0.5 s, and the remaining 1.5 s would reveal an event raised again on
        // later frames.
        engine.Seconds(2);
        Assert.Equal(["0:once"], finished);
    }

    [Fact]
    public void Deactivating_the_object_resets_states_and_parameters()
    {
        using var engine = TestEngine.Create();
        GameObject robot = Model.Build("robot", PunchController(), out Animator animator, out _);
        animator.SetBool("Shoot", true);
        engine.Frames(2);
        Assert.True(animator.IsInState("Shoot"));

        robot.SetActive(false);
        robot.SetActive(true);
        // No frame has run since reactivation, so the reset comes from switching the object off
        // and on, not from a transition.
        Assert.True(animator.IsInState("Idle"));
        Assert.False(animator.GetBool("Shoot"));

        // Disabling just the component keeps where it was.
        animator.SetBool("Shoot", true);
        engine.Frames(1);
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.True(animator.IsInState("Shoot"));
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose()
    {
        using var engine = TestEngine.Create();
        GameObject robot = Model.Build("robot", AnimatorController.ForClips("c", Model.SlideArm("slide", 1f)), out Animator animator, out _);
        engine.Seconds(0.25);
        animator.Enabled = false;
        float x = robot.Arm().LocalPosition.X;
        engine.Seconds(0.5);
        Assert.Equal(x, robot.Arm().LocalPosition.X);
        Assert.Equal(0.25f, animator.GetCurrentStateNormalizedTime(), 2);
    }

    [Fact]
    public void A_cloned_animator_drives_the_clones_parts_only()
    {
        using var engine = TestEngine.Create();
        var c = new AnimatorController();
        c.BaseLayer.AddState("Still", Model.HoldArm("still", 1f));
        c.BaseLayer.AddState("Reach", Model.HoldArm("reach", 8f).Event(0f, "Step"));
        GameObject original = Model.Build("robot", c, out Animator originalAnimator, out EventProbe originalProbe);
        // Lets the original run first, so that the clone is made from an animator that is already
        // playing.
        engine.Frames(2);

        GameObject copy = original.Clone(new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyProbe = copy.GetComponent<EventProbe>()!;
        // Both animators share one controller, so the current state has to be kept per animator;
        // the checks below would fail if it lived in the controller.
        Assert.Same(c, copyAnimator.Controller);

        copyAnimator.Play("Reach");
        engine.Frames(2);

        Assert.True(copyAnimator.IsInState("Reach"));
        Assert.True(originalAnimator.IsInState("Still"));
        Assert.Equal(8f, copy.Arm().LocalPosition.X, 4);
        Assert.Equal(1f, original.Arm().LocalPosition.X, 4);
        // Reach has its event at time 0, so it fires once the copy plays, and it must reach the
        // probe on the copy rather than the one it was cloned from.
        Assert.Equal(1, copyProbe.Count("Step"));
        Assert.Equal(0, originalProbe.Count("Step"));
    }

    [Fact]
    public void Stepping_animators_allocates_nothing()
    {
        using var engine = TestEngine.Create();
        var c = new AnimatorController().AddBool("Shoot");
        c.BaseLayer.AddState("Walk", Model.SlideArm("walk", 0.5f, loop: true).Event(0.25f, "Land")).To("Shoot").WhenBool("Shoot", true);
        c.BaseLayer.AddState("Shoot", Model.HoldArm("shoot", 2f)).To("Walk").WhenBool("Shoot", false);
        c.AddLayer("Upper", 0.5f).AddState("Wave", Model.HoldArm("wave", 4f));
        var animators = new List<Animator>();
        for (int i = 0; i < 50; i++)
        {
            Model.Build("r" + i, c, out Animator a, out EventProbe probe);
            // The probe's list grows as events arrive. Reserving room now keeps that growth out of
            // the measurement.
            probe.Calls.Capacity = 1000;
            animators.Add(a);
        }

        // Warm-up: allocations made once, on first use, should happen before the counter is read.
        engine.Frames(120);
        // Counts allocations on the current thread, so the frames must be run from this same
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            if (f % 30 == 0)
            {
                // The flag is true at frames 0 and 60 and false at 30 and 90, so transitions in
                // both directions fall inside the measured frames, along with looping, events and
                // layer blending.
                bool shoot = f % 60 == 0;
                foreach (var a in animators)
                {
                    a.SetBool("Shoot", shoot);
                }
            }

            engine.RunFrame(TestEngine.Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
