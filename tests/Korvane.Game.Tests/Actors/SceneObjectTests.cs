/*
 * Checks how vehicles and pedestrians leave the world and what each way of leaving does to the
 * score, the live counts and the object pools. Each test begins a rig, builds or spawns its
 * subject, then applies damage, hiding or a camera turn and runs frames so that the effects can
 * settle. Those that check the population counts need the subject entered there first, since the
 * tests watch the count being given back. Pool TakenCount values show whether wrecks, pickups and
 * replacements are still out in the world.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Core;
using Korvane.Platform.Animation;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Tests.Actors;

/// <summary>Destructible traffic and pedestrians: wrecks, pickups, replacements, and the far-and-unseen clean-up.</summary>
public sealed class SceneObjectTests
{
    [Fact]
    public void A_destroyed_vehicle_leaves_one_wreck_and_one_pickup_asks_for_a_replacement_and_goes()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        GameObject wreck = GameObject.NewTemplate("Wreck");
        GameObject pickup = GameObject.NewTemplate("Star");
        GameObject template = GameObject.NewTemplate("RouteCar");
        template.Tag = "VehicleEnemy";
        template.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        template.AddComponent<DestroySceneObject>(d => (d.vehicle, d.isEnemyVehicle, d.destroyedCar, d.pickUpObject) = (true, true, wreck, pickup));
        var point = new GameObject("SpawnPoint");
        point.Transform.Position = new Vector3(5f, 0f, 5f);
        CustomEnemySpawner spawner = new GameObject("Spawner").AddComponent<CustomEnemySpawner>(s =>
        {
            s.Enemies = [template];
            s.spawnPoints = [point.Transform];
            // With a limit of one, a second car can appear only as the replacement for the one
            // destroyed below.
            s.maxEnemiesToSpawnAtaTime = 1;
        });
        rig.Frames(1);
        // The pool is shared per template, so this is where the spawner's cars are counted.
        ObjectPool cars = ObjectPool.Shared(template);
        DestroySceneObject car = Assert.Single(Korvane.Platform.Objects.GameObject.FindObjectsOfType<DestroySceneObject>());
        Assert.Equal(1, spawner.counter);

        // The car starts with 50 health, so 49 leaves it alive with 1.
        car.ReduceHealth(49);
        Assert.Equal(1, car.carHealth);
        car.ReduceHealth(1000);
        // Hits a car that is already dead. The single payout, wreck and pickup checked below show
        // that this blow adds nothing.
        car.ReduceHealth(1000);

        // The replacement comes at once, while the dead one is still there until the frame ends.
        Assert.Equal((1, 2), (spawner.counter, cars.TakenCount));
        rig.Frames(2);

        Assert.Equal(KillPayout.VehicleFreePoints, rig.Game.totalScore);
        Assert.Equal(1, ObjectPool.Shared(wreck).TakenCount);
        Assert.Equal(1, ObjectPool.Shared(pickup).TakenCount);
        // Back from two to one: the dead car has returned to its pool and only the replacement is
        // out.
        Assert.Equal(1, cars.TakenCount);
        Assert.False(car.GameObject.ActiveSelf);

        // The wreck burns out after 2 s; the pickup stays in the world.
        rig.Seconds(2.1);
        Assert.Equal(0, ObjectPool.Shared(wreck).TakenCount);
        Assert.Equal(1, ObjectPool.Shared(pickup).TakenCount);
    }

    [Fact]
    public void Walkers_hidden_while_the_player_flies_stay_counted_and_come_back_as_they_were()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        var switcher = new GameObject("All Audio Sources").AddComponent<Object_on_off_handling>();
        GameObject walker = ObjectPool.Spawn(Korvane.Game.Content.People.CityPeople.Pedestrian(1), new Vector3(10f, 0f, 10f), Quaternion.Identity);
        rig.Ai.CountIn(walker.GetComponent<PopulationMember>()!, PopulationKind.Pedestrian);
        rig.Frames(2);

        // The argument is the state wanted, so false hides the walkers and true shows them again.
        switcher.ObjectOff(false);
        rig.Frames(2);
        Assert.False(walker.ActiveSelf);
        // Being hidden must not look like being removed: the walker is inactive, yet its place in
        // the count is kept.
        Assert.Equal(1, rig.Ai.currentHumans);

        switcher.ObjectOff(true);
        rig.Frames(2);
        Assert.True(walker.ActiveSelf);
        Assert.Equal(1, rig.Ai.currentHumans);

        // Its end still gives the count back, once.
        ObjectPool.Release(walker);
        rig.Frames(1);
        Assert.Equal(0, rig.Ai.currentHumans);
    }

    [Fact]
    public void Pedestrian_damage_reaches_only_pedestrians_and_vehicle_damage_only_vehicles()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        var walker = new GameObject("Walker") { Tag = "Human" };
        walker.AddComponent<Animator>(a => a.Controller = Korvane.Game.Content.People.Humanoid.Walker);
        DestroySceneObject person = walker.AddComponent<DestroySceneObject>(d => (d.human, d.myRoot) = (true, walker));
        rig.Ai.CountIn(walker.AddComponent<PopulationMember>(), PopulationKind.Pedestrian);
        rig.Frames(1);

        // Vehicle damage must pass a pedestrian by. The 29 that follows leaves 1 of 30, which it
        // could not do if any of the 1000 had counted.
        person.ReduceHealth(1000);
        person.ReduceCivilianHelth(29);
        Assert.Equal(1, person.humanHealth);
        Assert.Equal(1, rig.Ai.currentHumans);

        person.ReduceCivilianHelth(1);
        rig.Frames(5);
        // The count is given back at death, while the body is still in the scene playing its death
        // animation.
        Assert.Equal(0, rig.Ai.currentHumans);
        Assert.True(walker.GetComponent<Animator>()!.IsInState("Death"));
        Assert.False(person.destroyedOnce);
        // The body must outlast this wait and be gone 0.3 s later, which brackets its removal from
        // both sides.
        rig.Seconds(2.3);
        Assert.False(walker.IsDestroyed);
        rig.Seconds(0.3);
        Assert.True(walker.IsDestroyed);
        Assert.Equal(0, rig.Game.totalScore);
    }

    [Fact]
    public void A_far_vehicle_stays_while_a_camera_sees_it_and_goes_without_score_once_none_does()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        rig.Robot.Transform.Position = Vector3.Zero;
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0f, 2f, 0f);
        camera.AddComponent<Camera>(c => c.FarClip = 1000f);
        // At 200 m the car is far from the robot but still inside the camera's 1000 m far clip,
        // and straight ahead of it.
        DestroySceneObject car = rig.Vehicle(new Vector3(0f, 0f, 200f), GameObject.NewTemplate("Wreck"), GameObject.NewTemplate("Star"), enemy: true);
        var body = new GameObject("Body", car.GameObject);
        // The vehicle needs a body renderer with a real mesh, since IsVisible on it tells whether
        // a camera sees the car.
        car.myBody = body.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.CreateBox(new Vector3(2f, 1.5f, 4f));
            r.Materials = [new Material(Color.Red, "paint")];
        });
        rig.Seconds(1);
        Assert.False(car.GameObject.IsDestroyed);
        Assert.True(car.myBody.IsVisible);
        Assert.Equal(1, rig.Ai.currentVehiclesEnemies);

        // Only the view changes here; the distance stays the same. The removal can therefore be
        // put down to the car no longer being seen.
        camera.Transform.Rotation = Orientation.Euler(0f, 180f, 0f);
        rig.Frames(3);

        Assert.True(car.GameObject.IsDestroyed);
        Assert.Equal(0, rig.Ai.currentVehiclesEnemies);
        // Being cleared away gives the count back but pays nothing, unlike being destroyed by
        // damage.
        Assert.Equal(0, rig.Game.totalScore);
    }
}
