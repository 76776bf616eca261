using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Core;
using Korvane.Game.Scenes;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Settings;

namespace Korvane.Game.Tests.Actors;

/// <summary>
/// The player's powers and its vehicle's rams on the city's own members in "GamePlay" (free mode,
/// the spawner stopped so only the members placed here are about): each hit reaches the member's
/// record by its own operation, and each defeat pays once.
/// </summary>
public sealed class PlayerHitsOnTheCityTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void The_ground_pound_defeats_the_soldiers_and_wrecks_the_cars_in_reach_and_pays_each_once()
    {
        using var city = new QuietCity();
        GameObject near = city.Place(city.Ai.humansEnemyTemplates[0], PopulationKind.EnemyHuman, 7f);
        GameObject other = city.Place(city.Ai.humansEnemyTemplates[1], PopulationKind.EnemyHuman, -9f);
        GameObject far = city.Place(city.Ai.humansEnemyTemplates[0], PopulationKind.EnemyHuman, 45f);
        GameObject car = city.Place(city.Ai.vehiclesTemplates[0], PopulationKind.Vehicle, -16f);
        GameObject pedestrian = city.Place(city.Ai.humansTemplates[0], PopulationKind.Pedestrian, 4f);
        city.Seconds(0.2);

        city.Press(Key.Q);
        city.Seconds(2.5);

        Assert.False(near.ActiveInHierarchy);
        Assert.False(other.ActiveInHierarchy);
        Assert.True(far.ActiveInHierarchy);
        Assert.True(car.GetComponent<DestroySceneObject>()!.IsDead);

        // Whatever reaches a pedestrian is only a vehicle's damage, which is not theirs to take.
        Assert.True(pedestrian.ActiveInHierarchy);
        Assert.Equal(1, city.Ai.CountOf(PopulationKind.EnemyHuman));
        Assert.Equal(0, city.Ai.CountOf(PopulationKind.Vehicle));
        Assert.Equal(1, city.Ai.CountOf(PopulationKind.Pedestrian));

        // Two kills towards the ad countdown; two soldiers at 300 + 200 and a car at 100.
        Assert.Equal(2, city.Game.temp);
        Assert.Equal((2 * 500) + 100, city.Game.totalScore);
    }

    [Fact]
    public void The_kick_shock_wave_defeats_the_soldier_ahead()
    {
        using var city = new QuietCity();
        GameObject soldier = city.Place(city.Ai.humansEnemyTemplates[0], PopulationKind.EnemyHuman, 6f);
        city.Seconds(0.2);

        city.Press(Key.E);
        city.Seconds(3);

        Assert.False(soldier.ActiveInHierarchy);
        Assert.Equal(0, city.Ai.CountOf(PopulationKind.EnemyHuman));
        Assert.Equal(500, city.Game.totalScore);
    }

    [Fact]
    public void The_lion_claw_defeats_a_soldier_in_reach()
    {
        using var city = new QuietCity();
        city.Press(Key.Digit4);
        city.Seconds(3);
        Transform lion = city.Game.LionPlayer!.Transform;
        Assert.True(city.Game.LionPlayer.ActiveInHierarchy);
        GameObject soldier = city.PlaceAt(city.Ai.humansEnemyTemplates[0], PopulationKind.EnemyHuman, lion.Position + (lion.Forward * 1.6f));
        city.Seconds(0.1);

        city.Press(Key.Q);
        city.Seconds(2.5);

        Assert.False(soldier.ActiveInHierarchy);
        Assert.Equal(500, city.Game.totalScore);
    }

    [Fact]
    public void The_bus_at_speed_runs_down_a_soldier_and_wrecks_a_parked_car_and_pushing_past_slowly_hurts_neither()
    {
        using var city = new QuietCity();
        city.Game.TransformToCar();
        city.Seconds(4.5);
        CarController bus = city.Game.vehiclePlayer[0].GetComponent<CarController>()!;
        Assert.True(bus.GameObject.ActiveInHierarchy);

        // Slowly into a soldier and a parked car on the long street through the centre (x = 2).
        float front = -560f + (bus.GetComponent<BoxCollider>()!.Size.Z * 0.5f);
        GameObject slowSoldier = city.PlaceAt(city.Ai.humansEnemyTemplates[0], PopulationKind.EnemyHuman, new Vector3(2f, 0f, front + 1.5f));
        GameObject slowCar = city.PlaceAt(city.Ai.vehiclesTemplates[0], PopulationKind.Vehicle, new Vector3(2f, 0.5f, front + 4f));
        slowSoldier.GetComponent<EnemyHumanController>()!.Enabled = false;
        city.Drive(bus, new Vector3(2f, 0.05f, -560f), 8f);
        Vector3 carAt = slowCar.Transform.Position;
        city.Seconds(4);
        // The traffic's cars are driven kinematic bodies: the bus stops against it.
        float half = front + 560f;
        Assert.True(bus.Transform.Position.Z + half > carAt.Z - (slowCar.GetComponent<BoxCollider>()!.Size.Z * 0.5f) - 0.3f, "the bus did not reach the car");
        Assert.True(slowSoldier.ActiveInHierarchy);
        Assert.False(slowCar.GetComponent<DestroySceneObject>()!.IsDead);
        ObjectPool.Release(slowSoldier);
        ObjectPool.Release(slowCar);
        city.Seconds(0.5);

        // At 60 km/h.
        GameObject soldier = city.PlaceAt(city.Ai.humansEnemyTemplates[0], PopulationKind.EnemyHuman, new Vector3(2f, 0f, -530f));
        GameObject car = city.PlaceAt(city.Ai.vehiclesTemplates[0], PopulationKind.Vehicle, new Vector3(2f, 0.5f, -480f));
        soldier.GetComponent<EnemyHumanController>()!.Enabled = false;
        city.Drive(bus, new Vector3(2f, 0.05f, -560f), 60f);
        city.Seconds(5);

        Assert.False(soldier.ActiveInHierarchy);
        Assert.True(car.GetComponent<DestroySceneObject>()!.IsDead);
        Assert.Equal(500 + 100, city.Game.totalScore);
    }

    /// <summary>"GamePlay" in free mode with its spawner off and the robot kept alive.</summary>
    private sealed class QuietCity : IDisposable
    {
        private readonly Engine _engine;

        public QuietCity()
        {
            var settings = SettingsStore.InMemory();
            settings.SetInt("CurrentLevel", 1);
            settings.SetInt("FreeMode", 1);
            _engine = new Engine(new EngineOptions { Scenes = GameScenes.CreateCatalog(), Settings = settings, Seed = 5, RethrowComponentExceptions = true });
            _engine.Scenes.Load(GamePlayScene.Name);
            _engine.RunFrame(Frame);
            Game = GameManager.instance!;
            Ai = AIContoller.manager!;
            Ai.GetComponentInChildren<CreateAI>()!.Enabled = false;
            CustomEnemySpawner.instance?.GameObject.SetActive(false);
            foreach (PopulationKind kind in new[] { PopulationKind.Pedestrian, PopulationKind.EnemyHuman, PopulationKind.Vehicle, PopulationKind.EnemyVehicle })
            {
                for (int i = Ai.Members(kind).Count - 1; i >= 0; i--)
                {
                    ObjectPool.Release(Ai.Members(kind)[i].GameObject);
                }
            }

            Game.thirdPerson!.MaxHealth = 1e9f;
            Game.thirdPerson.CurrentHealth = 1e9f;
            Seconds(0.5);
            Game.totalScore = 0;
        }

        public GameManager Game { get; }

        public AIContoller Ai { get; }

        /// <summary>A member taken from its pool on the robot's line, <paramref name="ahead"/> metres in front (behind when negative).</summary>
        public GameObject Place(GameObject template, PopulationKind kind, float ahead)
        {
            Transform robot = Game.robotPlayer!.Transform;
            return PlaceAt(template, kind, robot.Position + (robot.Forward * ahead));
        }

        public GameObject PlaceAt(GameObject template, PopulationKind kind, Vector3 at)
        {
            GameObject member = ObjectPool.Shared(template).Take(at, Quaternion.Identity);
            Ai.CountIn(member.GetComponent<PopulationMember>()!, kind);

            // A parked car: no lane to drive.
            if (member.GetComponent<AIVehicle>() is { } driver)
            {
                driver.Enabled = false;
            }

            return member;
        }

        /// <summary>Puts the vehicle at <paramref name="from"/> facing north at <paramref name="kmh"/>, the gas held just enough to keep it.</summary>
        public void Drive(CarController car, Vector3 from, float kmh)
        {
            car.Transform.SetPositionAndRotation(from, Quaternion.Identity);
            car.speed = kmh;
            car.maxSpeed = kmh;
            _engine.GetSystem<InputSystem>().InjectKey(Key.W, 30);
        }

        public void Press(Key key) => _engine.GetSystem<InputSystem>().InjectKey(key, 0.1);

        public void Seconds(double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds / Frame); i++)
            {
                _engine.RunFrame(Frame);
            }
        }

        public void Dispose() => _engine.Dispose();
    }
}
