/*
 * Fires the super powers directly on a PowerRig and checks where their effects appear, which way
 * they face and when they go. Spawned effects are found by name through their EffectLifetime
 * component, while the objects already in the scene are read from the fields of rig.Powers. Times
 * add up within a test, because rig.Seconds runs on from wherever the last call stopped. Pairs of
 * checks just before and after a deadline pin it down without depending on the exact frame.
 */
using System.Numerics;
using Korvane.Game.Content.Effects;
using Korvane.Game.Effects;
using Korvane.Game.Weapons;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The super powers' effects: where they appear, how they are turned, and how long they stay.</summary>
public sealed class SuperPowerTests
{
    public static TheoryData<float, float, float> Stands => new()
    {
        { 0f, 0f, 0f },
        { 12f, -3f, 40f },
        { -30f, 14.5f, 7f },
    };

    [Theory]
    [MemberData(nameof(Stands))]
    public void Ground_spikes_erupt_at_the_fixed_height_under_the_robot_wherever_it_stands(float x, float y, float z)
    {
        // The stands differ in height so that a burst which copied the robot's y would fail: for
        // (12, -3, 40) the expected point is (12, SpikesHeight, 40).
        using var rig = new PowerRig(at: new Vector3(x, y, z), walking: false);
        // The 70 degree turn shows that the burst ignores the robot's heading, as its expected
        // angles stay (270, 0, 0).
        rig.Robot.Transform.Rotation = Orientation.Euler(0f, 70f, 0f);

        rig.Powers.GroundSpikes();

        GameObject burst = Single("SpikeBurst");
        Assert.Equal(new Vector3(x, SuperPowerScript.SpikesHeight, z), burst.Transform.Position);
        Assert.Equal(new Vector3(270f, 0f, 0f), burst.Transform.EulerAngles, new Vector3Comparer(1e-3f));
        Assert.True(rig.Powers.groundEffectSceneObject!.ActiveSelf);
        rig.Seconds(0.95);
        Assert.True(rig.Powers.groundEffectSceneObject.ActiveSelf);
        // 0.95 + 0.1 = 1.05 s, so the ground effect must switch off between 0.95 and 1.05 s.
        rig.Seconds(0.1);
        Assert.False(rig.Powers.groundEffectSceneObject.ActiveSelf);
        rig.Seconds(0.5);
        // Passes whether the burst was destroyed or only switched off; the check comes at 1.55 s.
        Assert.False(burst.ActiveInHierarchy && !burst.IsDestroyed, "the burst is gone 1.5 s after the spikes");
    }

    [Fact]
    public void The_crouching_blast_bursts_at_the_robot_and_at_its_second_point()
    {
        using var rig = new PowerRig(at: new Vector3(3f, 0f, 3f), walking: false);

        rig.Powers.CrouchingEffect();

        var blasts = GameObject.FindObjectsOfType<EffectLifetime>().Where(e => e.Name == "CrouchBlast").Select(e => e.GameObject).ToList();
        Assert.Equal(2, blasts.Count);
        Assert.Contains(blasts, b => b.Transform.Position == rig.Robot.Transform.Position);
        // Fails if both blasts land on one point, so the second point must differ from the robot's
        // own position.
        GameObject second = Assert.Single(blasts, b => b.Transform.Position == rig.Powers.positionTransform!.Position);
        Assert.All(blasts, b => Assert.Equal(Quaternion.Identity, b.Transform.Rotation));
        Assert.True(rig.Powers.crouchingEffectSceneObject!.ActiveSelf);
        rig.Seconds(1.05);
        Assert.False(rig.Powers.crouchingEffectSceneObject.ActiveSelf);
        rig.Seconds(0.5);
        Assert.False(second.ActiveInHierarchy && !second.IsDestroyed, "the second blast is gone after 1.5 s");
    }

    [Fact]
    public void The_shock_wave_starts_at_its_point_facing_its_way_and_the_kick_volume_follows_the_kick()
    {
        using var rig = new PowerRig(walking: false);
        // A yaw of -90 degrees turns the robot to face -X, the direction the wave is then measured
        // along.
        rig.Robot.Transform.Rotation = Orientation.Euler(0f, -90f, 0f);
        Transform from = rig.Powers.supersonicPosition!.Transform;

        rig.Powers.SuperSonicMode();
        GameObject wave = Single("ShockWave");
        Assert.Equal(from.Position, wave.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.True(Vector3.Dot(wave.Transform.Forward, -Vector3.UnitX) > 0.999f);
        rig.Seconds(0.5);
        // More than 10 units in 0.5 s means an average above 20 units per second.
        Assert.True(wave.Transform.Position.X < from.Position.X - 10f, "the wave rushes the way the robot faces");

        rig.Powers.KickCollider();
        Assert.True(rig.Powers.PowerKickSceneObject!.ActiveSelf);
        rig.Powers.StopKick();
        Assert.False(rig.Powers.PowerKickSceneObject.ActiveSelf);
    }

    /// <summary>
    /// Also checks the count: no effect of that name, or two of them, fails the test here.
    /// </summary>
    private static GameObject Single(string effect) => Assert.Single(GameObject.FindObjectsOfType<EffectLifetime>(), e => e.Name == effect).GameObject;
}
