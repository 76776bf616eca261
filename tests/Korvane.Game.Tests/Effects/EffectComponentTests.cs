/*
 * Checks the small components that sit on effects and scenery: timed destruction, detaching,
 * turning, texture scrolling, level-dependent presence and interaction sounds. Most tests build
 * one object on a WeaponRig, add the component, step frames or seconds and read the object's
 * state; the level test needs a GameplayRig because its component depends on the career level.
 * Time comes from the rig's simulated clock, so the expected values follow from the steps taken
 * and not from real time.
 */
using System.Numerics;
using Korvane.Game.Effects;
using Korvane.Game.Tests.Gameplay;
using Korvane.Game.Tests.Weapons;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Effects;

public class EffectComponentTests
{
    /// <summary>
    /// Each row names a way to start a lifetime and the seconds it should last. destroyMe appears
    /// three times because its plain countdown takes 10 s, while the start flag and a direct
    /// DeleteObject call both take 3 s.
    /// </summary>
    [Theory]
    [InlineData("destroyMe", 10.0)]
    [InlineData("destroyMe on start", 3.0)]
    [InlineData("DeleteObject", 3.0)]
    [InlineData("DestroyPartcile", 1.0)]
    [InlineData("DestroyPartcile.Destroy", 1.0)]
    [InlineData("DestroyImpact", 2.0)]
    [InlineData("Detach", 3.0)]
    public void Each_lifetime_ends_its_object_on_time(string kind, double seconds)
    {
        using var rig = new WeaponRig();
        var parent = new GameObject("Parent");
        var go = new GameObject("Effect", parent);
        switch (kind)
        {
            case "destroyMe":
                go.AddComponent<destroyMe>();
                break;
            case "destroyMe on start":
                go.AddComponent<destroyMe>(d => d.deestroyOnStart = true);
                break;
            case "DeleteObject":
                go.AddComponent<destroyMe>().DeleteObject();
                break;
            case "DestroyPartcile":
                go.AddComponent<DestroyPartcile>();
                break;
            case "DestroyPartcile.Destroy":
                rig.Frames(1);
                go.AddComponent<DestroyPartcile>().Destroy();
                break;
            case "DestroyImpact":
                go.AddComponent<DestroyImpact>();
                break;
            // Detach is reached through the default branch, so a new row needs a case of its own
            // or it will silently test Detach.
            default:
                go.AddComponent<Detach>();
                break;
        }

        // Samples 0.05 s on either side of the deadline; for 3.0 the object must exist at 2.95 s
        // and be gone at 3.05 s.
        rig.Seconds(seconds - 0.05);
        Assert.True(go.Exists(), $"{kind} still there just before {seconds} s");
        rig.Seconds(0.1);
        Assert.False(go.Exists(), $"{kind} gone just after {seconds} s");
        // The effect is a child, and its end must not take the parent along.
        Assert.True(parent.Exists());
    }

    [Fact]
    public void A_lifetime_does_not_run_while_the_game_is_paused()
    {
        using var rig = new WeaponRig();
        var go = new GameObject("Effect");
        go.AddComponent<destroyMe>(d => d.deathtimer = 1f);
        rig.Seconds(0.5);
        // With the scale at 0 the 5 s step adds nothing to the countdown. The object lives 0.5 s
        // before the pause and 0.6 s after it, 1.1 s in all, which passes its limit of 1 s only
        // once time runs again.
        Time.TimeScale = 0f;
        rig.Seconds(5);
        Assert.True(go.Exists());
        Time.TimeScale = 1f;
        rig.Seconds(0.6);
        Assert.False(go.Exists());
    }

    [Fact]
    public void A_detached_piece_stands_free_and_flies_along_the_scenes_z_axis_whatever_its_facing()
    {
        using var rig = new WeaponRig();
        var parent = new GameObject("Car");
        // The parent is turned 90 degrees, so a piece flying along its own forward would move on
        // X. Movement on Z with none on X shows that the scene's axis is used.
        parent.Transform.SetPositionAndRotation(new Vector3(5f, 1f, 0f), Orientation.Euler(0f, 90f, 0f));
        var part = new GameObject("Door", parent);
        part.AddComponent<Detach>();
        rig.Frames(1);
        Assert.Null(part.Transform.Parent);
        Assert.Equal(1f, part.Transform.EulerAngles.Z, 3);
        // Taken after the frame in which the piece detaches, so the next second measures flight
        // alone: 5 units, hence 5 units/s.
        Vector3 start = part.Transform.Position;
        rig.Seconds(1);
        Vector3 moved = part.Transform.Position - start;
        Assert.Equal(5f, moved.Z, 1);
        Assert.Equal(0f, moved.X, 4);
    }

    [Fact]
    public void A_rotator_turns_by_its_curve_each_frame_and_keeps_upright()
    {
        using var rig = new WeaponRig();
        var go = new GameObject("Sign");
        go.Transform.Rotation = Orientation.Euler(20f, 10f, 5f);
        go.AddComponent<Rotator>(r =>
        {
            // A constant curve gives 2 wherever it is sampled. Times the speed of 1.5 that is 3
            // degrees a frame, so ten frames turn the yaw from 10 to 40.
            r.curve = AnimationCurve.Constant(0f, 10f, 2f);
            r.speed = 1.5f;
        });
        rig.Frames(10);
        Vector3 e = go.Transform.EulerAngles;
        Assert.Equal(10f + (10 * 3f), e.Y, 2);
        // Pitch and roll began at 20 and 5, so zero here means the rotator clears them and does
        // not merely leave them alone.
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
    }

    [Fact]
    public void A_checkpoint_ring_spins_backwards_about_its_own_z_axis()
    {
        using var rig = new WeaponRig();
        var go = new GameObject("Ring");
        go.Transform.Rotation = Orientation.Euler(0f, 90f, 0f);
        go.AddComponent<RotateCheckpoint>(r => r.rotateSpeed = 45f);
        rig.Seconds(1);
        // One second at 45 degrees/s backwards gives -45, which reads as 315. The yaw stays at 90,
        // so the spin is about the ring's own axis and not the scene's.
        Assert.Equal(315f, go.Transform.LocalEulerAngles.Z, 0);
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_scrolling_texture_follows_game_time_on_a_material_of_its_own()
    {
        using var rig = new WeaponRig();
        // Both renderers start on this one material, so an offset written straight to it would
        // scroll the second arrow too.
        var shared = new Material("arrow");
        MeshRenderer Arrow(string name)
        {
            var go = new GameObject(name);
            return go.AddComponent<MeshRenderer>(r => r.Materials = [shared]);
        }

        MeshRenderer scrolling = Arrow("Scrolling");
        MeshRenderer still = Arrow("Still");
        AnimateOffset offset = scrolling.GameObject.AddComponent<AnimateOffset>();
        rig.Seconds(2);
        // The offset is computed from the game time itself and not added up per frame; at a game
        // time of 2 s it is -0.6.
        Assert.Equal(-Time.GameTime * 0.3f, offset.Offset.X, 4);
        Assert.NotSame(shared, scrolling.Material);
        Assert.Same(shared, still.Material);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset(AnimateOffset.MainTexture));
    }

    /// <summary>
    /// The rows sit on either side of the limit: index 10 keeps the object and 11 switches it off.
    /// The rig is given 14 levels so that both indices exist.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void Level_only_objects_exist_up_to_level_index_ten(int level, bool present)
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, level), levels: 14);
        var go = new GameObject("Billboard");
        go.AddComponent<apnascript>();
        rig.Frames(2);
        Assert.Equal(present, go.ActiveSelf);
    }

    [Fact]
    public void Interactions_play_their_state_and_start_their_sound_once()
    {
        using var rig = new WeaponRig();
        var go = new GameObject("Interactive");
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Idle", new AnimationClip("idle") { Length = 1f });
        controller.BaseLayer.AddState(AnimatorON.RobotState, new AnimationClip("robot") { Length = 1f });
        controller.BaseLayer.AddState(AnimatorON.LionState, new AnimationClip("lion") { Length = 1f });
        Animator animator = go.AddComponent<Animator>(a => a.Controller = controller);
        var clip = new AudioClip("hum", new float[44100]);
        AudioSource robot = go.AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            // Neither source may start by itself, otherwise the checks could not tell that ABC and
            // ABCD started the sound.
            a.PlayOnAwake = false;
        });
        AudioSource lion = new GameObject("Lion").AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.PlayOnAwake = false;
        });
        AnimatorON on = go.AddComponent<AnimatorON>(a =>
        {
            a.Anim = animator;
            a.Robot = robot;
            a.Lion = lion;
        });
        rig.Frames(1);
        on.ABC();
        rig.Seconds(0.3);
        // Playback position after 0.3 s. If the second ABC call restarted the clip, one frame
        // later the position would be far below this value.
        float played = robot.Time;
        on.ABC();
        rig.Frames(1);
        Assert.True(animator.IsInState(AnimatorON.RobotState));
        Assert.True(robot.Time > played, "the sound plays on, not from the start");
        on.ABCD();
        rig.Frames(1);
        Assert.True(animator.IsInState(AnimatorON.LionState));
        Assert.True(lion.IsPlaying);
    }
}
