/*
 * Exercises the player's plane: falling, pitch and yaw limits, missile launches, the throttle
 * lever and the target lock. The nested Plane class builds a complete aircraft around a
 * PlaneController, and the tests feed it through injected axes, buttons and keys or by calling the
 * controller. Throttle comes first in most cases, because a plane without it falls with its nose
 * dropping and would disturb the pitch or aim being measured. Angles are read through ClampAngle,
 * so that nose-up and nose-down, or left and right bank, differ in sign.
 */
using System.Numerics;
using Korvane.Game.Vehicles;
using Korvane.Game.Weapons;
using Korvane.Platform.Input;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Tests.Weapons;

public class PlaneTests
{
    private sealed class Plane
    {
        /// <summary>
        /// Builds the parts before the controller that refers to them. The caller's configure runs
        /// last in the controller's setup, so its values replace the ones set here.
        /// </summary>
        public Plane(Vector3 at, Action<PlaneController>? configure = null)
        {
            Root = new GameObject("Plane") { Tag = "Player" };
            Root.Transform.Position = at;
            Body = Root.AddComponent<Rigidbody>(b =>
            {
                b.Mass = 800f;
                b.Drag = 0.2f;
                // Gravity starts off, so finding it on in a test shows that the controller
                // switched it.
                b.UseGravity = false;
                b.FreezeRotation = true;
            });
            Root.AddComponent<BoxCollider>(b => b.Size = new Vector3(6f, 1.5f, 7f));
            Airframe = new GameObject("Airframe", Root).Transform;
            Spawn = new GameObject("MissileSpawn", Root).Transform;
            Spawn.LocalPosition = new Vector3(0f, -1.2f, 4f);
            var cam = new GameObject("PlaneCamera");
            Camera = cam.AddComponent<Korvane.Platform.Rendering.Camera>();
            Missile = GameObject.NewTemplate("PlaneMissile");
            Missile.AddComponent<Rigidbody>(b => b.UseGravity = false);
            Missile.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
            Missile.AddComponent<BazookaMissileMover>(m =>
            {
                m.Lifetime = 5;
                // At zero speed a launched missile does not fly off under its own power, and its
                // lifetime of 5 keeps it around while launches are counted.
                m.Speed = 0f;
                m.collisionEffect = GameObject.NewTemplate("Boom");
            });
            Controller = Root.AddComponent<PlaneController>(p =>
            {
                p.planeBody = Airframe;
                p.missleSpawnLocation = Spawn;
                p.mainCam = cam.Transform;
                p.missile = Missile;
                configure?.Invoke(p);
            });
        }

        public GameObject Root { get; }

        public Rigidbody Body { get; }

        public Transform Airframe { get; }

        public Transform Spawn { get; }

        public Korvane.Platform.Rendering.Camera Camera { get; }

        public GameObject Missile { get; }

        public PlaneController Controller { get; }

        /// <summary>
        /// Positive means nose down: an Euler angle of 10 reads as 10, and 350, ten degrees nose
        /// up, reads as -10.
        /// </summary>
        public float Pitch => PlaneController.ClampAngle(Root.Transform.EulerAngles.X);

        /// <summary>
        /// Read from the airframe child, not the root, because the bank tilts the visible body
        /// while yaw turns the whole plane.
        /// </summary>
        public float Bank => PlaneController.ClampAngle(Airframe.LocalEulerAngles.Z);
    }

    /// <summary>Counts the physics steps it sees.</summary>
    internal sealed class StepCounter : Component
    {
        /// <summary>
        /// Lets a test measure turn per physics step, as the number of steps in a frame need not be
        /// one.
        /// </summary>
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    private static InputSystem Input(WeaponRig rig) => rig.Engine.GetSystem<InputSystem>();

    /// <summary>
    /// Large angles lose a full turn, 300 - 360 = -60, but 200 stays 200, so the switch lies
    /// somewhere above that and not at 180.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(200f, 200f)]
    [InlineData(300f, -60f)]
    [InlineData(350f, -10f)]
    [InlineData(271f, -89f)]
    public void Clamp_angle_reads_euler_angles_as_signed_ones(float angle, float expected) => Assert.Equal(expected, PlaneController.ClampAngle(angle), 4);

    [Fact]
    public void Without_throttle_above_open_ground_the_plane_falls_its_nose_dropping_to_fifty_degrees()
    {
        using var rig = new WeaponRig();
        var plane = new Plane(new Vector3(0f, 300f, 0f));
        rig.Frames(2);
        Assert.Equal(4000f, plane.Camera.FarClip);
        Assert.False(plane.Controller.IsGrounded);
        Assert.True(plane.Body.UseGravity);

        rig.Frames(10);
        // After twelve frames the nose is down by about one degree a frame. The later check
        // accepts 51, since the last step may carry the pitch up to a degree past the limit.
        Assert.InRange(plane.Pitch, 9f, 12.5f);
        Assert.True(plane.Root.Transform.Forward.Y < 0f, "the nose goes down");
        rig.Seconds(3);
        Assert.InRange(plane.Pitch, 50f, 51f);
        Assert.True(plane.Body.Velocity.Y < -10f, $"falling: {plane.Body.Velocity}");

        // Throttle up: gravity is off again.
        plane.Controller.PlaneForward(1f);
        rig.Frames(2);
        Assert.False(plane.Body.UseGravity);
    }

    [Theory]
    [InlineData(1f, 50f)]
    [InlineData(-1f, -50f)]
    public void Pitch_input_stops_at_fifty_degrees_either_way(float input, float limit)
    {
        using var rig = new WeaponRig();
        var plane = new Plane(new Vector3(0f, 300f, 0f));
        plane.Controller.PlaneForward(1f);
        plane.Body.Velocity = new Vector3(0f, 0f, 40f);
        rig.Frames(2);
        // The input lasts five seconds and the test reads at two and three, so it is still pushing
        // both times. The second reading shows that the plane holds at the limit instead of
        // creeping on.
        Input(rig).InjectAxis("Vertical", input, 5.0);
        rig.Seconds(2);
        Assert.InRange(MathF.Abs(plane.Pitch - limit), 0f, 1.01f);
        rig.Seconds(1);
        Assert.InRange(MathF.Abs(plane.Pitch), 49f, 51f);
    }

    [Fact]
    public void Full_turn_input_yaws_a_whole_degree_each_step_and_banks_the_airframe_only_in_the_air_up_to_thirty_degrees()
    {
        using var rig = new WeaponRig();
        var plane = new Plane(new Vector3(0f, 300f, 0f));
        plane.Controller.PlaneForward(1f);
        plane.Body.Velocity = new Vector3(0f, 0f, 40f);
        rig.Frames(2);
        Input(rig).InjectAxis("Horizontal", 1f, 5.0);
        rig.Frames(1);
        StepCounter counter = new GameObject("Steps").AddComponent<StepCounter>();
        // One frame passes before the baseline is taken, so that the new counter is already
        // running when yaw and steps are first read.
        rig.Frames(1);
        float yaw = plane.Root.Transform.EulerAngles.Y;
        int before = counter.Steps;
        rig.Frames(20);
        int steps = counter.Steps - before;
        // Twenty frames turn the plane far less than a full circle, so the two yaw readings can be
        // subtracted without wrapping at 360.
        Assert.Equal(steps * 1f, plane.Root.Transform.EulerAngles.Y - yaw, 2);
        Assert.InRange(plane.Bank, -35.01f, -25f);
        rig.Seconds(1);
        Assert.InRange(plane.Bank, -35.01f, -29f);
    }

    [Fact]
    public void A_held_fire_button_launches_once_and_a_press_within_twice_the_rate_does_nothing()
    {
        using var rig = new WeaponRig();
        var plane = new Plane(new Vector3(0f, 300f, 0f), p => p.missileRate = 2f);
        plane.Controller.PlaneForward(1f);
        // The wait is longer than one missileRate, so the first press is not held back by the
        // launch timer.
        rig.Seconds(2.1);
        Input(rig).InjectButton("FireMissile", 1.0);
        rig.Seconds(1.2);
        Assert.Single(GameObject.FindObjectsOfType<BazookaMissileMover>());
        GameObject first = plane.Controller.SpawnedMissile!;
        // Counted from the first launch, this press comes after about 1.2 seconds and the next
        // after about 4.4. They fall on either side of 4, twice the rate of 2, so the first is
        // ignored and the second launches.
        Input(rig).InjectButton("FireMissile", 0.05);
        rig.Seconds(0.2);
        Assert.Same(first, plane.Controller.SpawnedMissile);
        rig.Seconds(3);
        Input(rig).InjectButton("FireMissile", 0.05);
        rig.Seconds(0.2);
        Assert.NotSame(first, plane.Controller.SpawnedMissile);
    }

    [Fact]
    public void The_spawn_point_aims_at_a_locked_target_and_straight_ahead_without_one()
    {
        using var rig = new WeaponRig();
        var plane = new Plane(new Vector3(0f, 300f, 0f));
        plane.Controller.PlaneForward(1f);
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(100f, 300f, 100f);
        plane.Controller.SetEnemy(target.Transform);
        rig.Frames(3);
        Vector3 toTarget = Vector3.Normalize(target.Transform.Position - plane.Spawn.Position);
        // A dot product of 0.999 allows an error of about two and a half degrees.
        Assert.True(Vector3.Dot(plane.Spawn.Forward, toTarget) > 0.999f);
        // The target is destroyed without UnSetEnemy being called, so the controller itself must
        // notice that it is gone and turn the spawn point forward again.
        target.Destroy();
        rig.Frames(3);
        Assert.Equal(Quaternion.Identity, plane.Spawn.LocalRotation);
        plane.Controller.UnSetEnemy();
        Assert.False(plane.Controller.lookAtTarget);
    }

    [Fact]
    public void The_throttle_lever_opens_and_closes_with_its_keys_and_stays_where_it_is_left()
    {
        using var rig = new WeaponRig();
        var plane = new Plane(new Vector3(0f, 300f, 0f));
        PlaneThrottle lever = plane.Root.AddComponent<PlaneThrottle>(t =>
        {
            t.plane = plane.Controller;
            t.startThrottle = 0.5f;
        });
        rig.Frames(2);
        Assert.Equal(0.5f, plane.Controller.Throttle, 2);
        Input(rig).InjectKey(Key.E, 0.5);
        rig.Seconds(0.5);
        // Half a second of the key adds about 0.3 to the starting 0.5, which is 0.6 a second.
        Assert.InRange(lever.throttle, 0.78f, 0.82f);
        rig.Seconds(1);
        Assert.Equal(lever.throttle, plane.Controller.Throttle);
        // Closing from 0.8 needs well under three seconds at that rate, so the key is still held
        // after the lever has reached zero and the value must stop there.
        Input(rig).InjectKey(Key.Q, 3.0);
        rig.Seconds(3);
        Assert.Equal(0f, plane.Controller.Throttle);
        Assert.True(plane.Controller.Falling);
    }

    [Fact]
    public void The_target_lock_takes_the_nearest_enemy_before_the_nose_and_lets_it_go_when_it_leaves()
    {
        using var rig = new WeaponRig();
        var plane = new Plane(new Vector3(0f, 100f, 0f));
        plane.Controller.PlaneForward(1f);
        var far = new GameObject("Far") { Tag = "Enemy" };
        far.Transform.Position = new Vector3(0f, 100f, 300f);
        var near = new GameObject("Near") { Tag = "Enemy" };
        near.Transform.Position = new Vector3(10f, 95f, 150f);
        // Aside is the closest enemy, about 122 units against 150 for Near, but it lies some 80
        // degrees off the nose. It stays active to the end, so it must not be taken when the other
        // two go either.
        var aside = new GameObject("Aside") { Tag = "Enemy" };
        aside.Transform.Position = new Vector3(120f, 100f, 20f);
        PlaneTargetLock lockOn = plane.Root.AddComponent<PlaneTargetLock>(t => t.plane = plane.Controller);
        rig.Frames(3);
        Assert.Same(near, lockOn.Locked);
        Assert.Same(near.Transform, plane.Controller.EnemyTarget);
        Assert.True(plane.Controller.lookAtTarget);

        near.SetActive(false);
        far.SetActive(false);
        rig.Frames(3);
        Assert.Null(lockOn.Locked);
        Assert.Null(plane.Controller.EnemyTarget);
        Assert.False(plane.Controller.lookAtTarget);
    }
}
