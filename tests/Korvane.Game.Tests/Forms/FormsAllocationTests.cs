using Korvane.Game.Actors;
using Korvane.Game.Core;
using Korvane.Game.Scenes;
using Korvane.Platform.Hosting;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Aeroplane;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Objects;
using Korvane.Platform.Settings;

namespace Korvane.Game.Tests.Forms;

/// <summary>
/// Every form in play in the real "GamePlay" scene allocates nothing per frame once warmed up: the
/// bus up the long street, the flight over it, the helicopter's climb and the lion's walk.
/// </summary>
public sealed class FormsAllocationTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void Driving_flying_climbing_and_prowling_allocate_nothing_per_frame()
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt("FreeMode", 1);
        using var engine = new Engine(new EngineOptions { Scenes = GameScenes.CreateCatalog(), Settings = settings, RethrowComponentExceptions = true });
        engine.Scenes.Load(GamePlayScene.Name);
        Run(engine, 60);
        GameManager game = GameManager.instance!;
        game.DeactiveMissionDialog();
        InputSystem input = engine.GetSystem<InputSystem>();

        CarController car = game.vehiclePlayer[0].GetComponent<CarController>()!;
        game.TransformToCar();
        Run(engine, 300);
        game.TransformToFlyingCar();
        Run(engine, 90);
        game.ThrottleInput(0.5f);
        Assert.Equal(0, Measured(engine, "flying", warmUp: 480));
        Assert.True(game.flyingCarActive && game.vehiclePlayer[0].GetComponent<AeroplaneController>()!.Speed > 50f);

        game.TransformToCar();
        Run(engine, 300);
        game.TransformToRobot();
        Run(engine, 200);
        game.TransformToHeli();
        Run(engine, 120);
        input.InjectKey(Key.Space, 20);
        Assert.Equal(0, Measured(engine, "the helicopter", warmUp: 120));
        Assert.True(game.HeliPlayer!.Transform.Position.Y > 30f);

        game.TransformToOther();
        Run(engine, 300);
        game.TransformToLion();
        Run(engine, 120);
        input.InjectKey(Key.W, 20);
        float from = game.LionPlayer!.Transform.Position.Z;
        Assert.Equal(0, Measured(engine, "the lion", warmUp: 120));
        Assert.True(MathF.Abs(game.LionPlayer.Transform.Position.Z - from) > 20f);

        // Last, the bus the length of the street through the centre, from the south end at speed.
        game.TransformToOther();
        Run(engine, 120);
        game.TransformToCar();
        Run(engine, 300);
        // Its lane is cleared of traffic, which a bus at top speed would only crash into; the
        // people, soldiers and the other forms' runs keep the city's life in the measurement.
        AIContoller city = AIContoller.manager!;
        city.maxVehicles = 0;
        city.maxVehiclesEnemies = 0;
        foreach (PopulationKind kind in (ReadOnlySpan<PopulationKind>)[PopulationKind.Vehicle, PopulationKind.EnemyVehicle])
        {
            for (int i = city.Members(kind).Count - 1; i >= 0; i--)
            {
                ObjectPool.Release(city.Members(kind)[i].GameObject);
            }
        }

        if (CustomEnemySpawner.instance is { } patrols)
        {
            patrols.GameObject.SetActive(false);
        }

        Run(engine, 2);
        car.Transform.SetPositionAndRotation(new System.Numerics.Vector3(2f, 0.05f, -560f), System.Numerics.Quaternion.Identity);
        car.speed = car.maxSpeed;
        input.InjectKey(Key.W, 14);
        Assert.Equal(0, Measured(engine, "driving", warmUp: 480));
        Assert.True(car.speed > 200f && car.GroundedWheels == 4);
    }

    /// <summary>
    /// Bytes allocated over four seconds after a warm-up: the physics engine grows its pair tables
    /// as a form first passes through the traffic's path nodes, one and then two at a junction.
    /// </summary>
    private static long Measured(Engine engine, string what, int warmUp)
    {
        Run(engine, warmUp);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(engine, 240);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return bytes == 0 ? 0 : throw new Xunit.Sdk.XunitException($"{what}: {bytes} bytes in 240 frames");
    }

    private static void Run(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }
}
