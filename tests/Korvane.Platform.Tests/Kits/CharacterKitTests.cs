using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Platform.Tests.Kits;

public class CharacterKitTests
{
    [Fact]
    public void Every_health_change_is_published_after_storing_and_death_comes_once()
    {
        using var engine = TestEngine.Create();
        var health = new GameObject("bus").AddComponent<HealthComponent>(h => h.MaxHealth = 100f);
        var seen = new List<(float Previous, float Current)>();
        int deaths = 0, bound = 0;
        void OnChange(HealthChanged e)
        {
            Assert.Same(health, e.Health);
            seen.Add((e.Previous, e.Current));
        }

        engine.Events.Subscribe<HealthChanged>(OnChange);
        health.Died += () => deaths++;
        health.DamageReceived += _ => bound++;
        health.TakeDamage(new DamageRecord(30, hitReaction: true));
        health.CurrentHealth = 500f;
        health.TakeDamage(new DamageRecord(250, hitReaction: false));
        health.TakeDamage(new DamageRecord(10, hitReaction: false));
        Assert.Empty(seen);
        engine.Frames(1);

        Assert.Equal(new[] { (100f, 70f), (70f, 100f), (100f, 0f) }, seen);
        Assert.True(health.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(2, bound);
    }

    [Fact]
    public void A_character_on_a_template_publishes_nothing()
    {
        using var engine = TestEngine.Create();
        GameObject template = GameObject.NewTemplate("bus");
        var health = template.AddComponent<HealthComponent>();

        health.CurrentHealth = 10f;

        Assert.Equal(0, engine.Events.PendingCount);
    }

    [Fact]
    public void The_robot_walks_on_the_ground_slides_along_a_wall_and_jumps()
    {
        using var engine = TestEngine.Create();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        Box("wall", new Vector3(0, 5, 12), new Vector3(40, 10, 1));
        var robot = new GameObject("robot");
        robot.Transform.Position = new Vector3(0, 0.2f, 0);
        var controller = robot.AddComponent<ThirdPersonController>(c => c.WalkSpeed = 5f);
        var input = engine.GetSystem<InputSystem>();

        engine.Frames(5);
        Assert.True(controller.IsGrounded);
        Assert.Equal(0f, robot.Transform.Position.Y, 2);

        input.InjectAxis("Vertical", 1f, 5.0);
        engine.Seconds(5);

        // Stopped by the wall (its face at z = 11.5) less the body's radius.
        Vector3 p = robot.Transform.Position;
        Assert.InRange(p.Z, 10.2f, 10.8f);
        Assert.Equal(0f, p.Y, 2);

        // Pressing into the wall at an angle slides along it.
        input.InjectAxis("Vertical", 1f, 1.0);
        input.InjectAxis("Horizontal", 1f, 1.0);
        engine.Seconds(1);
        Assert.True(robot.Transform.Position.X > p.X + 1f);
        Assert.InRange(robot.Transform.Position.Z, 10.2f, 10.8f);

        input.InjectButton("Jump", 0.05);
        engine.Seconds(0.3);
        Assert.False(controller.IsGrounded);
        Assert.True(robot.Transform.Position.Y > 1f);
        engine.Seconds(2);
        Assert.True(controller.IsGrounded);
        Assert.Equal(0f, robot.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_follow_camera_stays_behind_the_target_and_in_front_of_walls()
    {
        using var engine = TestEngine.Create();
        var target = new GameObject("target").Transform;
        var cam = new GameObject("camera").AddComponent<ThirdPersonCamera>(c =>
        {
            c.Target = target;
            c.Distance = 10f;
        });
        engine.Frames(2);
        Vector3 open = cam.Transform.Position;
        Assert.True(open.Z < -8f, $"camera at {open}");

        Box("wall behind", new Vector3(0, 3, -4), new Vector3(20, 10, 1));
        engine.Frames(60);
        Assert.True(cam.Transform.Position.Z > -3.5f, $"camera at {cam.Transform.Position}");
    }

    private static void Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>(b => b.Size = size);
    }
}
