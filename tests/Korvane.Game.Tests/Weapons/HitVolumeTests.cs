/*
 * Places tagged targets in trigger spheres, or moves one towards the other, and reads the damage
 * that arrives in DamageManager, CharacterProbe and DestroySceneObject. Each test creates an
 * Engine before its first object and then drives it with fixed frames of a sixtieth of a second
 * through Seconds. Volume and Sphere build the triggers, PowerRig.Target and Enemy the victims,
 * and Walker carries a victim through a volume. The hit counter keeps its state in the once flag,
 * while the shock wave shows that it is spent by being destroyed or by going back to its pool.
 */
using System.Numerics;
using Korvane.Game.Content.Effects;
using Korvane.Game.Effects;
using Korvane.Game.Weapons;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The trigger components that deal the damage of effect objects: the hit counter, the shock wave and the roar.</summary>
public sealed class HitVolumeTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void Two_enemies_entering_one_hit_counter_volume_only_the_first_takes_damage_and_the_volume_rearms_when_switched_off()
    {
        using var engine = NewEngine();
        GameObject volume = Volume("Kick", Vector3.Zero, 2f);
        DamageCounter counter = volume.AddComponent<DamageCounter>();
        // Both walk at 5 units per second towards the sphere of radius 2, and the first leads by 3
        // units, so it enters 0.6 s earlier. After 3 s both have passed through and left, yet the
        // flag must still be set.
        GameObject first = PowerRig.Target("First", "Enemy", new Vector3(-6f, -0.9f, 0f));
        GameObject second = PowerRig.Target("Second", "Enemy", new Vector3(-9f, -0.9f, 0f));
        DamageManager a = first.AddComponent<DamageManager>();
        DamageManager b = second.AddComponent<DamageManager>();
        Walk(first, new Vector3(5f, 0f, 0f));
        Walk(second, new Vector3(5f, 0f, 0f));

        Seconds(engine, 3);
        Assert.Equal([DamageCounter.Damage], a.Hits);
        Assert.Empty(b.Hits);
        Assert.True(counter.once);

        // Switching the volume off clears the flag at once, before another frame runs.
        volume.SetActive(false);
        Assert.False(counter.once);
        // Both targets are put inside while the volume is off. The walkers keep moving, but 0.2 s
        // takes them just 1 unit, which is still inside the radius.
        first.Transform.Position = second.Transform.Position = new Vector3(0f, -0.9f, 0f);
        engine.RunFrame(Frame);
        volume.SetActive(true);
        Seconds(engine, 0.2);
        // Which of the two is touched first is left open, so the sum is checked: one hit from the
        // first pass and one from the second.
        Assert.Equal(2, a.Hits.Count + b.Hits.Count);
    }

    /// <summary>
    /// The columns are the tag, whether the struck object holds the record itself, and whether
    /// damage is expected. The fourth row fails for want of an own record, the last two because of
    /// the tag.
    /// </summary>
    public static TheoryData<string, bool, bool> CounterTargets => new()
    {
        { "Enemy", true, true },
        { "Vehicle", true, true },
        { "Human", true, true },
        { "Enemy", false, false },
        { "Player", true, false },
        { "Untagged", true, false },
    };

    [Theory]
    [MemberData(nameof(CounterTargets))]
    public void Hit_volumes_and_the_shock_wave_hurt_tagged_targets_that_carry_their_own_record(string tag, bool ownRecord, bool hurt)
    {
        using var engine = NewEngine();
        DamageCounter counter = Volume("Claw", Vector3.Zero, 2f).AddComponent<DamageCounter>();
        // The wave stands 30 units from the counter, so each volume of radius 2 meets its own
        // target alone.
        GameObject wave = Volume("Wave", new Vector3(30f, 0f, 0f), 2f);
        wave.AddComponent<SuperSonicMode>();
        GameObject holder = new("Holder");
        holder.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        GameObject struck = PowerRig.Target("Struck", tag, new Vector3(0f, -0.9f, 0f), holder);
        GameObject struck2 = PowerRig.Target("Struck2", tag, new Vector3(30f, -0.9f, 0f));
        // Without an own record, the log goes on the parent that carries the body. It has to stay
        // empty, which shows that the counter does not look upward from the struck object.
        DamageManager record = ownRecord ? struck.AddComponent<DamageManager>() : holder.AddComponent<DamageManager>();
        DamageManager record2 = ownRecord ? struck2.AddComponent<DamageManager>() : new GameObject("Elsewhere").AddComponent<DamageManager>();

        Seconds(engine, 0.2);

        Assert.Equal(hurt ? [150] : [], record.Hits);
        Assert.Equal(hurt ? [150] : [], record2.Hits);
        Assert.Equal(hurt, counter.once);
        // This wave is not pooled, so its end shows as destruction. A wave that hurts nobody must
        // still exist.
        Assert.Equal(hurt, wave.IsDestroyed);
    }

    [Fact]
    public void The_shock_wave_ends_at_its_first_hit_so_the_enemy_behind_is_spared_and_a_wave_that_hits_nothing_ends_after_four_seconds()
    {
        using var engine = NewEngine();
        var template = GameObject.NewTemplate("Wave");
        Sphere(template, 1.5f);
        template.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        template.AddComponent<ForwardDrift>(d => d.Speed = 20f);
        template.AddComponent<SuperSonicMode>();
        // At 20 units per second the wave covers the 1.5 units from one enemy to the next in under
        // 0.1 s, so it must end promptly at its first hit to spare the second.
        DamageManager near = Enemy("Near", new Vector3(0f, -0.9f, 8f));
        DamageManager far = Enemy("Far", new Vector3(0f, -0.9f, 9.5f));
        // The bystander stands in front of both enemies. The wave passes it first and must neither
        // hurt it nor end there.
        DamageManager bystander = PowerRig.Target("Bystander", "Untagged", new Vector3(0f, -0.9f, 4f)).AddComponent<DamageManager>();
        var pool = new ObjectPool(template, 2);

        GameObject wave = pool.Take(Vector3.Zero, Quaternion.Identity);
        Seconds(engine, 1.5);
        Assert.Equal([150], near.Hits);
        Assert.Empty(far.Hits);
        Assert.Empty(bystander.Hits);
        Assert.False(pool.IsTaken(wave));

        // Half a turn sends the wave along −Z, away from the targets. The checks at 3.9 s and 4.1
        // s then bracket its end at four seconds.
        GameObject astray = pool.Take(new Vector3(0f, 0f, 0f), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f));
        Seconds(engine, 3.9);
        Assert.True(pool.IsTaken(astray));
        Seconds(engine, 0.2);
        Assert.False(pool.IsTaken(astray));
    }

    /// <summary>
    /// A character other than the player takes the 50000, and its record then gets nothing. Without
    /// a character, an own record is needed for a thousand to be dealt: on a vehicle it goes to the
    /// target and not to the record, on an enemy to both. The player is spared in each combination
    /// listed.
    /// </summary>
    public static TheoryData<string, string, string, int, int, int> RoarTargets => new()
    {
        // case, tag, receivers ("H" health, "D" own record, "s" target on the parent), record damage, DM, DSO
        { "pedestrian character", "Human", "H", 50000, 0, 0 },
        { "enemy character with a record", "Enemy", "HD", 50000, 0, 0 },
        { "enemy record in a destructible tree", "Enemy", "Ds", 0, 1000, 1000 },
        { "untagged record alone", "Untagged", "D", 0, 1000, 0 },
        { "target without a record", "Enemy", "s", 0, 0, 0 },
        { "vehicle with a record and a target", "Vehicle", "Ds", 0, 0, 1000 },
        { "vehicle character", "Vehicle", "H", 50000, 0, 0 },
        { "player with health", "Player", "HDs", 0, 0, 0 },
        { "player without health", "Player", "Ds", 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RoarTargets))]
    public void The_roar_crushes_characters_but_deals_vehicles_and_targets_only_a_thousand(string @case, string tag, string receivers, int recordDamage, int toRecord, int toTarget)
    {
        // The case name just labels the row in the test results.
        _ = @case;
        using var engine = NewEngine();
        Volume("Roar", Vector3.Zero, 3f).AddComponent<roardamage>();
        GameObject holder = new("Holder");
        holder.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        GameObject struck = PowerRig.Target("Struck", tag, new Vector3(0f, -0.9f, 0f), holder);
        CharacterProbe? character = receivers.Contains('H', StringComparison.Ordinal) ? struck.AddComponent<CharacterProbe>() : null;
        DamageManager? record = receivers.Contains('D', StringComparison.Ordinal) ? struck.AddComponent<DamageManager>() : null;
        DestroySceneObject? target = receivers.Contains('s', StringComparison.Ordinal) ? holder.AddComponent<DestroySceneObject>() : null;

        Seconds(engine, 0.2);

        // A receiver that the row did not create counts as empty or zero, so the expected columns
        // hold for absent and for spared receivers alike.
        Assert.Equal(recordDamage == 0 ? [] : [(recordDamage, true)], character?.Records ?? []);
        Assert.Equal(toRecord, record?.Total ?? 0);
        Assert.Equal(toTarget, target?.Total ?? 0);
    }

    /// <summary>
    /// Exceptions thrown inside components are passed on, so they fail the test.
    /// </summary>
    private static Engine NewEngine() => new(new EngineOptions { RethrowComponentExceptions = true });

    private static DamageManager Enemy(string name, Vector3 at) => PowerRig.Target(name, "Enemy", at).AddComponent<DamageManager>();

    /// <summary>A kinematic trigger sphere.</summary>
    private static GameObject Volume(string name, Vector3 at, float radius)
    {
        var volume = new GameObject(name);
        volume.Transform.Position = at;
        volume.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        Sphere(volume, radius);
        return volume;
    }

    private static void Sphere(GameObject go, float radius) => go.AddComponent<SphereCollider>(c =>
    {
        c.Radius = radius;
        c.IsTrigger = true;
    });

    private static void Walk(GameObject target, Vector3 velocity) => target.AddComponent<Walker>(w => w.Velocity = velocity);

    private static void Seconds(Engine engine, double seconds)
    {
        // The small tolerance absorbs rounding in the running sum, which could otherwise add a
        // frame: 0.2 s has to give 12 frames, not 13.
        for (double t = 0; t < seconds - 1e-9; t += Frame)
        {
            engine.RunFrame(Frame);
        }
    }

    /// <summary>Carries its kinematic body along at a steady velocity.</summary>
    private sealed class Walker : Component
    {
        public Vector3 Velocity;

        /// <summary>
        /// The target must already have a Rigidbody, since the lookup is used without a null check.
        /// </summary>
        protected override void FixedUpdate()
        {
            Rigidbody body = GetComponent<Rigidbody>()!;
            body.MovePosition(body.Transform.Position + (Velocity * Korvane.Platform.Timing.Time.DeltaTime));
        }
    }
}
