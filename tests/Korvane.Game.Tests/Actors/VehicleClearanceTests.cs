/*
 * Checks that a crashed car and a car stuck behind an obstacle are both taken out of the scene and
 * out of the vehicle count. Road lays a straight chain of nodes, and Car puts a counted civilian
 * car on one of them, facing the next. The tests then crash the car or block its lane and let time
 * pass.
 */
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.Vehicles;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Actors;

/// <summary>Wrecks and cars that gave up do not jam the lanes for good.</summary>
public sealed class VehicleClearanceTests
{
    [Fact]
    public void A_wrecked_car_is_taken_away_once_it_has_lain_still_for_five_seconds()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        Node[] road = Road();
        AIVehicle car = Car(rig, road, 3);
        rig.Seconds(1);
        car.Crash(new Vector3(0f, 3000f, 9000f));
        rig.Seconds(4.5);
        Assert.True(car.GameObject.ActiveSelf, "a wreck lies a while before it goes");
        Assert.Equal(1, rig.Ai.currentVehicles);
        // The wait is longer than five seconds because the time starts once the wreck lies still,
        // not at the crash.
        rig.Seconds(8);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.Equal(0, rig.Ai.currentVehicles);
        // Taking the wreck away must not score.
        Assert.Equal(0, rig.Game.totalScore);
    }

    [Fact]
    public void A_car_that_gives_up_on_a_blocked_lane_leaves_when_no_one_sees_it()
    {
        using var rig = new ActorRig(RunMode.Free);
        rig.Begin();
        Node[] road = Road();
        AIVehicle car = Car(rig, road, 2);
        var block = new GameObject("Block");
        // Node 5 lies at x = 0, 60 units ahead of the car at node 2. The box is 8 long across the
        // road and reaches from z = -5.75 to 2.25.
        block.Transform.Position = road[5].Transform.Position + new Vector3(0f, 0f, -1.75f);
        block.AddComponent<BoxCollider>(c => (c.Size, c.Center) = (new Vector3(2f, 2f, 8f), new Vector3(0f, 1f, 0f)));
        // Stops at the first give-up, or after 1800 frames, in which case the next check fails.
        for (int f = 0; f < 60 * 30 && car.GiveUps == 0; f++)
        {
            rig.Frames(1);
        }

        Assert.Equal(1, car.GiveUps);
        rig.Frames(2);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.Equal(0, rig.Ai.currentVehicles);
    }

    private static AIVehicle Car(ActorRig rig, Node[] road, int at)
    {
        GameObject car = ObjectPool.Spawn(CityTraffic.CivilianCar(0, new ActorEffects()), road[at].Transform.Position + new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
        // No spawner is at work here, so the car is counted in by hand; without this the checks on
        // currentVehicles would have nothing to follow.
        rig.Ai.CountIn(car.GetComponent<PopulationMember>()!, PopulationKind.Vehicle);
        AIVehicle driver = car.GetComponent<AIVehicle>()!;
        // Far more than the 200 units of road, so distance cannot be what removes the car.
        car.GetComponent<DestroySceneObject>()!.clearDistance = 5000f;
        driver.currentNode = road[at].Transform;
        driver.wayMove = AIVehicle.TowardsNext;
        // Reads the node after the start, so at may be 9 at most on a road of eleven nodes.
        car.Transform.LookAt(road[at + 1].Transform.Position);
        return driver;
    }

    private static Node[] Road()
    {
        var nodes = new List<Node>();
        // Steps of 20 from -100 to 100 give eleven nodes, with node 5 at the origin.
        for (float x = -100f; x <= 100f; x += 20f)
        {
            var go = new GameObject("Node") { Layer = 10 };
            go.Transform.Position = new Vector3(x, 0.3f, 0f);
            go.AddComponent<SphereCollider>(c => (c.Radius, c.IsTrigger) = (0.3f, true));
            nodes.Add(go.AddComponent<Node>());
        }

        // Linking takes a second pass because a node's successor does not exist yet while the node
        // is made. Both ends of the road get null.
        for (int i = 0; i < nodes.Count; i++)
        {
            nodes[i].nextNode = i + 1 < nodes.Count ? nodes[i + 1].Transform : null;
            nodes[i].previousNode = i > 0 ? nodes[i - 1].Transform : null;
        }

        return [.. nodes];
    }
}
