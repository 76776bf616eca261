/*
 * Checks that content animations raise their events at the listed key times, that robot triggers
 * reach the right states, and that a robot's skin spreads to its parts. Each test creates a
 * headless Engine, clones a template into it and advances time only by calling RunFrame with a
 * fixed step, so results don't depend on the machine's speed. Components are set up before the
 * first frame, and states are read after it. RethrowComponentExceptions makes an error inside a
 * component fail the test.
 */
using System.Numerics;
using Korvane.Game.Content;
using Korvane.Game.Content.Robots;
using Korvane.Platform.Animation;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Content;

public sealed class AnimationEventTests
{
    private const double Frame = 1.0 / 60;

    public static TheoryData<string, string, float, string> Events()
    {
        var data = new TheoryData<string, string, float, string>();
        // The robot table names no template, so its rows are tied to Robot0 here; ContentEvents
        // rows bring their own.
        foreach (var (state, time, op) in RobotAnimations.EventTimes)
        {
            data.Add("Robot0", state, time, op);
        }

        foreach (var (template, state, time, op) in ContentEvents.All)
        {
            data.Add(template, state, time, op);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Events_fire_at_their_key_times(string template, string state, float time, string operation)
    {
        using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        GameObject model = ContentGallery.Find(template)!.Template.Clone(Vector3.Zero, Quaternion.Identity);
        model.SetActive(true);
        // The recorder goes on the object whose Animator owns the state, which may be a child of
        // the model.
        EventRecorder recorder = AnimatedObject(model, state).GameObject.AddComponent<EventRecorder>();
        engine.RunFrame(Frame);
        Animator animator = AnimatedObject(model, state);
        // Locomotion states hold only while the speed asks for them.
        animator.SetFloat("Forward", state == "Run" ? 1f : state == "Walk" ? 0.4f : 0f);
        animator.Play(state);
        // Taken right after Play, so subtracting it turns recorded game times into times since the
        // state began.
        float start = Time.GameTime;
        // Runs 0.1 s past the key time, so a slightly late event is still recorded: a key at 0.42
        // s gives 0.52 * 60 = 31.2, rounded up to 32 frames.
        int frames = (int)Math.Ceiling((time + 0.1) / Frame);
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }

        var calls = recorder.Calls.Where(c => c.Operation == operation).Select(c => c.Time - start).ToList();
        Assert.NotEmpty(calls);
        // One matching call is enough, within 2.5 frames (about 0.042 s) either way.
        Assert.Contains(calls, t => MathF.Abs(t - time) <= (2.5f * (float)Frame));
    }

    [Theory]
    [InlineData("MutantPunch")]
    [InlineData("MutantKick")]
    [InlineData("Roaring")]
    [InlineData("StomachBeam")]
    [InlineData("Exploder")]
    [InlineData("Dead")]
    public void Robot_triggers_start_their_states_and_melee_returns_to_idle(string trigger)
    {
        using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        GameObject robot = RobotModel.Build(1).Clone(Vector3.Zero, Quaternion.Identity);
        engine.RunFrame(Frame);
        Animator animator = robot.GetComponent<Animator>()!;
        Assert.Equal("Idle", animator.GetCurrentStateName());
        animator.SetTrigger(trigger);
        engine.RunFrame(Frame);
        // Dead is the one trigger here whose state has a different name.
        string expected = trigger == "Dead" ? "Death" : trigger;
        Assert.Equal(expected, animator.GetCurrentStateName());
        // 200 frames are about 3.3 s, by which time every state but Death must have ended.
        for (int i = 0; i < 200; i++)
        {
            engine.RunFrame(Frame);
        }

        Assert.Equal(trigger == "Dead" ? "Death" : "Idle", animator.GetCurrentStateName());
    }

    [Fact]
    public void Robot_skin_follows_the_body_renderer_on_every_part()
    {
        using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        GameObject robot = RobotModel.Build(0).Clone(Vector3.Zero, Quaternion.Identity);
        engine.RunFrame(Frame);
        // Only the body renderer is changed; the next frame has to carry the skin to the other
        // parts, inactive ones included.
        RobotModel.BodyOf(robot).Materials = RobotSkins.Get(2);
        engine.RunFrame(Frame);
        foreach (var part in robot.GetComponentsInChildren<Korvane.Platform.Rendering.BodyRenderer>(includeInactive: true))
        {
            Assert.Equal(RobotSkins.Get(2), part.Materials);
        }
    }

    /// <summary>
    /// Returns the first Animator with the state on any layer, and throws when there is none, so a
    /// misspelt state in the event tables fails by name.
    /// </summary>
    private static Animator AnimatedObject(GameObject model, string state)
    {
        foreach (var a in model.GetComponentsInChildren<Animator>(includeInactive: true))
        {
            if (a.Controller!.Layers.Any(l => l.FindState(state) is not null))
            {
                return a;
            }
        }

        throw new InvalidOperationException($"{model.Name} has no state {state}");
    }
}
