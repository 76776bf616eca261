/*
 * Checks the ground-pound's damage, its impact effect, the joystick's return and that an ordinary
 * landing hurts nobody. Most tests call MutantPunch directly, which strikes at once without
 * playing the animation; the last one goes through TriggerPunch and waits for the animation to
 * deal the blow. Damage is read from recording components placed on the targets, so a test can
 * tell which operation was called, how often and with what amount. Effects are found by the name
 * PunchImpact among the live EffectLifetime components.
 */
using System.Numerics;
using Korvane.Game.Content.Effects;
using Korvane.Game.Effects;
using Korvane.Game.Weapons;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The ground-pound: who it reaches, by which operation, and that only the power landing deals it.</summary>
public sealed class PunchTests
{
    /// <summary>
    /// Where the receivers sit (on the struck collider's object, or on its parent, which has the
    /// collider as a child), its tag and distance, and what each kind of receiver gets.
    /// </summary>
    public static TheoryData<string, string, string, float, int, int, int> Receivers => new()
    {
        // case, tag, receivers ("D" hit-point record, "S" destructible target, "H" character; lower case: on the parent), distance, DM, DSO, records
        { "enemy with its own record", "Enemy", "D", 12f, 1000, 0, 0 },
        { "vehicle part of a destructible car", "Vehicle", "s", 20f, 0, 1000, 0 },
        { "pedestrian character", "Human", "H", 5f, 0, 0, 1 },
        { "all three on one object", "Enemy", "DSH", 29f, 1000, 1000, 1 },
        { "player with a health, a record and a target", "Player", "HDS", 3f, 1000, 1000, 0 },
        { "player part of a vehicle with a record", "Player", "ds", 3f, 1000, 1000, 0 },
        { "character health on the parent only", "Untagged", "h", 8f, 0, 0, 0 },
        { "just out of reach", "Enemy", "DSH", 31f, 0, 0, 0 },
    };

    /// <summary>
    /// The rows at 29 and 31 bracket the reach. Target capsules have a radius of 0.5, so their near
    /// sides are at 28.5 and 30.5, and only the first is struck.
    /// </summary>
    [Theory]
    [MemberData(nameof(Receivers))]
    public void The_punch_reaches_each_kind_of_receiver_by_its_own_operation(string @case, string tag, string receivers, float distance, int toRecord, int toTarget, int records)
    {
        _ = @case;
        using var rig = new PowerRig(walking: false);
        // A single lower-case letter moves all of the row's receivers to the parent, so a row
        // cannot mix the two places.
        bool onParent = receivers.Any(char.IsLower);
        GameObject holder;
        GameObject struck;
        if (onParent)
        {
            holder = new GameObject("Holder");
            holder.Transform.Position = new Vector3(distance, 0f, 0f);
            holder.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            struck = PowerRig.Target("Struck", tag, new Vector3(distance, 0f, 0f), holder);
        }
        else
        {
            // Without a parent, the struck object and the holder are the same object, so the
            // receivers sit beside the collider.
            struck = holder = PowerRig.Target("Struck", tag, new Vector3(distance, 0f, 0f));
        }

        // Case is ignored here because it only tells where a receiver sits; the letter itself
        // tells which one to add.
        DamageManager? record = receivers.Contains('D', StringComparison.OrdinalIgnoreCase) ? holder.AddComponent<DamageManager>() : null;
        DestroySceneObject? target = receivers.Contains('S', StringComparison.OrdinalIgnoreCase) ? holder.AddComponent<DestroySceneObject>() : null;
        CharacterProbe? character = receivers.Contains('H', StringComparison.OrdinalIgnoreCase) ? holder.AddComponent<CharacterProbe>() : null;
        rig.Frames(2);

        rig.Shooting.MutantPunch();

        // A missing receiver counts as zero, just like one that was not hit. In the player row
        // with "HDS" the character is present, so its zero means that it was passed over.
        Assert.Equal(toRecord, record?.Total ?? 0);
        Assert.Equal(toTarget, target?.Total ?? 0);
        Assert.Equal(records, character?.Records.Count ?? 0);
        Assert.All(character?.Records ?? [], r => Assert.Equal((1000, true), r));
    }

    [Fact]
    public void A_target_with_several_colliders_in_reach_is_hit_once_per_collider()
    {
        using var rig = new PowerRig(walking: false);
        var car = new GameObject("Car") { Tag = "Vehicle" };
        car.Transform.Position = new Vector3(0f, 0f, 10f);
        car.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        // The parts stand at X 0, 1.5 and 3, all about 10 units away and well in reach. The car
        // has no collider of its own, so its three hits come from its three children.
        for (int i = 0; i < 3; i++)
        {
            PowerRig.Target("Part" + i, "Vehicle", new Vector3(i * 1.5f, 0f, 10f), car);
        }

        DestroySceneObject target = car.AddComponent<DestroySceneObject>();
        DamageManager record = car.AddComponent<DamageManager>();
        rig.Frames(2);

        rig.Shooting.MutantPunch();

        Assert.Equal([1000, 1000, 1000], target.Hits);
        Assert.Equal([1000, 1000, 1000], record.Hits);
    }

    [Fact]
    public void The_punch_lands_its_effect_under_the_robot_and_brings_the_joystick_back_after_a_second_and_a_half()
    {
        using var rig = new PowerRig(at: new Vector3(5f, 2f, -3f), walking: false);
        // The offset spawn point and the 40 degree turn would expose an effect left at the origin
        // or with no rotation.
        rig.Robot.Transform.Rotation = Orientation.Euler(0f, 40f, 0f);
        // MutantPunch is called without the button that normally hides the joystick, so the test
        // hides it by hand.
        rig.Joystick.SetActive(false);

        rig.Shooting.MutantPunch();
        rig.Frames(1);

        GameObject effect = Assert.Single(GameObject.FindObjectsOfType<EffectLifetime>(), e => e.Name == "PunchImpact").GameObject;
        Assert.Equal(rig.Robot.Transform.Position, effect.Transform.Position);
        Assert.Equal(40f, effect.Transform.EulerAngles.Y, 0.01f);
        // With the single frame above, this makes 85 frames, about 1.417 s, and the joystick must
        // still be hidden. Nine more frames reach about 1.567 s, so the two checks enclose the 1.5
        // s delay.
        rig.Seconds(1.4);
        Assert.False(rig.Joystick.ActiveSelf);
        rig.Seconds(0.15);
        Assert.True(rig.Joystick.ActiveSelf);
    }

    [Fact]
    public void Punch_effects_come_from_a_warm_pool_and_go_back_to_it_punch_after_punch()
    {
        using var rig = new PowerRig(walking: false);
        // Comparing by reference makes the set count distinct instances: a pooled clone seen five
        // times is one entry.
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 5; i++)
        {
            rig.Shooting.MutantPunch();
            rig.Frames(1);
            foreach (var e in GameObject.FindObjectsOfType<EffectLifetime>().Where(e => e.Name == "PunchImpact"))
            {
                seen.Add(e.GameObject);
            }

            // The wait must outlast the effect, so that it is back in the pool before the next
            // punch asks for one.
            rig.Seconds(3.2);
            Assert.DoesNotContain(GameObject.FindObjectsOfType<EffectLifetime>(), e => e.Name == "PunchImpact");
        }

        // One effect at a time, so one warm clone keeps coming back; nothing was destroyed and remade.
        GameObject only = Assert.Single(seen);
        Assert.False(only.IsDestroyed);
    }

    [Fact]
    public void An_ordinary_jump_lands_harmlessly_while_the_ground_pound_hurts_on_its_landing()
    {
        using var rig = new PowerRig();
        GameObject enemy = PowerRig.Target("Enemy", "Enemy", new Vector3(0f, 0f, 8f));
        DamageManager record = enemy.AddComponent<DamageManager>();
        // This rig walks, so the Space key below makes a real jump. The enemy stands 8 units off,
        // within the punch's reach, and would record a hit if the ordinary landing dealt one.
        rig.Frames(30);

        Engine.Current.GetSystem<InputSystem>().InjectKey(Key.Space, 0.1);
        Assert.True(rig.RunUntil(() => rig.Animator.IsInState("Land"), 3), "the jump lands");
        Assert.True(rig.RunUntil(() => rig.Animator.IsInState("Idle"), 3), "and the robot stands again");
        Assert.Empty(record.Hits);

        float pressed = rig.Now;
        rig.Shooting.TriggerPunch();
        Assert.True(rig.RunUntil(() => record.Hits.Count > 0, 3));
        Assert.Equal([1000], record.Hits);
        // The blow falls at the clip's 1.05 s key frame, with two frames of slack, so no later
        // than about 1.083 s after the press.
        Assert.InRange(rig.Now - pressed, 1.05f, 1.05f + (2f * (float)PowerRig.Frame));
        // Three more seconds let the animation play on, to show that the same punch does not
        // strike again.
        rig.Seconds(3);
        Assert.Equal([1000], record.Hits);
    }
}
