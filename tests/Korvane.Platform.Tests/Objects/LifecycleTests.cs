/*
 * Pins down when lifecycle steps run: their order in a frame, and the effect of activation,
 * enabling, destruction and changes made in the middle of a pass. Most tests attach a Recorder
 * that writes labelled steps to a list, advance the engine by frames or seconds, and compare the
 * list. The private components at the end act from inside their own Update, since spawning,
 * disabling or destroying during a pass cannot be staged from the test body.
 */
using Korvane.Platform.Objects;

namespace Korvane.Platform.Tests.Objects;

public class LifecycleTests
{
    [Fact]
    public void A_frame_runs_the_steps_in_engine_order()
    {
        using var engine = TestEngine.Create();
        var log = new List<string>();
        var go = new GameObject("a");
        go.AddComponent<Recorder>(r =>
        {
            r.Log = log;
            r.Label = "a";
            r.RunSequence = true;
        });

        // Awake and OnEnable run within AddComponent, after the callback has set the log; no frame
        // is needed.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, log);
        log.Clear();

        // 0.05 s of game time at 0.02 s steps: two fixed steps this frame.
        engine.RunFrame(0.05);
        Assert.Equal(
            new[] { "a:Start", "a:Sequence", "a:FixedUpdate", "a:FixedUpdate", "a:Update", "a:LateUpdate" },
            log);

        log.Clear();
        // The first frame used 0.04 of its 0.05 s and left 0.01 over. Another 0.01 makes up one
        // full step of 0.02, hence the single FixedUpdate.
        engine.RunFrame(0.01);
        // The sequence's first part ran right after Start; from here on it resumes between Update
        // and LateUpdate.
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "a:Sequence", "a:LateUpdate" }, log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_stops_its_sequences()
    {
        using var engine = TestEngine.Create();
        var log = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent);
        var grandchild = new GameObject("g", child);
        parent.AddComponent<Recorder>(r => (r.Log, r.Label) = (log, "p"));
        // The object between parent and grandchild has no component, so the change must pass
        // through it to reach this one.
        var g = grandchild.AddComponent<Recorder>(r => (r.Log, r.Label, r.RunSequence) = (log, "g", true));
        engine.Frames(2);
        Assert.Equal(1, engine.Sequences.RunningCount);
        log.Clear();

        parent.SetActive(false);
        // OnDisable runs inside SetActive, parent before descendants, without waiting for a frame.
        Assert.Equal(new[] { "p:OnDisable", "g:OnDisable" }, log);
        Assert.False(grandchild.ActiveInHierarchy);
        // Only the effective state changes; the grandchild's own flag stays set, which is why it
        // returns with its parent.
        Assert.True(grandchild.ActiveSelf);
        Assert.Equal(0, engine.Sequences.RunningCount);

        log.Clear();
        engine.Frames(3);
        Assert.Empty(log);

        parent.SetActive(true);
        Assert.Equal(new[] { "p:OnEnable", "g:OnEnable" }, log);
        // Still the two updates from before the pause: the inactive frames added none, and
        // activating does not itself run a step.
        Assert.Equal(2, g.Updates);
    }

    [Fact]
    public void An_object_created_inactive_is_created_at_its_first_activation()
    {
        using var engine = TestEngine.Create();
        var log = new List<string>();
        var go = new GameObject("late");
        // Must come before AddComponent, which would otherwise run Awake at once.
        go.SetActive(false);
        go.AddComponent<Recorder>(r => (r.Log, r.Label) = (log, "x"));
        engine.Frames(2);
        Assert.Empty(log);

        go.SetActive(true);
        engine.Frames(1);
        go.SetActive(false);
        go.SetActive(true);
        // Awake and Start appear once although the object is activated twice; the second round
        // brings only OnDisable and OnEnable.
        Assert.Equal(new[] { "x:Awake", "x:OnEnable", "x:Start", "x:FixedUpdate", "x:Update", "x:LateUpdate", "x:OnDisable", "x:OnEnable" }, log);
    }

    [Fact]
    public void A_disabled_component_gets_no_steps_and_starts_when_enabled()
    {
        // No fixed steps: this test is about the frame steps.
        using var engine = TestEngine.Create(fixedDelta: 100f);
        var log = new List<string>();
        var r = new GameObject("d").AddComponent<Recorder>(x =>
        {
            (x.Log, x.Label) = (log, "d");
            // Set in the callback, so the component is already disabled when it wakes. Awake runs
            // regardless, while OnEnable and Start wait until it is enabled.
            x.Enabled = false;
        });
        engine.Frames(3);
        Assert.Equal(new[] { "d:Awake" }, log);

        r.Enabled = true;
        engine.RunFrame(0.01);
        Assert.Equal(new[] { "d:Awake", "d:OnEnable", "d:Start", "d:Update", "d:LateUpdate" }, log);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_the_object_then_reads_as_absent()
    {
        // No fixed steps: this test is about the frame steps.
        using var engine = TestEngine.Create(fixedDelta: 100f);
        var log = new List<string>();
        var go = new GameObject("doomed");
        var child = new GameObject("child", go);
        var r = go.AddComponent<Recorder>(x => (x.Log, x.Label) = (log, "d"));
        var killer = new GameObject("killer").AddComponent<Destroyer>(k => k.Target = go);
        // Lets both components start first, so that the log of the next frame holds only the steps
        // around the destruction.
        engine.Frames(1);
        log.Clear();

        killer.Armed = true;
        engine.RunFrame(0.01);

        // The destroying frame still ran the object's later steps; destruction came at the end.
        Assert.Equal(new[] { "d:Update", "d:LateUpdate", "d:OnDisable", "d:OnDestroy" }, log);
        // The references are not null; Exists is what reports the objects as gone, and it covers
        // the child and the component along with the root.
        Assert.False(go.Exists());
        Assert.False(child.Exists());
        Assert.False(r.Exists());
        Assert.Null(GameObject.Find("doomed"));
        Assert.True(killer.SawTargetAliveAfterDestroy);
    }

    [Fact]
    public void Delayed_destruction_follows_game_time()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("timed");
        go.Destroy(1f);
        engine.Seconds(0.9);
        Assert.True(go.Exists());

        // With game time stopped at 0.9 s, two more seconds of frames must not use up the
        // remaining 0.1 s. Restoring the scale and running 0.2 s then passes the 1 s mark.
        engine.Time0Scale();
        engine.Seconds(2);
        Assert.True(go.Exists());

        engine.Clock.TimeScale = 1f;
        engine.Seconds(0.2);
        Assert.False(go.Exists());
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_alive()
    {
        using var engine = TestEngine.Create();
        var log = new List<string>();
        var go = new GameObject("host");
        var r = go.AddComponent<Recorder>(x => (x.Log, x.Label) = (log, "r"));
        engine.Frames(1);
        // Destroys the component only; the frame that follows carries it out.
        Component.Destroy(r);
        engine.Frames(1);
        Assert.False(r.Exists());
        Assert.True(go.Exists());
        Assert.Null(go.GetComponent<Recorder>());
        Assert.Contains("r:OnDestroy", log);
    }

    [Fact]
    public void Objects_spawned_during_a_pass_join_from_the_next_pass()
    {
        using var engine = TestEngine.Create();
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        engine.Frames(1);
        Recorder spawned = spawner.Spawned!;
        // The object was created during the Update pass, so its own first Update comes a frame
        // later.
        Assert.Equal(0, spawned.Updates);
        engine.Frames(1);
        Assert.Equal(1, spawned.Updates);
    }

    [Fact]
    public void A_component_disabled_during_a_pass_gets_no_step_in_that_pass()
    {
        using var engine = TestEngine.Create();
        var toggler = new GameObject("toggler").AddComponent<Toggler>();
        var victim = new GameObject("victim").AddComponent<Recorder>();
        var sleeper = new GameObject("sleeper").AddComponent<Recorder>();
        for (int i = 0; i < 20; i++)
        {
            new GameObject("filler").AddComponent<Recorder>();
        }

        // The sleeper has to start in this frame before it is disabled, because a component that
        // has already started rejoins the pass list immediately on being enabled.
        engine.Frames(1);
        sleeper.Enabled = false;
        engine.Frames(1);
        int before = victim.Updates;

        // Re-enabling a started component joins the pass list at once; then the victim is disabled.
        toggler.Victim = victim;
        toggler.Sleeper = sleeper;
        engine.Frames(1);
        Assert.Equal(before, victim.Updates);
        Assert.True(sleeper.Enabled);
    }

    private sealed class Toggler : Component
    {
        public Recorder? Victim;
        public Recorder? Sleeper;

        protected override void Update()
        {
            // Idle until the test hands over both references, so the setup frames pass without
            // effect.
            if (Victim is null || Sleeper is null)
            {
                return;
            }

            // The order is the point: enabling changes the list while it is being walked, and the
            // victim must still be skipped when it is disabled just after.
            Sleeper.Enabled = true;
            Victim.Enabled = false;
            // Makes this a single action; later frames return early.
            Victim = null;
        }
    }

    private sealed class Destroyer : Component
    {
        public GameObject? Target;
        public bool Armed;
        public bool SawTargetAliveAfterDestroy;

        protected override void Update()
        {
            if (Armed && Target is not null)
            {
                Destroy(Target);
                // Read straight after the call, to show that the target still exists until the
                // frame ends.
                SawTargetAliveAfterDestroy = Target.Exists();
                Armed = false;
            }
        }
    }

    private sealed class Spawner : Component
    {
        public Recorder? Spawned;

        protected override void Update()
        {
            // Spawns only once, so the update count belongs to a single object.
            Spawned ??= new GameObject("spawned").AddComponent<Recorder>();
        }
    }
}

internal static class EngineTestExtensions
{
    /// <summary>
    /// Stops game time while frames keep running.
    /// </summary>
    public static void Time0Scale(this Korvane.Platform.Hosting.Engine engine) => engine.Clock.TimeScale = 0f;
}
