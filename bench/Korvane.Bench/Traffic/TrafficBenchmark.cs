using System.Diagnostics;
using System.Numerics;
using Korvane.Bench.Physics;
using Korvane.Game.Content.City;
using Korvane.Game.Content.Vehicles;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using PhysicsQueries = Korvane.Platform.Physics.Physics;

namespace Korvane.Bench.Traffic;

/// <summary>
/// Self-driving cars of the traffic kit on the content city (its colliders, nodes and walkable
/// area, built headless), placed as the population spawner places them within 300 m of the
/// player: the frame's cost over the same city without them, for 32 cars and for 128, and the
/// bytes each frame allocates once warm.
/// </summary>
public sealed class TrafficBenchmark : IBenchmark
{
    private const int Frames = 600;

    public string Name => "traffic.frame_us";

    public void Run(Report report)
    {
        (double empty, _, _) = Measure(0);
        (double cars, double bytes, string state) = Measure(32);
        (double four, double bytes4, string state4) = Measure(128);
        report.Note($"32 cars: {state}");
        report.Note($"128 cars: {state4}");
        report.Figure("traffic.frame_us.empty_city_baseline", empty, "us/frame");
        report.Figure(Name, cars - empty, "us/frame (32 cars)");
        report.Figure("traffic.frame_us.128", four - empty, "us/frame (128 cars)");
        report.Figure("traffic.scaling", (four - empty) / (cars - empty), "x for 4x the cars (goal <= 4)");
        report.Figure("traffic.alloc_bytes", bytes, "B/frame (32 cars; goal 0)");
        report.Figure("traffic.alloc_bytes.128", bytes4, "B/frame (128 cars; goal 0)");
    }

    private static (double MicrosPerFrame, double BytesPerFrame, string State) Measure(int count)
    {
        CityLayout layout = CityGenerator.Generate(1);
        var build = new CityBuild();
        var scenes = new SceneCatalog().Add("City", scene => CityBuilder.Build(layout, scene, build, new CityBuildOptions { Visuals = false }));
        using var engine = new Engine(new EngineOptions { Scenes = scenes, Seed = 7 });
        engine.Scenes.Load("City");
        engine.RunFrame(1.0 / 60.0);
        Vector3 focus = build.Nodes[300].Transform.Position;
        engine.GetSystem<NavigationSystem>().FocusOverride = focus;
        GameObject[] templates = [Car(0), Car(1), Car(2)];
        var cars = new List<AIVehicle>();
        var nodes = build.Nodes.Where(n => Vector3.Distance(n.Transform.Position, focus) is > 20f and < 300f).ToList();
        for (int attempt = 0; cars.Count < count && attempt < 5000; attempt++)
        {
            Node node = nodes[GameRandom.Range(0, nodes.Count)];
            if (cars.Any(c => Vector3.Distance(c.Transform.Position, node.Transform.Position) < 12f))
            {
                continue;
            }

            cars.Add(Place(templates[GameRandom.Range(0, 3)], node));
        }

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                engine.RunFrame(1.0 / 60.0);
            }
        }

        PhysicsCity.WarmUp(() => Run(120), seconds: 3);
        var samples = new double[7];
        long bytes = 0;
        for (int s = 0; s < samples.Length; s++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Run(Frames);
            samples[s] = Stopwatch.GetElapsedTime(start).TotalSeconds * 1e6 / Frames;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Array.Sort(samples);
        float speed = cars.Count == 0 ? 0f : cars.Average(c => c.Speed);
        string state = $"{cars.Count} cars, mean speed {speed:0.0} m/s, {cars.Count(c => c.IsWaitingAtJunction)} waiting at junctions, {cars.Sum(c => c.GiveUps)} give-ups";
        return (samples[samples.Length / 2], (double)bytes / (Frames * samples.Length), state);
    }

    private static GameObject Car(int kind)
    {
        GameObject car = CityVehicles.Civilian(kind);
        car.AddComponent<Rigidbody>(b => b.Mass = 1200f);
        car.AddComponent<AIVehicle>();
        return car;
    }

    /// <summary>As the population spawner places a car: a ray down from the node, half a metre up, turned and moved into its lane.</summary>
    private static AIVehicle Place(GameObject template, Node node)
    {
        Vector3 n = node.Transform.Position;
        Vector3 at = PhysicsQueries.Raycast(n, -Vector3.UnitY, out RaycastHit hit, 10f, ~CityLayers.NodeMask) ? hit.Point + new Vector3(0f, 0.5f, 0f) : n;
        GameObject car = template.Clone(at, Quaternion.Identity);
        AIVehicle v = car.GetComponent<AIVehicle>()!;
        bool back = node.mode == Node.TwoWay && GameRandom.Range(1, 3) == 1;
        v.wayMove = back ? AIVehicle.TowardsPrevious : AIVehicle.TowardsNext;
        v.myStatue = back ? AIVehicle.NextPoint : AIVehicle.PreviousPoint;
        car.Transform.LookAt(back ? node.previousNode!.Position : node.nextNode!.Position);
        v.currentNode = node.Transform;
        v.nextNode = back ? node.nextNode : node.previousNode;
        car.Transform.Position = car.Transform.TransformPoint(new Vector3(node.widthDistance, 0f, 0f));
        return v;
    }
}
