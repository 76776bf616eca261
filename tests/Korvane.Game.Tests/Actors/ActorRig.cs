using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Core;
using Korvane.Game.Tests.Gameplay;
using Korvane.Platform.Hosting;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Settings;

namespace Korvane.Game.Tests.Actors;

/// <summary>The run's mode as the stored settings hand it to the game manager.</summary>
public enum RunMode
{
    Career,
    Free,
    Survival,
}

/// <summary>
/// The gameplay rig with the city's bookkeeping on top: the payout of defeats on the game manager's
/// object, a population controller whose player is the robot, and flat walkable ground (400 m a
/// side around the origin) with a navigation grid.
/// </summary>
internal sealed class ActorRig : IDisposable
{
    public ActorRig(RunMode mode = RunMode.Free, int level = 1, Action<SettingsStore>? settings = null)
    {
        Gameplay = new GameplayRig(settings: s =>
        {
            GameplayRig.Career(s, level);
            s.SetInt("FreeMode", mode == RunMode.Free ? 1 : 0);
            s.SetInt("SurvivalMode", mode == RunMode.Survival ? 1 : 0);
            settings?.Invoke(s);
        });
        Payout = Game.GameObject.GetComponent<KillPayout>()!;
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2000f, 2f, 2000f);
            c.Center = new Vector3(0f, -1f, 0f);
        });
        var grid = new NavGrid(new Vector2(-200f, -200f), new Vector2(200f, 200f), 1f);
        grid.PaintRect(new Vector2(-200f, -200f), new Vector2(200f, 200f), NavArea.Walkable);
        Engine.GetSystem<NavigationSystem>().SetGrid(grid);
        Ai = new GameObject("AIController").AddComponent<AIContoller>(a =>
        {
            a.showStatus = false;
            a.player = Gameplay.Robot.Transform;
        });
    }

    public GameplayRig Gameplay { get; }

    public Engine Engine => Gameplay.Engine;

    public GameManager Game => Gameplay.Game;

    public KillPayout Payout { get; }

    public AIContoller Ai { get; }

    public GameObject Robot => Gameplay.Robot;

    /// <summary>A bare enemy human as the spawner would count it: a hit-point record (an enemy's when <paramref name="record"/>) and its end.</summary>
    public GameObject Enemy(Vector3 at, bool objective = false, bool record = true, bool counted = true)
    {
        var enemy = new GameObject("Enemy") { Tag = "Enemy" };
        enemy.Transform.Position = at;
        enemy.AddComponent<DamageManager>(d => d.isEnemy = record);
        enemy.AddComponent<EnemyDestroyer>(d => d.isObjectiveEnemy = objective);
        PopulationMember member = enemy.AddComponent<PopulationMember>();
        if (counted)
        {
            Ai.CountIn(member, PopulationKind.EnemyHuman);
        }

        return enemy;
    }

    /// <summary>A bare city vehicle as the spawner would count it, with its wreck and pickup templates.</summary>
    public DestroySceneObject Vehicle(Vector3 at, GameObject wreck, GameObject pickup, bool enemy = false, bool objective = false)
    {
        var car = new GameObject("Car") { Tag = enemy ? "VehicleEnemy" : "Vehicle" };
        car.Transform.Position = at;
        DestroySceneObject d = car.AddComponent<DestroySceneObject>(d =>
        {
            d.vehicle = true;
            d.isEnemyVehicle = enemy;
            d.isObjectiveEnemy = objective;
            d.destroyedCar = wreck;
            d.pickUpObject = pickup;
            d.myRoot = car;
        });
        Ai.CountIn(car.AddComponent<PopulationMember>(), enemy ? PopulationKind.EnemyVehicle : PopulationKind.Vehicle);
        return d;
    }

    /// <summary>Lets the game manager read the mode, and accepts a career level's mission.</summary>
    public void Begin()
    {
        Gameplay.Frames(2);
        if (!Game.isFreeMode && !Game.isSurvivalMode)
        {
            Game.DeactiveMissionDialog();
        }
    }

    public void Frames(int count) => Gameplay.Frames(count);

    public void Seconds(double seconds) => Gameplay.Seconds(seconds);

    public void Dispose() => Gameplay.Dispose();
}
