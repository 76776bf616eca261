using System.Numerics;
using Korvane.Bench.Navigation;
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
/// area, built headless), placed as the population spawner places them round the player: the
/// frame's cost over the same city without them, for 32 cars within 150 m, for 128 over twice
/// the radius (the same density: the cost of the method), and for a car at every spot within
/// 150 m (as dense as the streets allow: more cars to follow and junctions to share), and the
/// bytes each frame allocates once warm.
/// </summary>
public sealed class TrafficBenchmark : IBenchmark
{
    public string Name => "traffic.frame_us";

    public void Run(Report report)
    {
        var cars = new List<AIVehicle>[4];
        Engine[] engines = [Make(0, 150f, out cars[0]), Make(32, 150f, out cars[1]), Make(128, 300f, out cars[2]), Make(128, 150f, out cars[3])];
        try
        {
            var t = Interleaved.Time(engines);
            double empty = t[0].MicrosPerFrame;
            double few = t[1].MicrosPerFrame - empty;
            double many = t[2].MicrosPerFrame - empty;
            double dense = t[3].MicrosPerFrame - empty;
            report.Note($"32 cars within 150 m: {State(cars[1])}");
            report.Note($"128 cars within 300 m: {State(cars[2])}");
            report.Note($"as many as fit within 150 m: {State(cars[3])}");
            report.Figure("traffic.frame_us.empty_city_baseline", empty, "us/frame");
            report.Figure(Name, few, "us/frame (32 cars)");
            report.Figure("traffic.frame_us.128", many, "us/frame (128 cars, same density)");
            report.Figure("traffic.frame_us.dense", dense, $"us/frame ({cars[3].Count} cars in the same streets, every spot taken)");
            report.Figure("traffic.scaling", many / few, "x for 4x the cars at the same density (goal <= 4)");
            report.Figure("traffic.scaling.same_streets", dense / few, $"x for {cars[3].Count / 32.0:0.0}x the cars in the same streets");
            report.Figure("traffic.alloc_bytes", t[1].BytesPerFrame, "B/frame (32 cars; goal 0)");
            report.Figure("traffic.alloc_bytes.128", Math.Max(t[2].BytesPerFrame, t[3].BytesPerFrame), "B/frame (128 cars; goal 0)");
        }
        finally
        {
            foreach (Engine e in engines)
            {
                e.Dispose();
            }
        }
    }

    private static string State(List<AIVehicle> cars)
        => $"{cars.Count} cars, mean speed {cars.Average(c => c.Speed):0.0} m/s, {cars.Count(c => c.IsWaitingAtJunction)} waiting at junctions, {cars.Sum(c => c.GiveUps)} give-ups";

    private static Engine Make(int count, float radius, out List<AIVehicle> cars)
    {
        CityLayout layout = CityGenerator.Generate(1);
        var build = new CityBuild();
        var scenes = new SceneCatalog().Add("City", scene => CityBuilder.Build(layout, scene, build, new CityBuildOptions { Visuals = false }));
        var engine = new Engine(new EngineOptions { Scenes = scenes, Seed = 7 });
        engine.Scenes.Load("City");
        engine.RunFrame(1.0 / 60.0);
        Vector3 focus = build.Nodes[300].Transform.Position;
        engine.GetSystem<NavigationSystem>().FocusOverride = focus;
        GameObject[] templates = [Car(0), Car(1), Car(2)];
        cars = new List<AIVehicle>();
        var nodes = build.Nodes.Where(n => Vector3.Distance(n.Transform.Position, focus) > 20f && Vector3.Distance(n.Transform.Position, focus) < radius).ToList();
        for (int attempt = 0; cars.Count < count && attempt < 5000; attempt++)
        {
            Node node = nodes[GameRandom.Range(0, nodes.Count)];
            if (cars.Any(c => Vector3.Distance(c.Transform.Position, node.Transform.Position) < 6f))
            {
                continue;
            }

            cars.Add(Place(templates[GameRandom.Range(0, 3)], node));
        }

        return engine;
    }

    internal static GameObject Car(int kind)
    {
        GameObject car = CityVehicles.Civilian(kind);
        car.AddComponent<Rigidbody>(b => b.Mass = 1200f);
        car.AddComponent<AIVehicle>();
        return car;
    }

    /// <summary>As the population spawner places a car: a ray down from the node, half a metre up, turned and moved into its lane.</summary>
    internal static AIVehicle Place(GameObject template, Node node)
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
