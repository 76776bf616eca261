using System.Numerics;
using Korvane.Game.Content.Forms;
using Korvane.Game.Core;
using Korvane.Game.Tests.Weapons;
using Korvane.Game.Vehicles;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>Climbing into the parked plane and out again, through a scene's manager of forms.</summary>
public sealed class PlaneBoardingTests
{
    /// <summary>A scene's manager of forms reduced to the hand-over.</summary>
    private sealed class Host : Component, IFormHost
    {
        public GameObject? Form;
        public GameObject? FormCamera;
        public GameObject? FormCanvas;
        /// <summary>
        /// Answers CanHandOver. A test clears it to act out a moment in which the manager won't
        /// allow a change of form.
        /// </summary>
        public bool Free = true;

        public GameObject? ActiveForm => Form;

        public GameObject? ActiveFormCamera => FormCamera;

        public GameObject? ActiveFormCanvas => FormCanvas;

        public bool CanHandOver => Free;

        public void HandOver(GameObject body, GameObject? camera, GameObject? canvas, bool leaveBodyOut = false)
        {
            // Spares only the body; the old camera and canvas go off either way, so two views are
            // never left on together by the hand-over.
            if (!leaveBodyOut)
            {
                Form?.SetActive(false);
            }

            FormCamera?.SetActive(false);
            FormCanvas?.SetActive(false);
            // Switched on after the old set went off, so an object that belongs to both sets ends
            // up active. The fields are replaced last because the lines above still need the old
            // ones.
            body.SetActive(true);
            camera?.SetActive(true);
            canvas?.SetActive(true);
            (Form, FormCamera, FormCanvas) = (body, camera, canvas);
        }
    }

    private sealed class Stand
    {
        public Stand(WeaponRig rig)
        {
            Rig = rig;
            Robot = new GameObject("Robot") { Tag = "Player" };
            RobotCamera = new GameObject("RobotCamera");
            RobotCanvas = new GameObject("RobotCanvas");
            Host = new GameObject("Forms").AddComponent<Host>(h => (h.Form, h.FormCamera, h.FormCanvas) = (Robot, RobotCamera, RobotCanvas));
            Plane = PlaneForm.Build().Clone(new Vector3(0f, PlaneForm.RestHeight, 30f), Quaternion.Identity);
            PlaneCamera = Hidden(new GameObject("PlaneCamera"));
            PlaneCanvas = Hidden(new GameObject("PlaneCanvas"));
            Prompt = Hidden(new GameObject("Prompt"));
            Boarding = Plane.AddComponent<PlaneBoarding>(b =>
            {
                b.host = Host;
                b.planeCamera = PlaneCamera;
                b.planeCanvas = PlaneCanvas;
                b.prompt = Prompt;
                // Collected from this clone, so that the parts being switched belong to the plane
                // standing in the scene.
                b.flightParts = PlaneForm.FlightParts(Plane);
            });
            // Lets the plane settle on its wheels before a test moves anything.
            rig.Seconds(0.5);
        }

        public WeaponRig Rig { get; }

        public GameObject Robot { get; }

        public GameObject RobotCamera { get; }

        public GameObject RobotCanvas { get; }

        public Host Host { get; }

        public GameObject Plane { get; }

        public GameObject PlaneCamera { get; }

        public GameObject PlaneCanvas { get; }

        public GameObject Prompt { get; }

        public PlaneBoarding Boarding { get; }

        public PlaneController Controller => Plane.GetComponent<PlaneController>()!;

        private static GameObject Hidden(GameObject go)
        {
            go.SetActive(false);
            return go;
        }
    }

    /// <summary>
    /// The plane stands at z = 30, so 26 puts the robot 4 m away and 10 puts it 20 m away. The last
    /// row is near enough but the host is not free.
    /// </summary>
    [Theory]
    [InlineData(0f, 26f, true, true)]
    [InlineData(0f, 10f, false, true)]
    [InlineData(0f, 26f, true, false)]
    public void The_prompt_shows_only_beside_the_plane_while_the_form_is_free_and_only_then_it_boards(float x, float z, bool near, bool free)
    {
        using var rig = new WeaponRig();
        var s = new Stand(rig);
        s.Robot.Transform.Position = new Vector3(x, 0f, z);
        s.Host.Free = free;
        rig.Frames(2);
        Assert.Equal(near && free, s.Prompt.ActiveSelf);

        // Called in the refused cases too: out of range or with the host busy, it must leave the
        // robot as the active form.
        s.Boarding.Board();
        rig.Frames(1);
        bool boarded = near && free;
        Assert.Equal(boarded, s.Boarding.Boarded);
        Assert.Equal(boarded ? s.Plane : s.Robot, s.Host.Form);
        Assert.Equal(!boarded, s.Robot.ActiveSelf);
        Assert.Equal(boarded, s.PlaneCamera.ActiveSelf && s.PlaneCanvas.ActiveSelf);
        Assert.Equal(boarded, s.Controller.Enabled);
        // Holds in all three rows: boarding puts the prompt away, and in the other two it was not
        // showing.
        Assert.False(s.Prompt.ActiveSelf);
    }

    [Fact]
    public void A_parked_plane_keeps_its_flight_parts_off_and_rests_on_the_ground()
    {
        using var rig = new WeaponRig();
        var s = new Stand(rig);
        rig.Seconds(1);
        // The physics still runs for the parked plane, so it must rest at its height with these
        // parts off, and not roll away from z = 30.
        Assert.All(PlaneForm.FlightParts(s.Plane), p => Assert.False(p.Enabled));
        Assert.Equal(PlaneForm.RestHeight, s.Plane.Transform.Position.Y, 1);
        Assert.Equal(30f, s.Plane.Transform.Position.Z, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_sets_the_form_down_beside_a_plane_on_the_ground_or_under_one_in_the_air_and_hands_it_back(bool airborne)
    {
        using var rig = new WeaponRig();
        var s = new Stand(rig);
        s.Robot.Transform.Position = new Vector3(0f, 0f, 26f);
        rig.Frames(1);
        s.Boarding.Board();
        rig.Seconds(1);
        if (airborne)
        {
            // Moved into the air after boarding, with forward speed, to stand for a plane left in
            // flight.
            s.Plane.Transform.Position = new Vector3(0f, 40f, 60f);
            s.Plane.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 20f);
        }

        rig.Frames(2);
        // Read just before leaving, since a plane in the air flies on during the next frame.
        Vector3 plane = s.Plane.Transform.Position;
        s.Boarding.Leave();
        rig.Frames(1);

        Assert.Same(s.Robot, s.Host.Form);
        Assert.Same(s.RobotCamera, s.Host.FormCamera);
        Assert.True(s.Robot.ActiveSelf && s.RobotCamera.ActiveSelf && s.RobotCanvas.ActiveSelf);
        Assert.False(s.PlaneCamera.ActiveSelf || s.PlaneCanvas.ActiveSelf);
        Assert.False(s.Controller.Enabled);
        Assert.True(s.Plane.ActiveSelf, "the plane stays where it was left");
        Vector3 at = s.Robot.Transform.Position;
        Assert.Equal(0f, at.Y, 1);
        float across = MathF.Abs(at.X - plane.X);
        // On the ground the robot stands setDownSide to the side, clear of the plane; from the air
        // it is put straight below. In both cases its height is that of the ground, even from 40
        // m.
        Assert.Equal(airborne ? 0f : s.Boarding.setDownSide, across, 1);

        // Nobody holds the plane up any more: it comes down.
        rig.Seconds(airborne ? 4 : 1);
        Assert.True(s.Plane.Transform.Position.Y < (airborne ? 35f : 1f), $"plane at {s.Plane.Transform.Position}");
    }
}
