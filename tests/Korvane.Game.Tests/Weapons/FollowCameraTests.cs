/*
 * Checks the camera that takes over from the orbit camera while a power plays. PowerRig supplies
 * the robot, both cameras and the powers. One test starts a punch and follows the handover there
 * and back, while the others enable CameraSmoothFollow directly to look at walls and at its two
 * switches. The camera eases towards its wanted point, so positions are checked after some seconds
 * or with a tolerance.
 */
using System.Numerics;
using Korvane.Game.Content.Robots;
using Korvane.Game.Weapons;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The powers' follow camera: its record, its easing, walls, and the orbit camera it stands in for.</summary>
public sealed class FollowCameraTests
{
    [Fact]
    public void The_punch_hands_the_camera_to_the_follow_camera_until_the_landing_swirl_is_over()
    {
        using var rig = new PowerRig(walking: false);
        // Turned to face +X, so that behind the robot differs from behind in world axes; a camera
        // that ignored the turn would end up on the Z axis.
        rig.Robot.Transform.Rotation = Orientation.Euler(0f, 90f, 0f);
        CameraSmoothFollow follow = rig.Camera.GetComponent<CameraSmoothFollow>()!;
        Assert.False(follow.Enabled);

        rig.Shooting.TriggerPunch();
        Assert.True(follow.Enabled);
        Assert.False(rig.Orbit.Enabled);
        Assert.Same(rig.Robot.GetComponent<CamStats>(), follow.followStats);
        Assert.Equal((RobotPowers.CameraDistance, RobotPowers.CameraHeight), (follow.distance, follow.height));

        // Behind the robot (it faces +X), above it, looking at it.
        rig.Seconds(2.5);
        Vector3 wanted = rig.Robot.Transform.Position + new Vector3(-RobotPowers.CameraDistance, RobotPowers.CameraHeight, 0f);
        Assert.True(Vector3.Distance(wanted, rig.Camera.Transform.Position) < 0.5f, $"camera at {rig.Camera.Transform.Position}, wanted {wanted}");
        Vector3 toRobot = Vector3.Normalize(rig.Robot.Transform.Position - rig.Camera.Transform.Position);
        // A dot product of 0.98 allows about 11 degrees off the robot.
        Assert.True(Vector3.Dot(rig.Camera.Transform.Forward, toRobot) > 0.98f);

        // The landing's swirl lasts 3 s; then the orbit camera takes over again.
        Assert.True(rig.RunUntil(() => !follow.Enabled, 3));
        Assert.True(rig.Orbit.Enabled);
        Assert.False(rig.Shooting.flying_particles!.ActiveSelf);
    }

    [Fact]
    public void A_wall_between_the_target_and_the_wanted_point_pulls_the_camera_in_front_of_it()
    {
        using var rig = new PowerRig(walking: false);
        var wall = new GameObject("Wall");
        // The robot faces +Z, so this wall stands 6 m behind it, across the camera's way out.
        wall.Transform.Position = new Vector3(0f, 3f, -6f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 10f, 0.5f));
        rig.Frames(2);
        CameraSmoothFollow follow = rig.Camera.GetComponent<CameraSmoothFollow>()!;
        follow.Enabled = true;
        rig.Frames(2);
        Assert.True(rig.Camera.Transform.Position.Z > -6f, $"camera at {rig.Camera.Transform.Position}");

        // Only the first layer stops it: a wall on another layer is seen through.
        wall.Layer = 9;
        // Three seconds give the camera time to ease back out through the wall.
        rig.Seconds(3);
        Assert.True(rig.Camera.Transform.Position.Z < -12f, $"camera at {rig.Camera.Transform.Position}");
    }

    [Fact]
    public void Without_smooth_rotation_the_camera_looks_straight_at_the_target()
    {
        using var rig = new PowerRig(walking: false);
        CameraSmoothFollow follow = rig.Camera.GetComponent<CameraSmoothFollow>()!;
        follow.smoothRotation = false;
        // With this off the wanted point lies ahead of the robot, on +Z.
        follow.followBehind = false;
        follow.Enabled = true;
        rig.Frames(1);
        Vector3 toRobot = Vector3.Normalize(rig.Robot.Transform.Position - rig.Camera.Transform.Position);
        // Checked after a single frame and within about one degree, which an eased rotation would
        // be unlikely to reach so soon.
        Assert.True(Vector3.Dot(rig.Camera.Transform.Forward, toRobot) > 0.9999f);
        rig.Seconds(3);
        Assert.True(rig.Camera.Transform.Position.Z > RobotPowers.CameraDistance - 0.5f, "in front of the robot without followBehind");
    }
}
