/*
 * Tests aiming, firing and recoil of a third-person shooter on a small firing range. Range builds
 * the scene: ground, a wall ahead, a robot with controller and gun pivot, a follow camera, and a
 * ShotCounter bound to the fire event. Each test creates the engine, then a Range, and lets some
 * frames pass so that camera and aim settle before it measures anything.
 */
using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Kits;

public class ShooterTests
{
    private sealed class Range
    {
        public Range()
        {
            var ground = new GameObject("ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));
            Wall = new GameObject("wall");
            // Centred at z = 15 and 1 m thick, so the face towards the robot is at 14.5, the depth
            // at which the aim point is expected.
            Wall.Transform.Position = new Vector3(0f, 3f, 15f);
            Wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 6f, 1f));
            Robot = new GameObject("robot");
            Controller = Robot.AddComponent<ThirdPersonController>();
            // Gives the robot a solid body between the camera and the wall, which the aim has to
            // look past. A centre at half the height puts its lower end at the feet.
            Robot.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.8f;
                c.Height = 3.5f;
                c.Center = new Vector3(0f, 1.75f, 0f);
            });
            var hand = new GameObject("GunPoint", Robot);
            // Parented to the robot, so this offset is local and turns with it.
            hand.Transform.LocalPosition = new Vector3(0.6f, 1.6f, 0.4f);
            var cam = new GameObject("camera");
            Camera = cam.AddComponent<Camera>();
            Follow = cam.AddComponent<ThirdPersonCamera>(c =>
            {
                c.Target = Robot.Transform;
                c.FollowSharpness = 0f;
                c.AimAhead = 25f;
                c.StartPitch = 4f;
            });
            Counter = new GameObject("gun").AddComponent<ShotCounter>();
            // Added last because it refers to the camera, the hand and the counter made above.
            Shooter = Robot.AddComponent<ThirdPersonShooter>(s =>
            {
                s.AimCamera = Camera;
                s.GunPivot = hand.Transform;
                s.OnFire.Add(new ActionBinding(Counter, nameof(ShotCounter.Fire)));
            });
        }

        public GameObject Wall { get; }

        public GameObject Robot { get; }

        public ThirdPersonController Controller { get; }

        public Camera Camera { get; }

        public ThirdPersonCamera Follow { get; }

        public ThirdPersonShooter Shooter { get; }

        public ShotCounter Counter { get; }
    }

    internal sealed class ShotCounter : Component
    {
        public int Shots;

        /// <summary>
        /// Invoked through a binding that holds the method's name, so it has to stay callable by
        /// that name; nameof keeps the two in step when it is renamed.
        /// </summary>
        public void Fire() => Shots++;
    }

    [Fact]
    public void The_shooter_aims_through_the_middle_of_the_screen_past_its_own_body_and_points_its_gun_there()
    {
        using var engine = TestEngine.Create();
        var range = new Range();
        engine.Frames(10);

        Assert.Same(range.Wall, range.Shooter.AimObject);
        Assert.Equal(14.5f, range.Shooter.AimPoint.Z, 1);
        Vector3 screen = range.Camera.WorldToScreenPoint(range.Shooter.AimPoint);
        Assert.Equal(Graphics.ScreenWidth * 0.5f, screen.X, 0);
        Assert.Equal(Graphics.ScreenHeight * 0.5f, screen.Y, 0);
        Transform gun = range.Shooter.GunPivot!;
        Vector3 toAim = Vector3.Normalize(range.Shooter.AimPoint - gun.Position);
        // A dot product of 0.9999 allows less than one degree between the gun and the line to the
        // aim point.
        Assert.True(Vector3.Dot(gun.Forward, toAim) > 0.9999f);
    }

    [Fact]
    public void Holding_fire_fires_every_frame_and_turns_the_character_to_its_aim()
    {
        using var engine = TestEngine.Create();
        var range = new Range();
        range.Robot.Transform.Rotation = Orientation.Euler(0f, 120f, 0f);
        engine.Frames(5);
        range.Follow.SnapBehindTarget();
        range.Robot.Transform.Rotation = Orientation.Euler(0f, 120f, 0f);
        // Shows that nothing fires without input, so the 20 shots counted below come from the
        // button alone.
        Assert.Equal(0, range.Counter.Shots);

        engine.GetSystem<InputSystem>().InjectButton("Fire1", 0.5);
        engine.Frames(20);
        Assert.True(range.Shooter.Firing);
        // One shot per frame, with no cooldown in the shooter itself.
        Assert.Equal(20, range.Counter.Shots);
        Vector3 face = range.Robot.Transform.Forward;
        Vector3 aim = range.Shooter.AimPoint - range.Robot.Transform.Position;
        // Height is dropped before normalizing, since the character turns only about the vertical
        // and the comparison is of headings.
        aim.Y = 0f;
        Assert.True(Vector3.Dot(face, Vector3.Normalize(aim)) > 0.99f, $"faces {face}, aims {aim}");

        engine.Frames(30);
        Assert.False(range.Shooter.Firing);
        // Once firing ends the override must be released, or the controller would keep facing the
        // aim instead of its own direction.
        Assert.Null(range.Controller.FacingOverride);
    }

    [Fact]
    public void A_kick_lifts_the_aim_and_settles()
    {
        using var engine = TestEngine.Create();
        var range = new Range();
        engine.Frames(10);
        float rest = range.Shooter.AimPoint.Y;
        range.Shooter.Kick(8f);
        engine.Frames(2);
        Assert.True(range.Shooter.AimPoint.Y > rest + 0.5f, $"{range.Shooter.AimPoint.Y} vs {rest}");
        range.Shooter.Kick(50f);
        // Checked before another frame runs, so the cap applies as the kick is added and not
        // during settling.
        Assert.Equal(range.Shooter.MaxKick, range.Shooter.CurrentKick);
        engine.Seconds(2);
        // Exact equality: the kick has to reach zero, not merely shrink towards it.
        Assert.Equal(0f, range.Shooter.CurrentKick);
        Assert.Equal(rest, range.Shooter.AimPoint.Y, 2);
    }
}
