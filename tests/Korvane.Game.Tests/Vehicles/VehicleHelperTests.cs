/*
 * Drives the nitro button, the look-axis turn, the boundary warning and the helicopter joystick
 * through a real engine, one simulated frame at a time. xUnit builds a new instance of the class
 * for each test, so every test starts with its own engine and disposes it afterwards. The Make
 * helpers and Pusher put the objects into the world, then Frames or Push advances it, and the
 * asserts read the state left behind. A press or a touch shows its full effect just after those
 * frames have run, so the frame counts are part of the tests.
 */
using System.Numerics;
using Korvane.Game.Vehicles;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>The nitro button, the look-axis turn, the boundary wall and the helicopter's joystick.</summary>
public sealed class VehicleHelperTests : IDisposable
{
    /// <summary>
    /// Sixty frames make one simulated second, so Frames(120) is two seconds whatever the real
    /// clock says.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private readonly Engine _engine = new(new EngineOptions { RethrowComponentExceptions = true, Scenes = new SceneCatalog() });

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Nitro_held_presses_the_gas_lights_the_flames_plays_once_and_sets_the_boost_values_and_release_restores_the_normal_ones()
    {
        Nitro n = MakeNitro();
        // 1234 and 99 are neither of the values expected after release, 3000 and 210, so the
        // release must write fixed normal values and not put back what the press found.
        n.Car.engineTorque = 1234f;
        n.Car.maxSpeed = 99f;
        n.Button._mouseDown();
        Assert.True(n.Button.IsOn);
        Assert.True(n.Pedal.pressed);
        Assert.True(n.Flame1.ActiveSelf && n.Flame2.ActiveSelf);
        Assert.True(n.Sound.IsPlaying);
        Assert.Equal((nosController.NitroEngineTorque, nosController.NitroBrakeTorque, n.Button.nitroTopSpeed), (n.Car.engineTorque, n.Car.brakeTorque, n.Car.maxSpeed));
        Assert.True(n.Button.nitroTopSpeed > nosController.NormalTopSpeed, "nitro is faster, not slower");
        Assert.Equal((70f, 100f), (n.Camera.minFov, n.Camera.maxFov));

        // Half a second of playback moves the sound off its start; a second press that restarted
        // it would set the time back and fail the comparison.
        Frames(30);
        float into = n.Sound.Time;
        n.Button._mouseDown();
        Assert.Equal(into, n.Sound.Time);

        n.Button._mouseUp();
        Assert.False(n.Pedal.pressed);
        Assert.False(n.Flame1.ActiveSelf || n.Flame2.ActiveSelf);
        Assert.False(n.Sound.IsPlaying);
        Assert.Equal((3000f, 8000f, 210f), (n.Car.engineTorque, n.Car.brakeTorque, n.Car.maxSpeed));
        Assert.Equal((50f, 70f), (n.Camera.minFov, n.Camera.maxFov));

        // Released again while silent: still the normal values, nothing started.
        n.Button._mouseUp();
        Assert.False(n.Sound.IsPlaying);
        Assert.Equal(3000f, n.Car.engineTorque);
    }

    [Fact]
    public void The_nitro_sound_is_the_buttons_own_source_when_it_has_one()
    {
        // MakeNitro still assigns the outside sound to _nos, so the check passes only if the
        // button swaps in its own source once it runs.
        Nitro n = MakeNitro(ownSource: true);
        Frames(1);
        Assert.Same(n.Button.GetComponent<AudioSource>(), n.Button._nos);
        Assert.NotSame(n.Sound, n.Button._nos);
    }

    [Fact]
    public void The_held_gas_pedal_feeds_the_throttle_axis()
    {
        Nitro n = MakeNitro();
        n.Button._mouseDown();
        Frames(2);
        Assert.Equal(1f, _engine.GetSystem<InputSystem>().GetAxis("Throttle"), 3);
        n.Button._mouseUp();
        Frames(2);
        Assert.Equal(0f, _engine.GetSystem<InputSystem>().GetAxis("Throttle"), 3);
    }

    [Theory]
    [InlineData(1f, 15f)]
    [InlineData(-0.5f, -7.5f)]
    [InlineData(0f, 0f)]
    public void Rotate_player_turns_by_the_look_axis_fifteen_degrees_per_second(float look, float degreesPerSecond)
    {
        var go = new GameObject("Turret");
        go.AddComponent<RotatePlayer>();
        Frames(1);
        // The axis is held for longer than the two seconds simulated below, so it cannot run out
        // during the turn.
        _engine.GetSystem<InputSystem>().InjectAxis("Mouse X", look, 10);
        Frames(120);
        // DeltaAngle gives a signed angle: a turn to the left reads as -15, where the raw Euler
        // angle could read 345.
        float turned = Korvane.Platform.Mathematics.Mathf.DeltaAngle(0f, go.Transform.EulerAngles.Y);
        // 120 frames are 2 s, so a look of 1 gives 15 * 2 = 30 degrees and -0.5 gives -15, with
        // 0.3 allowed for the frames at either end.
        Assert.InRange(turned, (degreesPerSecond * 2f) - 0.3f, (degreesPerSecond * 2f) + 0.3f);
    }

    [Fact]
    public void Touching_the_boundary_shows_the_warning_for_its_first_two_seconds_and_leaving_hides_it_at_once()
    {
        (GameObject warning, GameObject wall) = MakeWall();
        Rigidbody player = Pusher("Player");
        Push(player, 1.0);
        Assert.True(warning.ActiveSelf);
        Push(player, 0.8);
        Assert.True(warning.ActiveSelf);
        // The contact times add up: 1.0 + 0.8 = 1.8 s is still inside the two seconds, and this
        // push takes it to 2.2 s.
        Push(player, 0.4);
        Assert.False(warning.ActiveSelf);
        // Staying in contact must not bring the warning back.
        Push(player, 3.0);
        Assert.False(warning.ActiveSelf);

        // Away from the wall, then back: the warning again, gone at once when it leaves.
        player.Velocity = new Vector3(-8f, 0f, 0f);
        Frames(10);
        Push(player, 1.0);
        Assert.True(warning.ActiveSelf);
        // This contact has lasted about one second, so the warning has time left and its going
        // must come from the leaving.
        player.Velocity = new Vector3(-8f, 0f, 0f);
        Frames(10);
        Assert.False(warning.ActiveSelf);
        Assert.NotNull(wall);
    }

    [Fact]
    public void The_boundary_ignores_what_is_not_the_player()
    {
        (GameObject warning, _) = MakeWall();
        // Same body, same push, and just the tag differs from the player's case.
        Push(Pusher("Vehicle"), 1.0);
        Assert.False(warning.ActiveSelf);
    }

    [Fact]
    public void Each_time_the_helicopter_controls_show_the_joystick_comes_up_under_the_hud()
    {
        var hud = new GameObject("HUD");
        Canvas main = hud.AddComponent<Canvas>(c => c.SortingOrder = 0);
        var joyLayer = new GameObject("JoyLayer");
        Canvas joy = joyLayer.AddComponent<Canvas>(c => c.SortingOrder = 20);
        var stick = new GameObject("HeliJoystick", joyLayer);
        stick.SetActive(false);
        var group = new GameObject("HeliControls");
        // The group is off while the component is added, so switching it on below is the first
        // showing.
        group.SetActive(false);
        group.AddComponent<EnableJoystick>(e =>
        {
            e.heliJoy = stick;
            e.mainCanvas = main;
            e.joyCanvas = joy;
        });
        group.SetActive(true);
        Assert.True(stick.ActiveSelf);
        // The HUD rises from 0 to 10 and the joystick layer drops from 20 to 0, which puts the
        // joystick underneath.
        Assert.Equal((10, 0), (main.SortingOrder, joy.SortingOrder));

        // Hiding the stick and changing the HUD's order by hand undoes the first showing, so work
        // done just once at start would fail here.
        group.SetActive(false);
        stick.SetActive(false);
        main.SortingOrder = 3;
        group.SetActive(true);
        Assert.True(stick.ActiveSelf);
        Assert.Equal(10, main.SortingOrder);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _engine.RunFrame(Frame);
        }
    }

    private Nitro MakeNitro(bool ownSource = false)
    {
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>();
        CarController controller = car.AddComponent<CarController>(c => c.UserInput = false);
        var eye = new GameObject("VehicleCamera");
        eye.AddComponent<Camera>();
        CarCamera camera = eye.AddComponent<CarCamera>(c => c.target = controller);
        var canvas = new GameObject("Controls");
        canvas.AddComponent<Canvas>();
        var gas = new GameObject("Gas", canvas);
        gas.AddComponent<UiRect>();
        CarPedal pedal = gas.AddComponent<CarPedal>();
        AudioSource sound = new GameObject("NitroSound").AddComponent<AudioSource>(a =>
        {
            // A source that played by itself would make the IsPlaying check pass without the
            // button.
            a.PlayOnAwake = false;
            a.Clip = new AudioClip("nitro", new float[44100]);
        });
        GameObject flame1 = new("Flame1");
        GameObject flame2 = new("Flame2");
        flame1.SetActive(false);
        flame2.SetActive(false);
        var buttonObject = new GameObject("Nitro", canvas);
        buttonObject.AddComponent<UiRect>();
        if (ownSource)
        {
            buttonObject.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        }

        nosController button = buttonObject.AddComponent<nosController>(n =>
        {
            n.gas = gas;
            n._nos = sound;
            n._tarmacCamera = camera;
            n.nos_particles = flame1;
            n.nos_particles2 = flame2;
        });
        return new Nitro(button, controller, camera, pedal, sound, flame1, flame2);
    }

    private (GameObject Warning, GameObject Wall) MakeWall()
    {
        var ground = new GameObject("Ground");
        // One metre thick and centred at -0.5, so the ground's top is at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200f, 1f, 200f));
        var warning = new GameObject("LimitText");
        warning.SetActive(false);
        var wall = new GameObject("Boundary");
        // One metre thick at x = 10, so the face towards the player is at x = 9.5.
        wall.Transform.Position = new Vector3(10f, 4f, 0f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 8f, 40f));
        wall.AddComponent<PlayerLimit>(p => p.limitText = warning);
        return (warning, wall);
    }

    private static Rigidbody Pusher(string tag)
    {
        var go = new GameObject("Pusher") { Tag = tag };
        // The box is 2 m wide, so its front is at 9.45, 0.05 short of the wall; one frame at 6 m/s
        // covers 0.1 and makes contact.
        go.Transform.Position = new Vector3(8.45f, 1f, 0f);
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 2f, 2f));
        return go.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 100f;
            b.FreezeRotation = true;
        });
    }

    /// <summary>Drives the body against the wall for this long.</summary>
    private void Push(Rigidbody body, double seconds)
    {
        // Rounding keeps a quotient such as 47.999 from being cut to 47 frames; 0.8 s gives 48.
        for (int i = 0; i < (int)Math.Round(seconds / Frame); i++)
        {
            // Set again before each frame because the wall stops the body; the vertical speed is
            // kept so that falling is left to the physics.
            body.Velocity = new Vector3(6f, body.Velocity.Y, 0f);
            _engine.RunFrame(Frame);
        }
    }

    private sealed record Nitro(nosController Button, CarController Car, CarCamera Camera, CarPedal Pedal, AudioSource Sound, GameObject Flame1, GameObject Flame2);
}
