/*
 * Exercises the two ways a component defers work, sequences that yield wait objects and calls
 * scheduled by name, along with the fixed steps driven by the same clock. Each test builds its own
 * engine, attaches a Host, advances whole frames and then reads the Host's counters or a list of
 * marks. Frames last 1/60 s and fixed steps 0.02 s unless a test passes other values, and the
 * expected numbers follow from those two figures.
 */
using System.Collections;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Tests.Timing;

public class SequenceTests
{
    [Fact]
    public void Each_wait_kind_resumes_at_its_moment()
    {
        using var engine = TestEngine.Create();
        var host = new GameObject("host").AddComponent<Host>();
        bool gate = false;
        var marks = new List<string>();

        IEnumerator Routine()
        {
            marks.Add("start@" + engine.Clock.FrameCount);
            yield return null;
            marks.Add("frame@" + engine.Clock.FrameCount);
            yield return new WaitForSeconds(0.5f);
            marks.Add("seconds@" + engine.Clock.FrameCount);
            yield return WaitForFixedStep.Instance;
            marks.Add("fixed:" + engine.Clock.InFixedStep);
            yield return new WaitUntil(() => gate);
            marks.Add("until@" + engine.Clock.FrameCount);
            yield return new WaitForRealSeconds(0.25f);
            marks.Add("real@" + engine.Clock.FrameCount);
        }

        // StartSequence runs the routine up to its first yield before it returns, which is why a
        // mark exists at frame 0 before any frame has run.
        host.StartSequence(Routine());
        Assert.Equal(new[] { "start@0" }, marks);

        engine.Frames(1);
        Assert.Equal("frame@1", marks[^1]);
        // Thirty frames of 1/60 s make up the 0.5 s wait, which began in frame 1 and so ends in
        // frame 31.
        engine.Frames(30);
        Assert.Equal("seconds@31", marks[^1]);
        // Two frames cover 0.033 s, more than one 0.02 s step, so at least one fixed step falls
        // within them whatever was left in the accumulator.
        engine.Frames(2);
        Assert.Equal("fixed:True", marks[^1]);
        // The gate is still closed, so five more frames must leave the list at its four marks.
        engine.Frames(5);
        Assert.Equal(4, marks.Count);
        gate = true;
        engine.Frames(1);
        Assert.StartsWith("until@", marks[^1]);

        // Real-time waits run on while the game is frozen.
        engine.Clock.TimeScale = 0f;
        // Fifteen frames of 1/60 s are the 0.25 s of real time the last wait asks for.
        engine.Frames(15);
        Assert.StartsWith("real@", marks[^1]);
    }

    [Fact]
    public void A_time_scale_of_0_freezes_game_time_waits_fixed_steps_and_scheduled_calls()
    {
        using var engine = TestEngine.Create();
        var host = new GameObject("host").AddComponent<Host>();
        bool resumed = false;

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.1f);
            resumed = true;
        }

        host.StartSequence(Wait());
        host.Schedule(nameof(Host.Tick), 0.1f);
        engine.Clock.TimeScale = 0f;
        // Two seconds of real time pass, twenty times the 0.1 s that both the wait and the
        // scheduled call need, so anything counting real time would show up here.
        engine.Frames(120);
        Assert.False(resumed);
        Assert.Equal(0, host.Ticks);
        Assert.Equal(0, host.FixedSteps);
        Assert.Equal(0f, engine.Clock.FrameDeltaTime);

        engine.Clock.TimeScale = 1f;
        // Seven frames give 0.117 s of game time, just past the 0.1 s. Both timers therefore start
        // from the moment of unfreezing, with nothing credited for the frozen frames.
        engine.Frames(7);
        Assert.True(resumed);
        Assert.Equal(1, host.Ticks);
        Assert.True(host.FixedSteps > 0);
    }

    [Fact]
    public void Sequences_stop_by_handle_all_at_once_and_with_their_host()
    {
        using var engine = TestEngine.Create();
        var owner = new GameObject("owner").AddComponent<Host>();
        var otherHost = new GameObject("other").AddComponent<Host>();
        int a = 0, b = 0, c = 0;
        Sequence first = owner.StartSequence(Count(() => a++));
        owner.StartSequence(Count(() => b++));

        // An operation of one component run on another component's object.
        otherHost.StartSequence(owner.Counter(() => c++));
        engine.Frames(3);
        // Four ticks after three frames: one when the sequence starts and one in each frame.
        Assert.Equal((4, 4, 4), (a, b, c));

        owner.StopSequence(first);
        engine.Frames(1);
        Assert.Equal((4, 5, 5), (a, b, c));

        // A sequence belongs to the component that started it, not to the one whose method made
        // the enumerator. Counter comes from owner but runs on otherHost, so c goes on to 6 while
        // b stops at 5.
        owner.StopAllSequences();
        engine.Frames(1);
        Assert.Equal((4, 5, 6), (a, b, c));

        // Deactivating the object ends its sequences for good; activating it again does not resume
        // them, so c stays at 6 and none is left running.
        otherHost.GameObject.SetActive(false);
        otherHost.GameObject.SetActive(true);
        engine.Frames(2);
        Assert.Equal(6, c);
        Assert.Equal(0, engine.Sequences.RunningCount);
    }

    [Theory]
    [InlineData(1.0 / 60, 0.02f, 60, 50)]
    [InlineData(1.0 / 30, 0.02f, 30, 50)]
    [InlineData(1.0 / 144, 0.02f, 144, 50)]
    [InlineData(0.1, 0.02f, 10, 50)]
    [InlineData(1.0 / 60, 0.01f, 60, 100)]
    public void Fixed_steps_follow_game_time_whatever_the_frame_time(double frame, float fixedDelta, int frames, int expectedSteps)
    {
        using var engine = TestEngine.Create(fixedDelta: fixedDelta);
        var host = new GameObject("host").AddComponent<Host>();
        engine.Frames(frames, frame);
        // Each row adds up to one second of game time, so the ideal count is 1 / fixedDelta. One
        // step fewer is accepted because rounding in the summed frame times can leave the last
        // step just short of due.
        Assert.InRange(host.FixedSteps, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void A_long_stall_is_capped_instead_of_spiralling()
    {
        using var engine = TestEngine.Create();
        var host = new GameObject("host").AddComponent<Host>();
        engine.RunFrame(5.0);

        // A tenth of a second of game time, and the physics steps that cover exactly that.
        Assert.Equal(GameClock.DefaultMaximumDeltaTime, engine.Clock.FrameDeltaTime, 1e-6f);
        // 0.1 s of capped game time at 0.02 s a step makes 5 steps; the full 5 s would have needed
        // 250.
        Assert.Equal(5, host.FixedSteps);
        Assert.Equal(engine.Clock.FrameGameTime, engine.Clock.FixedTime, 1e-6);
        Assert.Equal(5.0, engine.Clock.RealTime, 1e-9);
    }

    [Fact]
    public void Scheduled_calls_fire_once_in_time_order_and_can_be_cancelled()
    {
        using var engine = TestEngine.Create();
        var host = new GameObject("host").AddComponent<Host>();
        host.Schedule(nameof(Host.Tick), 0.5f);
        host.Schedule(nameof(Host.Tock), 0.25f);
        host.ScheduleRepeating(nameof(Host.Beat), 0.1f, 0.1f);
        Assert.True(host.IsScheduled(nameof(Host.Tick)));

        // Eighteen frames reach 0.3 s, past Tock's 0.25 s but short of Tick's 0.5 s. Tick was
        // scheduled first, so finding only Tock shows that due time decides and not the order of
        // scheduling.
        engine.Seconds(0.3);
        Assert.Equal("Tock", host.Order);
        host.CancelScheduled(nameof(Host.Tick));
        Assert.False(host.IsScheduled(nameof(Host.Tick)));
        engine.Seconds(0.5);
        Assert.Equal(0, host.Ticks);
        // At 0.8 s in total, beats are due at 0.1, 0.2 and so on up to 0.8, which makes 8, or 7 if
        // rounding leaves the last one for the next frame.
        Assert.InRange(host.Beats, 7, 8);

        host.CancelAllScheduled();
        Assert.False(host.IsScheduled());
        int beats = host.Beats;
        engine.Seconds(0.5);
        Assert.Equal(beats, host.Beats);

        // An unknown name is refused when it is scheduled, not when the call would fall due.
        Assert.Throws<ArgumentException>(() => host.Schedule("NoSuchOperation", 1f));
    }

    [Fact]
    public void Destroying_the_object_cancels_its_scheduled_calls()
    {
        using var engine = TestEngine.Create();
        var host = new GameObject("host").AddComponent<Host>();
        host.Schedule(nameof(Host.Tick), 0.1f);
        host.GameObject.Destroy();
        engine.Seconds(0.5);
        Assert.Equal(0, host.Ticks);
        Assert.Equal(0, engine.Scheduler.PendingCount);
    }

    /// <summary>
    /// Endless on purpose: a sequence made from it ends only when something stops it, so a counter
    /// that stands still proves the stop worked.
    /// </summary>
    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class Host : Component
    {
        public int Ticks;
        public int Beats;
        public int FixedSteps;
        public string Order = "";

        public IEnumerator Counter(Action tick) => Count(tick);

        public void Tick()
        {
            Ticks++;
            Order += "Tick";
        }

        public void Tock() => Order += "Tock";

        public void Beat() => Beats++;

        protected override void FixedUpdate() => FixedSteps++;
    }
}
