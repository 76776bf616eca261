/*
 * Checks which form, canvas and camera are on at the start of a free-roam run and after a switch.
 * Each test lets the manager start with one frame, calls TransformCurrentPlayer() and steps past
 * the 2.5 s that a switch takes. Forms, canvases and cameras share one index order, robot 0, bull
 * 1 and car 2, which is how a single target number checks all three. The forms are kinematic, so
 * their heights after a switch can be compared exactly.
 */
using System.Numerics;
using Korvane.Game.Core;
using Korvane.Game.Freemode;
using Korvane.Platform.Animation;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Tests.Freemode;

/// <summary>The free-roam forms: the start in the robot in the chosen skin, and the switch through the rigs.</summary>
public sealed class FormSwitchTests
{
    [Fact]
    public void The_run_starts_in_the_robot_with_its_canvas_and_camera_followed_by_the_mini_map()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);

        Assert.Same(rig.Robot, rig.Manager.activePlayer);
        Assert.True(rig.Robot.ActiveSelf && rig.Canvases[0].ActiveSelf && rig.Cameras[0].ActiveSelf);
        Assert.False(rig.Bull.ActiveSelf || rig.Car.ActiveSelf || rig.Canvases[2].ActiveSelf);
        Assert.Same(rig.Robot.Transform, rig.Map.playerTransform);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(5, false)]
    public void The_robot_wears_the_skin_of_the_chosen_robot(int chosen, bool changes)
    {
        // Four skins cover the stored values 0 to 3; the case with 5 has no skin, so the robot
        // must keep its own material.
        Material[][] skins = [[new Material("a")], [new Material("b")], [new Material("c")], [new Material("d")]];
        Material[] own = [new Material("own")];
        using var rig = new FreeModeRig(settings: s => s.SetInt(StoredKeys.CurrentPlayer, chosen));
        var body = rig.Robot.AddComponent<BodyRenderer>(r => r.Materials = own);
        // The renderer and skins are set before the first frame, because that frame is the only
        // one run before the check.
        rig.Manager.skinnedRobot = body;
        (rig.Manager.robot1, rig.Manager.robot2, rig.Manager.robot3, rig.Manager.robot4) = (skins[0], skins[1], skins[2], skins[3]);

        rig.Frames(1);

        // Compared by reference, so an equal copy of the material would not pass.
        Assert.Same(changes ? skins[chosen][0] : own[0], body.Materials[0]);
    }

    [Theory]
    [InlineData(FreeModeManager.ToCar, 2, "RobotToCar", false)]
    [InlineData(FreeModeManager.ToBull, 1, "RobotToBull", true)]
    public void Switching_plays_the_rig_where_the_form_stood_and_brings_the_new_form_2_5_s_later_2_up(int index, int target, string state, bool joystick)
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        rig.Robot.Transform.SetPositionAndRotation(new Vector3(5f, 0f, 7f), Orientation.Euler(0f, 90f, 0f));
        var rigObject = index == FreeModeManager.ToCar ? rig.CarRig : rig.BullRig;

        rig.Manager.TransformCurrentPlayer(index);
        // Asks for another switch while the first is pending. It has to be ignored: the checks
        // below still expect the first target.
        rig.Manager.TransformCurrentPlayer(FreeModeManager.ToRobotFromCar);
        Assert.False(rig.Robot.ActiveSelf || rig.Canvases[0].ActiveSelf);
        Assert.True(rig.Cameras[0].ActiveSelf, "the old camera watches the transformation");
        Assert.Equal(joystick, rig.Joystick.ActiveSelf);
        Assert.True(rigObject.ActiveSelf);
        Assert.Equal(new Vector3(5f, 0f, 7f), rigObject.Transform.Position);
        // The rig has just been switched on, and its animator gets a frame before its state is
        // read.
        rig.Frames(1);
        Assert.True(rigObject.GetComponent<Animator>()!.IsInState(state));

        // With the frame above this is about 2.42 s, just short of the switch; the 0.15 s below
        // takes it to about 2.57 s, just past.
        rig.Seconds(2.4);
        Assert.Same(rig.Robot, rig.Manager.activePlayer);
        rig.Seconds(0.15);

        Assert.Same(rig.Forms[target], rig.Manager.activePlayer);
        Assert.True(rig.Forms[target].ActiveSelf && rig.Canvases[target].ActiveSelf && rig.Cameras[target].ActiveSelf);
        Assert.False(rig.Cameras[0].ActiveSelf || rig.Canvases[0].ActiveSelf || rig.Robot.ActiveSelf);
        // The robot stood at height 0, so the new form appears at the same x and z, 2 higher.
        Assert.Equal(new Vector3(5f, 2f, 7f), rig.Forms[target].Transform.Position);
        Assert.Equal(90f, rig.Forms[target].Transform.EulerAngles.Y, 0.01f);
        Assert.Same(rig.Forms[target].Transform, rig.Map.playerTransform);
        Assert.False(rig.CarRig.ActiveSelf || rig.BullRig.ActiveSelf);
    }

    [Fact]
    public void The_car_turns_back_into_the_robot_and_an_unknown_switch_changes_nothing()
    {
        using var rig = new FreeModeRig();
        rig.Frames(1);
        rig.Manager.TransformCurrentPlayer(FreeModeManager.ToCar);
        rig.Seconds(2.6);

        // 7 is not a known switch; the car must stay on, and the real switch on the next line must
        // still be accepted.
        rig.Manager.TransformCurrentPlayer(7);
        Assert.True(rig.Car.ActiveSelf);
        rig.Manager.TransformCurrentPlayer(FreeModeManager.ToRobotFromCar);
        Assert.True(rig.Joystick.ActiveSelf);
        rig.Seconds(2.6);

        Assert.Same(rig.Robot, rig.Manager.activePlayer);
        // Each switch lifts the new form by 2 and nothing pulls it down: robot at 0, car at 2,
        // robot again at 4.
        Assert.Equal(4f, rig.Robot.Transform.Position.Y, 1e-3f);
    }
}
