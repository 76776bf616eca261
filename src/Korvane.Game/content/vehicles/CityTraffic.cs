using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.Effects;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Content.Vehicles;

/// <summary>
/// The city's vehicles as the game uses them: civilian cars that drive the lanes with the traffic
/// kit and die of 50 hit points into a wreck and a star; enemy vehicles that drive the lanes too
/// until the player comes near, then chase and ram, tougher and marked on the mini-map; and route
/// enemies that patrol a level's route with the path-follow kit, holding for what stands in their
/// way and ramming the player.
/// </summary>
public static class CityTraffic
{
    public const int EnemyHealth = 120;

    public static readonly Color EnemyMarker = Color.FromHex("#FF6A2A");

    /// <summary>Beyond this a traffic vehicle's wheels (the heaviest of its parts) are not drawn.</summary>
    public const float WheelDrawDistance = 60f;

    public static GameObject CivilianCar(int kind, ActorEffects effects)
    {
        GameObject car = CityVehicles.Civilian(kind);
        FarWheels(car);
        car.AddComponent<Rigidbody>(b => b.Mass = 1200f);
        car.AddComponent<AIVehicle>();
        car.AddComponent<DriverSteering>();
        car.AddComponent<DestroySceneObject>(d =>
        {
            d.vehicle = true;
            d.myRoot = car;
            d.myBody = BodyOf(car);
            d.destroyedCar = effects.CivilianWrecks[((kind % 3) + 3) % 3];
            d.pickUpObject = effects.Pickups[0];
        });
        car.AddComponent<RamDamage>();
        car.AddComponent<VehicleClearance>(c => c.puff = effects.Puff);
        car.AddComponent<PopulationMember>();
        return car;
    }

    public static GameObject EnemyCar(int kind, ActorEffects effects)
    {
        GameObject car = Enemy(kind, effects);
        car.AddComponent<Rigidbody>(b => b.Mass = 2200f);
        car.AddComponent<AIVehicle>(v => v.maxSpeed = 12f);
        car.AddComponent<DriverSteering>();
        car.AddComponent<RoadUser>(r => r.Enabled = false);
        car.AddComponent<EnemyVehicleChase>();
        car.AddComponent<VehicleClearance>(c => c.puff = effects.Puff);
        car.AddComponent<PopulationMember>();
        return car;
    }

    /// <summary>An enemy that patrols a route (a custom spawner starts it); it never leaves it, whatever the distance.</summary>
    public static GameObject RouteEnemy(int kind, ActorEffects effects)
    {
        GameObject car = Enemy(kind, effects);
        car.Name = kind % 2 == 1 ? "RouteTruck" : "RouteJeep";
        car.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 2200f;
            b.IsKinematic = true;
        });
        car.AddComponent<SplineMover>(m =>
        {
            m.speed = 9f;
            m.loopType = RouteEnd.Loop;
            m.yawOnly = true;
        });
        car.AddComponent<PatrolDriving>();
        car.GetComponent<DestroySceneObject>()!.clearDistance = float.MaxValue;
        return car;
    }

    private static GameObject Enemy(int kind, ActorEffects effects)
    {
        GameObject car = CityVehicles.Enemy(kind);
        FarWheels(car);

        // Where no body is dynamic there is no collision: this trigger feels the player instead.
        BoxCollider body = car.GetComponent<BoxCollider>()!;
        ModelKit.Box(car, body.Size + new Vector3(0.6f, 0.2f, 0.8f), body.Center, trigger: true);
        car.AddComponent<EnemyRam>();
        car.AddComponent<DestroySceneObject>(d =>
        {
            d.vehicle = true;
            d.isEnemyVehicle = true;
            d.carHealth = EnemyHealth;
            d.myRoot = car;
            d.myBody = BodyOf(car);
            d.destroyedCar = effects.EnemyWrecks[kind % 2];
            d.pickUpObject = effects.Pickups[1];
        });
        car.AddComponent<RamDamage>();
        car.AddComponent<MiniMapMarker>(m =>
        {
            m.Color = EnemyMarker;
            m.Icon = UiIcon.None;
            m.Size = 12f;
        });
        return car;
    }

    private static void FarWheels(GameObject vehicle)
    {
        foreach (Renderer r in vehicle.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (r.GameObject.Name == "Spin")
            {
                // The body's shadow covers the wheels' own.
                r.DrawDistance = WheelDrawDistance;
                r.CastShadows = false;
            }
        }
    }

    private static Renderer? BodyOf(GameObject vehicle) => vehicle.Transform.Find("Body")?.GameObject.GetComponent<Renderer>();
}
