/*
 * Drives park animals, a running hen and a clown through simulated time and checks when their
 * visible state changes. Each test builds its own ActorRig, so a test's objects live in a fresh
 * world that is disposed at its end. The animal tests get a dog with three known waypoints from
 * the Dog helper, while the hen and the clown come straight from CityPeople. Timed checks sit just
 * before and just after the expected moment, so the order and length of the waits is part of what
 * they prove.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.People;
using Korvane.Platform.Animation;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Actors;

/// <summary>Park animals, the running hen and the clown.</summary>
public sealed class AnimalTests
{
    [Fact]
    public void A_wanderer_never_heads_for_the_same_waypoint_twice_in_a_row()
    {
        using var rig = new ActorRig();
        MyAnimalController dog = Dog(rig, out _);
        Transform? last = null;
        var seen = new HashSet<Transform>();
        // With three waypoints, 300 draws make it practically certain that all three turn up, so
        // the count at the end also catches a choice that merely alternates between two.
        for (int i = 0; i < 300; i++)
        {
            Transform next = dog.GetRandomSpawnPoint()!;
            Assert.NotSame(last, next);
            seen.Add(next);
            last = next;
        }

        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_hit_animal_runs_at_four_times_its_speed_for_5_s_and_a_second_hit_does_not_put_off_the_first_calm_down()
    {
        using var rig = new ActorRig();
        MyAnimalController dog = Dog(rig, out GameObject smoke);
        rig.Frames(2);
        NavAgent agent = dog.agent!;
        Animator animator = dog.myanim!;
        // The run speed is derived from the walk speed: 1.3 x 4 = 5.2.
        Assert.Equal(1.3f, dog.WalkSpeed, 4);
        Assert.Equal(5.2f, dog.RunSpeed, 4);

        dog.GetComponent<AnimalCharacterDamage>()!.ApplyDamage();
        Assert.Equal((5.2f, 2f), (agent.Speed, animator.Speed));
        Assert.True(smoke.ActiveSelf);
        rig.Seconds(1.1);
        Assert.False(smoke.ActiveSelf);

        // The second hit lands 3.0 s after the first (1.1 + 1.9). At 4.9 s the dog still runs and
        // at 5.1 s it walks, so the 5 s count from the first hit; a restarted timer would keep it
        // running until 8 s.
        rig.Seconds(1.9);
        dog.AiHit();
        rig.Seconds(1.9);
        Assert.Equal(5.2f, agent.Speed, 4);
        rig.Seconds(0.2);
        Assert.Equal((1.3f, 1f), (agent.Speed, animator.Speed));
    }

    [Theory]
    [InlineData("Building", 12f)]
    [InlineData("Fountain", 12f)]
    [InlineData(null, 25f)]
    public void A_hen_shows_after_one_and_three_quarter_seconds_runs_and_goes_two_seconds_after_a_crash_or_at_25(string? obstacle, float gone)
    {
        using var rig = new ActorRig();
        GameObject template = CityPeople.RunningHen();
        GameObject hen = ObjectPool.Spawn(template, new Vector3(0f, 0.05f, -100f), Quaternion.Identity);
        var run = hen.GetComponent<HenRun>()!;
        rig.Seconds(1.7);
        Assert.False(run.gfx!.ActiveSelf);
        Assert.False(run.startRun);
        rig.Seconds(0.1);
        Assert.True(run.gfx.ActiveSelf && run.startRun);
        rig.Seconds(1);
        Assert.True(hen.Transform.Position.Z > -99.5f, "the hen runs forward");

        if (obstacle is not null)
        {
            // The hen has already lived 1.7 + 0.1 + 1 = 2.8 s, so the wall appears 10 s after the
            // spawn, its near face 0.35 m ahead of her. The crash is then almost immediate, which
            // gives the expected end at 12 s.
            rig.Seconds(10 - 2.8);
            var wall = new GameObject("Wall") { Tag = obstacle };
            wall.Transform.Position = hen.Transform.Position + new Vector3(0f, 0f, 0.6f);
            wall.AddComponent<BoxCollider>(c => (c.Size, c.Center) = (new Vector3(8f, 3f, 0.5f), new Vector3(0f, 1.5f, 0f)));
        }

        // Brings the clock to 0.15 s before the expected end, whichever case runs: 11.85 s with an
        // obstacle, 24.85 s without. The next wait passes the end by the same margin.
        rig.Seconds(gone - 0.15 - (obstacle is null ? 2.8 : 10));
        Assert.True(hen.ActiveSelf);
        rig.Seconds(0.3);
        Assert.False(hen.ActiveSelf);
    }

    [Fact]
    public void A_clown_hit_by_a_bullet_and_touched_by_the_player_in_the_same_second_reacts_twice()
    {
        using var rig = new ActorRig();
        rig.Begin();
        GameObject clown = CityPeople.ParkClown().Clone(new Vector3(0f, 0f, 20f), Quaternion.Identity);
        var reactor = clown.GetComponent<Clown_Reactor>()!;
        rig.Frames(2);

        var bullet = new GameObject("Bullet") { Tag = "Bullet" };
        bullet.Transform.Position = new Vector3(0f, 1f, 15f);
        bullet.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
        // At 12 m/s the bullet covers 6 m in the half second that follows, enough for the 5 m to
        // the clown; without gravity it stays at a height of 1 m.
        bullet.AddComponent<Rigidbody>(b => (b.Mass, b.UseGravity) = (0.05f, false)).Velocity = new Vector3(0f, 0f, 12f);
        rig.Seconds(0.5);
        Assert.Equal(1, reactor.Reactions);

        // The touch comes at most 0.8 s after the shot was fired, so a reaction that blocked
        // others for a second would leave the count at 1.
        rig.Robot.Transform.Position = new Vector3(0f, 0f, 19f);
        rig.Seconds(0.3);
        Assert.Equal(2, reactor.Reactions);
        Assert.True(clown.GetComponent<Animator>()!.IsInState("React"));
    }

    /// <summary>
    /// Clones the park dog and replaces its waypoints with three known ones, 20 m apart. No frame
    /// has run when it returns, so a test that reads the agent or the animator runs frames first.
    /// </summary>
    private static MyAnimalController Dog(ActorRig rig, out GameObject smoke)
    {
        var points = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("Waypoint" + i);
            p.Transform.Position = new Vector3(20f * i, 0f, 30f);
            points[i] = p.Transform;
        }

        GameObject dog = CityPeople.ParkDog().Clone(new Vector3(0f, 0f, 20f), Quaternion.Identity);
        MyAnimalController mind = dog.GetComponent<MyAnimalController>()!;
        mind.waypoints = points;
        smoke = mind.smoke!;
        return mind;
    }
}
