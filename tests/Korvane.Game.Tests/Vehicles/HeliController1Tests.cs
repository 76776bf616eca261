/*
 * Checks the helicopter's flight rules as exact arithmetic on single physics steps, then its
 * handling over whole seconds against wide ranges. Apart from the angle test, each test builds its
 * own HeliRig, whose Step runs one frame of 0.02 s. The step tests mostly run one step first, then
 * write the state they need into the controller or body, step again and compare with the formula.
 * They switch gravity or drag off where either would add to the measured change. The handling
 * tests drive the axes or the climb control and judge speed, drift and turn.
 */
using System.Numerics;
using Korvane.Game.Vehicles;
using Korvane.Platform.Input;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>The helicopter's flight step, rule by rule, and how it flies with the game's values.</summary>
public class HeliController1Tests
{
    /// <summary>
    /// Full engine force. The expected values below are fractions of it, so it must match the
    /// controller's own maximum.
    /// </summary>
    private const float Max = 2500f;

    /// <summary>
    /// Angles above 270 lose a full turn: 350 becomes -10 and 271 becomes -89. Exactly 270 stays as
    /// it is, which fixes the comparison as strict.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(200f, 200f)]
    [InlineData(10f, 10f)]
    [InlineData(271f, -89f)]
    [InlineData(270f, 270f)]
    public void Clamp_angle_signs_angles_past_270_and_leaves_the_rest(float angle, float expected)
        => Assert.Equal(expected, HeliController1.ClampAngle(angle), 3);

    /// <summary>
    /// Each row takes 0.012 off and adds or subtracts a fraction of full force times 0.02 s. With
    /// no climb input the force moves by 45 towards a level between 1300 and 2400, so 1300 rises to
    /// 1344.988 and 2400 falls to 2354.988. The rows from 2490 and 10 would overshoot and show the
    /// clamps at 2500 and 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1300f, 1300f - 0.012f + (0.02f * 0.9f * Max))]
    [InlineData(0, true, 2400f, 2400f - 0.012f - (0.02f * 0.9f * Max))]
    [InlineData(1, true, 1300f, 1300f - 0.012f + (0.02f * 0.8f * Max))]
    [InlineData(1, true, 2490f, Max)]
    [InlineData(-1, true, 1300f, 1300f - 0.012f - (0.02f * 0.05f * Max))]
    [InlineData(0, false, 1300f, 1300f - 0.012f - (0.02f * 0.3f * Max))]
    [InlineData(0, false, 10f, 0f)]
    public void The_engine_force_spools_by_the_climb_control_and_bleeds_without_controls(int vertical, bool controls, float from, float expected)
    {
        using var rig = new HeliRig(gravity: false);
        // The start values are written after this step, so the asserted change is that of the
        // second step alone.
        rig.Step();
        rig.Controller.EnableControls = controls;
        rig.Controller.verticalInput = vertical;
        rig.Controller.CurEngineForce = from;
        rig.Step();
        Assert.Equal(expected, rig.Controller.CurEngineForce, 2);
    }

    [Fact]
    public void Holding_with_take_off_power_lifts_by_9_75_times_the_mass_decays_the_drift_and_levels_the_body()
    {
        using var rig = new HeliRig(gravity: false);
        // With both drags and gravity off, what changes the velocities in the measured step is the
        // controller. One step should leave 4 * 0.996 = 3.984 m/s of drift, 0.195 m/s of lift and
        // 0.024 rad/s of levelling spin.
        rig.Body.AngularDrag = 0f;
        rig.Body.Drag = 0f;
        rig.Step();
        rig.Heli.Transform.Rotation = Orientation.Euler(12f, 0f, 0f);
        rig.Body.Velocity = new Vector3(4f, 0f, 0f);
        rig.Body.AngularVelocity = Vector3.Zero;
        rig.Step();

        Assert.True(rig.Controller.TakeOff);
        Vector3 v = rig.Body.Velocity;
        Assert.Equal(4f * (1f - (0.2f * HeliRig.Dt)), v.X, 3);
        Assert.Equal(9.75f * HeliRig.Dt, v.Y, 3);

        // Nose down by 12 degrees (below the tilt limit): only the levelling acts, back about the right axis.
        Vector3 expected = -rig.Heli.Transform.Right * (0.1f * 12f * HeliRig.Dt);
        Assert.True(Vector3.Distance(expected, rig.Body.AngularVelocity) < 2e-3f, $"spin {rig.Body.AngularVelocity}, expected {expected}");
        // One step proves the size of the levelling spin; 150 more prove that it really brings the
        // nose back, from 12 degrees to under 6.
        rig.Seconds(3f);
        Assert.True(MathF.Abs(HeliController1.ClampAngle(rig.Heli.Transform.EulerAngles.X)) < 6f, $"still pitched {rig.Heli.Transform.EulerAngles.X:0.#}");
    }

    [Fact]
    public void Climbing_while_sinking_adds_5000_times_the_drop_since_the_last_step()
    {
        using var rig = new HeliRig(gravity: false);
        rig.Body.Drag = 0f;
        rig.Step();
        rig.Body.Velocity = new Vector3(0f, -5f, 0f);
        rig.Step();
        // Measures the fall over the step just before the climb, which is the drop the controller
        // will see. At about 5 m/s it is near 0.1 m, worth about 500 of extra force.
        float before = rig.Position.Y;
        rig.Step();
        float drop = before - rig.Position.Y;
        Vector3 sinking = rig.Body.Velocity;
        Assert.True(drop > 0.05f);

        rig.Controller.verticalInput = 1;
        rig.Step();
        // Read after the step, because the expected lift uses the force as already spooled up
        // within that step. The drift's decay applies to the vertical speed too, hence the factor
        // 0.996 on the sinking speed.
        float force = rig.Controller.CurEngineForce;
        float expected = (sinking.Y * (1f - (0.2f * HeliRig.Dt))) + (((5000f * drop) + (0.8f * force)) / HelicopterFormMass * HeliRig.Dt);
        Assert.Equal(expected, rig.Body.Velocity.Y, 2);
    }

    /// <summary>
    /// Full force and no force must give the same result, which shows that the pull towards the
    /// ceiling doesn't depend on lift. Ten steps leave 0.99^10, about 90.4 %, of the excess.
    /// </summary>
    [Theory]
    [InlineData(2500f)]
    [InlineData(0f)]
    public void Above_the_ceiling_one_percent_of_the_excess_goes_each_step_however_the_engine_runs(float engineForce)
    {
        using var rig = new HeliRig(height: 180f, gravity: false);
        float ceiling = rig.Controller.MaxHeight;
        rig.Controller.EnableControls = false;
        rig.Controller.CurEngineForce = engineForce;
        rig.Step();
        // Taken after the first step, so the ten measured steps all start from a helicopter
        // already above its ceiling.
        float excess = rig.Position.Y - ceiling;
        rig.Step(10);
        Assert.Equal(excess * MathF.Pow(0.99f, 10), rig.Position.Y - ceiling, 2);
    }

    /// <summary>
    /// Starting from a spin of 1 rad/s, 0.49 slows it to 1 - 0.06 = 0.94, and 0.51 moves it towards
    /// 3 and reaches 1 + 0.04 = 1.04. Both signs of exactly 0.5 fall between the two rules and
    /// leave 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(-0.5f, 1f)]
    [InlineData(0.49f, 1f - (HeliRig.Dt * 3f))]
    [InlineData(0.51f, 1f + ((3f - 1f) * HeliRig.Dt))]
    public void A_yaw_input_of_exactly_half_neither_turns_nor_stops_the_turn(float horizontal, float yawAfter)
    {
        using var rig = new HeliRig(gravity: false);
        rig.Body.AngularDrag = 0f;

        // Pointer slots held off zero, so the levelling steps leave the spin alone.
        rig.Controller.MouseControl = true;
        rig.Axis("Mouse X", 1f);
        rig.Axis("Mouse Y", 1f);
        // Lets the held pointer readings reach the slots before the spin is set, so that no
        // levelling acts in the measured step.
        rig.Step(2);
        rig.Body.AngularVelocity = new Vector3(0f, 1f, 0f);
        rig.Axis("Horizontal", horizontal);
        rig.Step();
        Assert.Equal(yawAfter, rig.Body.AngularVelocity.Y, 3);
    }

    [Theory]
    [InlineData("Horizontal", 1f, 'z', -30f)]
    [InlineData("Horizontal", -1f, 'z', 30f)]
    [InlineData("Vertical", 1f, 'x', 20f)]
    [InlineData("Vertical", -1f, 'x', -20f)]
    public void The_fuselage_tilts_up_to_its_limit_and_no_further(string axis, float value, char angle, float limit)
    {
        using var rig = new HeliRig();
        rig.Step();
        rig.Axis(axis, value);
        // The tilt moves in whole steps, so it may pass the limit by one of them before it stops.
        // The range at the end allows for that plus half a degree.
        float tiltStep = rig.Controller.bodyTiltSpeed * HeliRig.Dt;
        float reached = 0f;
        for (int i = 0; i < 150; i++)
        {
            rig.Step();
            Vector3 e = rig.Fuselage.EulerAngles;
            float a = HeliController1.ClampAngle(angle == 'z' ? e.Z : e.X);
            // Keeps the furthest angle in the direction of the limit over 3 s, so an overshoot
            // that swings back is still caught. ClampAngle makes a roll of 330 read as -30, which
            // can be compared with the signed limit.
            reached = limit < 0f ? MathF.Min(reached, a) : MathF.Max(reached, a);
        }

        Assert.InRange(MathF.Abs(reached), MathF.Abs(limit) - 0.5f, MathF.Abs(limit) + tiltStep + 0.5f);
    }

    /// <summary>
    /// A positive reading fills the first slot and a negative one the second, as a magnitude,
    /// without clearing the other: after 1.5 and then -1 the pair is 1.5 and 1. Only zero clears
    /// both, and -2 shows that the bound of two is itself ignored.
    /// </summary>
    [Theory]
    [InlineData("Mouse X", 0)]
    [InlineData("Mouse Y", 2)]
    public void With_mouse_control_a_pointer_axis_fills_its_two_slots_and_readings_of_two_or_more_change_nothing(string axis, int first)
    {
        using var rig = new HeliRig();
        rig.Controller.MouseControl = true;
        (float Reading, float Positive, float Negative)[] steps =
        [
            (1.5f, 1.5f, 0f),
            (-1f, 1.5f, 1f),
            (2.5f, 1.5f, 1f),
            (-3f, 1.5f, 1f),
            (0f, 0f, 0f),
            (-2f, 0f, 0f),
            (-0.5f, 0f, 0.5f),
        ];
        foreach ((float reading, float positive, float negative) in steps)
        {
            // Held for a single step, so that each reading is gone before the next one is
            // injected.
            rig.Axis(axis, reading, HeliRig.Dt);
            rig.Step();
            Assert.Equal(positive, rig.Controller.InputSlots[first], 4);
            Assert.Equal(negative, rig.Controller.InputSlots[first + 1], 4);
        }
    }

    [Fact]
    public void Keys_fill_the_slots_without_mouse_control_and_any_slot_above_zero_counts_as_input()
    {
        using var rig = new HeliRig();
        rig.Input.InjectKey(Key.L, 0.05);
        rig.Step();
        Assert.Equal(1f, rig.Controller.InputSlots[0]);
        Assert.True(rig.Controller.AnyInput);
        // Five steps are 0.1 s, longer than the 0.05 s key press, so the first key is up before
        // the opposite one goes down.
        rig.Step(5);
        rig.Input.InjectKey(Key.Keypad4, 0.05);
        rig.Step();
        Assert.Equal(0f, rig.Controller.InputSlots[0]);
        Assert.Equal(1f, rig.Controller.InputSlots[1]);

        // Backwards is input for the push but not for the drift's decay.
        rig.Step(5);
        rig.Axis("Vertical", -1f);
        rig.Step();
        Assert.Equal(-1f, rig.Controller.InputSlots[2]);
        Assert.False(rig.Controller.AnyInput);
    }

    [Fact]
    public void On_the_ground_the_controls_neither_turn_nor_push_and_the_fuselage_sits_level()
    {
        using var rig = new HeliRig(height: 0.02f);
        // Gives the helicopter a second to settle on the ground from 2 cm up; the start position
        // is taken only once it reports touch-down.
        rig.Seconds(1f);
        Assert.True(rig.Controller.TouchDown, $"at {rig.Position}");
        Vector3 start = rig.Position;
        rig.Axis("Horizontal", 1f);
        rig.Axis("Vertical", 1f);
        rig.Seconds(1.5f);
        Assert.True(rig.Controller.TouchDown);
        Assert.True(MathF.Abs(rig.Body.AngularVelocity.Y) < 0.02f, $"turning at {rig.Body.AngularVelocity.Y:0.###} rad/s");
        Assert.True(Vector2.Distance(new(start.X, start.Z), new(rig.Position.X, rig.Position.Z)) < 0.05f);
        Assert.Equal(0f, HeliController1.ClampAngle(rig.Fuselage.LocalEulerAngles.X), 3);
        Assert.Equal(0f, HeliController1.ClampAngle(rig.Fuselage.LocalEulerAngles.Z), 3);
    }

    [Fact]
    public void With_the_controls_off_the_engine_spools_down_and_the_helicopter_falls_without_help()
    {
        using var rig = new HeliRig(height: 80f);
        rig.Step();
        rig.Controller.EnableControls = false;
        // Without controls the force falls by about 15 a step, some 375 in half a second and 750
        // in a second. Take-off power must outlast the first half and be gone by the end of the
        // second.
        rig.Seconds(0.5f);
        Assert.True(rig.Controller.TakeOff);
        rig.Seconds(0.5f);
        Assert.False(rig.Controller.TakeOff);
        Assert.True(rig.Controller.CurEngineForce <= 0.3f * Max);
        Assert.True(rig.Body.Velocity.Y < -4f, $"falling at only {rig.Body.Velocity.Y:0.##} m/s");
    }

    [Fact]
    public void The_public_controls_turn_by_engine_power_bleed_above_three_quarters_and_report_the_power()
    {
        using var rig = new HeliRig(gravity: false);
        rig.Step();
        // 2000 of 2500 reads as 0.8. Slowing down takes 0.02 * 2500 = 50 and leaves 1950, but 1800
        // is 0.72 of full force, below the three-quarter bound, and stays untouched.
        rig.Controller.CurEngineForce = 2000f;
        Assert.Equal(0.8f, rig.Controller.GetEngineForceValue(), 4);
        rig.Controller.EngineSlowDown(1f);
        Assert.Equal(2000f - (HeliRig.Dt * Max), rig.Controller.CurEngineForce, 2);
        rig.Controller.CurEngineForce = 1800f;
        rig.Controller.EngineSlowDown(1f);
        Assert.Equal(1800f, rig.Controller.CurEngineForce);

        rig.Controller.CurEngineForce = Max;
        rig.Body.AngularVelocity = Vector3.Zero;
        // The turn is scaled by engine power and its sign is reversed: 2 gives -0.04 rad/s at full
        // force and nothing with the engine at zero.
        rig.Controller.RotateAround(2f);
        Assert.Equal(-2f * HeliRig.Dt, rig.Body.AngularVelocity.Y, 4);
        rig.Controller.CurEngineForce = 0f;
        rig.Body.AngularVelocity = Vector3.Zero;
        rig.Controller.RotateAround(2f);
        Assert.Equal(0f, rig.Body.AngularVelocity.Y);

        rig.Controller.SetVerticalInputValue(-1);
        Assert.Equal(-1f, rig.Controller.verticalInput);
    }

    [Fact]
    public void Left_alone_in_a_hover_it_drifts_less_than_a_metre_in_ten_seconds()
    {
        using var rig = new HeliRig(height: 40f);
        rig.Seconds(1f);
        Vector3 start = rig.Position;
        float farthest = 0f;
        // Samples every 0.2 s and keeps the largest distance, so a drift that comes back to the
        // start still counts.
        for (int i = 0; i < 50; i++)
        {
            rig.Seconds(0.2f);
            farthest = MathF.Max(farthest, Vector3.Distance(start, rig.Position));
        }

        Assert.True(farthest < 1f, $"drifted {farthest:0.##} m");
        Assert.True(rig.Heli.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void It_climbs_cruises_and_turns_at_an_arcade_pace()
    {
        using var rig = new HeliRig(height: 10f);
        rig.Seconds(0.5f);
        rig.Controller.verticalInput = 1;
        rig.Seconds(3f);
        float climb = rig.Body.Velocity.Y;
        Assert.InRange(climb, 4f, 12f);
        rig.Controller.verticalInput = 0;
        rig.Seconds(2f);

        rig.Axis("Vertical", 1f, 6f);
        rig.Seconds(6f);
        // Horizontal speed only, turned from m/s into km/h, so that leftover climb doesn't count
        // as cruise.
        float cruise = new Vector2(rig.Body.Velocity.X, rig.Body.Velocity.Z).Length() * 3.6f;
        Assert.InRange(cruise, 80f, 145f);
        rig.Seconds(3f);

        float heading = rig.Heli.Transform.EulerAngles.Y;
        rig.Axis("Horizontal", 1f, 2f);
        rig.Seconds(2f);
        // DeltaAngle takes the turn across the 360 mark, so a heading going from 350 to 30 counts
        // as 40 degrees. Halved over the 2 s, it is a rate in degrees per second.
        float turned = Mathf.DeltaAngle(heading, rig.Heli.Transform.EulerAngles.Y);
        Assert.InRange(turned / 2f, 35f, 100f);
        Assert.True(rig.Heli.Transform.Up.Y > 0.95f, "it stays upright while turning");
    }

    [Theory]
    [InlineData(HeliPropeller.Type.MainRotor, 0f, 1f, 0f)]
    [InlineData(HeliPropeller.Type.TailRotor, 1f, 0f, 0f)]
    [InlineData(HeliPropeller.Type.HeliNew, 0f, 0f, 1f)]
    public void A_rotor_turns_its_blades_300_degrees_a_second_about_its_own_axis(HeliPropeller.Type type, float x, float y, float z)
    {
        using var rig = new HeliRig(gravity: false);
        var rotor = new GameObject("Rotor");
        var blades = new GameObject("Blades", rotor);
        rotor.AddComponent<HeliPropeller>(p =>
        {
            p.RotorType = type;
            p.HeliBlades = blades;
        });
        rig.Step(25);
        // 25 steps are 0.5 s, which at 300 degrees a second makes 150. The dot product is taken
        // without its sign because a quaternion and its negative are the same rotation.
        Quaternion expected = Orientation.AngleAxis(150f, new Vector3(x, y, z));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, blades.Transform.LocalRotation)) > 0.9999f, $"{blades.Transform.LocalEulerAngles}");
    }

    /// <summary>
    /// Turns force into acceleration in the climbing test. It comes from the form itself, so a
    /// change of weight there carries into the expected value.
    /// </summary>
    private const float HelicopterFormMass = Korvane.Game.Content.Forms.HelicopterForm.Mass;
}
