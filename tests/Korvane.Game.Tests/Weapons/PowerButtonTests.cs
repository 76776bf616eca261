using Korvane.Game.Content.Robots;
using Korvane.Game.Tests.Content;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The robot's attack buttons: the animation each starts, its key frames at any frame rate, and the joystick.</summary>
public sealed class PowerButtonTests
{
    public static TheoryData<string, string, bool, double> Buttons => new()
    {
        // button, state, joystick right after the press, when it is back (seconds after the press)
        { "TriggerPunch", "MutantPunch", false, 1.05 + 1.5 },
        { "TriggerKick", "MutantKick", false, 1.45 },
        { "TriggerBeam", "Roaring", false, 2.15 },
        { "TriggerBeamStomach", "StomachBeam", false, 1.95 },
        { "TriggerExploder", "Exploder", true, 0.6 + 1.5 },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_attack_button_plays_its_animation_hides_the_joystick_and_brings_it_back(string button, string state, bool shownAtPress, double back)
    {
        using var rig = new PowerRig(walking: false);
        float pressed = rig.Now;
        Press(rig, button);
        Assert.Equal(shownAtPress, rig.Joystick.ActiveSelf);
        rig.Frames(1);
        Assert.True(rig.Animator.IsInState(state), $"{button} plays {state}");

        if (shownAtPress)
        {
            // The exploder's own key frame hides it and brings it back 1.5 s later.
            Assert.True(rig.RunUntil(() => !rig.Joystick.ActiveSelf, 1));
        }

        Assert.True(rig.RunUntil(() => rig.Joystick.ActiveSelf, 4));
        Assert.InRange(rig.Now - pressed, back - 0.001, back + (2 * PowerRig.Frame));
    }

    [Fact]
    public void Ground_hit_does_nothing()
    {
        using var rig = new PowerRig(walking: false);
        rig.Shooting.TriggerGroundHit();
        rig.Frames(10);
        Assert.True(rig.Animator.IsInState("Idle"));
        Assert.True(rig.Joystick.ActiveSelf);
    }

    public static TheoryData<string, double, bool> KeyFramesAtFrameRates()
    {
        var data = new TheoryData<string, double, bool>();
        foreach (string trigger in RobotAnimations.MeleeTriggers)
        {
            data.Add(trigger, 1.0 / 30, false);
            data.Add(trigger, 1.0 / 60, false);
            data.Add(trigger, 1.0 / 144, false);
            data.Add(trigger, 0.25, true);
            data.Add(trigger, 0.25, false);
        }

        return data;
    }

    /// <summary>
    /// Every key frame of a power's clip fires once, in the first frame that reaches it, at 30, 60 and
    /// 144 frames a second and in long frames (taken whole, or capped at a tenth of a second of game time).
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyFramesAtFrameRates))]
    public void A_powers_key_frames_fire_once_at_their_key_times_at_any_frame_rate(string trigger, double frame, bool wholeLongFrames)
    {
        using var rig = new PowerRig(walking: false, longFrames: wholeLongFrames);
        EventRecorder recorder = rig.Robot.AddComponent<EventRecorder>();
        double step = Math.Min(frame, wholeLongFrames ? 1.0 : Engine.Current.Clock.MaximumDeltaTime);
        float pressed = rig.Now;
        rig.Animator.SetTrigger(trigger);
        rig.RunUntil(() => rig.Now - pressed >= 4f, 100, frame);

        foreach (var (state, key, operation) in RobotAnimations.EventTimes.Where(e => e.State == trigger))
        {
            var calls = recorder.Calls.Where(c => c.Operation == operation && c.Time - pressed >= key - 1e-4 && c.Time - pressed < key + step + 1e-4).ToList();
            Assert.True(calls.Count == 1, $"{state} {operation} at {key} s: {string.Join(", ", recorder.Calls.Select(c => $"{c.Operation}@{c.Time - pressed:0.###}"))}");
            _ = state;
        }

        int expected = RobotAnimations.EventTimes.Count(e => e.State == trigger);
        Assert.Equal(expected, recorder.Calls.Count);
    }

    private static void Press(PowerRig rig, string button) => typeof(Korvane.Game.Weapons.PlayerShooting).GetMethod(button)!.Invoke(rig.Shooting, null);
}
