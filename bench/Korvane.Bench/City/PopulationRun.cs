using System.Diagnostics;
using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Core;
using Korvane.Game.Scenes;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Bench.City;

/// <summary>
/// "GamePlay" in free mode (its largest population) with the robot walking a loop of streets
/// round the city's heart at a brisk 7 m/s, kept alive, so the population is spawned ahead of it
/// and cleared behind it the whole time.
/// </summary>
internal static class PopulationRun
{
    public const double Frame = 1.0 / 60.0;
    public const float Pace = 7f;

    public static Engine Start(bool window, int scale = 1)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt("CurrentLevel", 1);
        settings.SetInt("FreeMode", 1);
        var engine = new Engine(new EngineOptions { Scenes = GameScenes.CreateCatalog(), Settings = settings, Seed = 7 });
        if (window)
        {
            engine.GetSystem<RenderSystem>();
            engine.GetSystem<UiSystem>();
            engine.GetSystem<FramePresenter>();
        }

        engine.Scenes.Load(GamePlayScene.Name);
        for (int i = 0; i < 3; i++)
        {
            engine.RunFrame(Frame);
        }

        GameManager game = GameManager.instance!;
        game.DeactiveMissionDialog();

        // Two minutes among enemies must not end the run.
        ThirdPersonController robot = game.thirdPerson!;
        robot.MaxHealth = 1e9f;
        robot.CurrentHealth = 1e9f;
        AIContoller ai = AIContoller.manager!;
        if (scale != 1)
        {
            engine.RunFrame(Frame);
            ai.maxVehicles *= scale;
            ai.maxVehiclesEnemies *= scale;
            ai.maxHumans *= scale;
            ai.maxHumanEnemies *= scale;
            Warm(ai, ai.humansTemplates, ai.maxHumans);
            Warm(ai, ai.humansEnemyTemplates, ai.maxHumanEnemies);
            Warm(ai, ai.vehiclesTemplates, ai.maxVehicles);
            Warm(ai, ai.vehiclesEnemyTemplates, ai.maxVehiclesEnemies);
        }

        return engine;
    }

    /// <summary>Runs until the populations are full (people arrive one every two seconds; they are let in faster here).</summary>
    public static void Fill(Engine engine, ref int frame)
    {
        AIContoller ai = AIContoller.manager!;
        CreateAI spawner = engine.Scenes.FindComponents<CreateAI>().First();
        float normal = spawner.InstantiateTime;
        spawner.InstantiateTime = 0.05f;
        for (int i = 0; i < 60 * 120 && !Full(ai); i++)
        {
            Walk(engine, frame++);
            engine.RunFrame(Frame);
        }

        spawner.InstantiateTime = normal;
    }

    public static bool Full(AIContoller ai)
        => ai.currentHumans >= ai.maxHumans && ai.currentHumanEnemies >= ai.maxHumanEnemies && ai.currentVehicles >= ai.maxVehicles && ai.currentVehiclesEnemies >= ai.maxVehiclesEnemies;

    public static string Counts(AIContoller ai)
        => $"people {ai.currentHumans}/{ai.maxHumans}, soldiers {ai.currentHumanEnemies}/{ai.maxHumanEnemies}, cars {ai.currentVehicles}/{ai.maxVehicles}, enemy cars {ai.currentVehiclesEnemies}/{ai.maxVehiclesEnemies}";

    /// <summary>Puts the robot where the walk has it at <paramref name="frame"/>: round the loop at <see cref="Pace"/>.</summary>
    public static void Walk(Engine engine, int frame)
    {
        Vector3[] loop = Loop;
        float distance = (float)(frame * Frame * Pace);
        float total = 0f;
        for (int i = 1; i < loop.Length; i++)
        {
            total += Vector3.Distance(loop[i - 1], loop[i]);
        }

        distance %= total;
        for (int i = 1; i < loop.Length; i++)
        {
            float leg = Vector3.Distance(loop[i - 1], loop[i]);
            if (distance <= leg)
            {
                Transform robot = GameManager.instance!.robotPlayer!.Transform;
                Vector3 at = Vector3.Lerp(loop[i - 1], loop[i], distance / leg);
                robot.Position = new Vector3(at.X, robot.Position.Y, at.Z);
                return;
            }

            distance -= leg;
        }
    }

    /// <summary>Median and 99th percentile of the frame in ms, and bytes per frame, over <paramref name="frames"/>.</summary>
    public static (double Median, double P99, double Bytes) Measure(Engine engine, ref int frame, int frames)
    {
        var times = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            Walk(engine, frame++);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            engine.RunFrame(Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }

        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.99)], allocated / (double)frames);
    }

    // The pavement loop round the centre: along the streets nearest ±130 m.
    private static readonly Vector3[] Loop = MakeLoop();

    private static Vector3[] MakeLoop()
    {
        var layout = Korvane.Game.Content.City.CityGenerator.Generate(GamePlayScene.CitySeed);
        float Near(List<float> roads, float to) => roads.MinBy(r => MathF.Abs(r - to));
        float x0 = Near(layout.RoadsAlongZ, -130f) + 9f;
        float x1 = Near(layout.RoadsAlongZ, 130f) - 9f;
        float z0 = Near(layout.RoadsAlongX, -130f) + 9f;
        float z1 = Near(layout.RoadsAlongX, 130f) - 9f;
        return [new(x0, 0f, z0), new(x1, 0f, z0), new(x1, 0f, z1), new(x0, 0f, z1), new(x0, 0f, z0)];
    }

    private static void Warm(AIContoller ai, GameObject[] templates, int count)
    {
        foreach (GameObject t in templates)
        {
            ObjectPool pool = ObjectPool.Shared(t, count + 4);
            pool.Prewarm(count);
        }
    }
}
