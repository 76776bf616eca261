using System.Numerics;
using Korvane.Game.Content.City;
using Korvane.Game.Content.People;
using Korvane.Game.Content.Vehicles;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Kits.Walking;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Tests.Content;

/// <summary>
/// The content city built headless with traffic and walkers on it, placed the way the population
/// spawner places them: cars at path nodes 50 to 250 m from the player (none within 25 m of
/// another), on a two-way node in either direction; walkers at the walkable point nearest a
/// random point within 200 m. The player is a fast car of its own that pedestrians fear.
/// </summary>
internal sealed class CityTrafficRig : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public CityTrafficRig(int seed = 3, bool visuals = false)
    {
        Layout = CityGenerator.Generate(seed);
        var scenes = new SceneCatalog().Add("City", scene => CityBuilder.Build(Layout, scene, Build, new CityBuildOptions { Visuals = visuals }));
        Engine = new Engine(new EngineOptions { Scenes = scenes, RethrowComponentExceptions = true, Seed = seed });
        Engine.Scenes.LoadAsync("City");
        for (int i = 0; i < 400 && Engine.Scenes.Active.Name != "City"; i++)
        {
            Engine.RunFrame(Frame);
        }

        Engine.RunFrame(Frame);
        Grid = Engine.GetSystem<NavigationSystem>().Grid!;
        Traffic = Engine.GetSystem<TrafficSystem>();
        CarTemplates = [Car(0), Car(1), Car(2)];
        WalkerTemplates = [Walker(0), Walker(1), Walker(2)];
    }

    public CityLayout Layout { get; }

    public CityBuild Build { get; } = new();

    public Engine Engine { get; }

    public NavGrid Grid { get; }

    public TrafficSystem Traffic { get; }

    public GameObject[] CarTemplates { get; }

    public GameObject[] WalkerTemplates { get; }

    public List<AIVehicle> Cars { get; } = new();

    public List<AICharacterControl> Walkers { get; } = new();

    public AIVehicle? Player { get; private set; }

    public void Dispose() => Engine.Dispose();

    public static GameObject Car(int kind)
    {
        GameObject car = CityVehicles.Civilian(kind);
        car.AddComponent<Rigidbody>(b => b.Mass = 1200f);
        car.AddComponent<AIVehicle>();
        car.AddComponent<SteerWheels>();
        return car;
    }

    public static GameObject Walker(int kind)
    {
        GameObject person = PeopleModels.Pedestrian(kind);
        person.AddComponent<AICharacterControl>();
        return person;
    }

    /// <summary>The player: a quick car that drives the roads from the node nearest <paramref name="near"/>, feared by pedestrians.</summary>
    public AIVehicle AddPlayer(Vector3 near, float speed = 15f)
    {
        Node start = Build.Nodes.MinBy(n => Vector3.DistanceSquared(n.Transform.Position, near))!;
        GameObject car = Car(1).Clone(start.Transform.Position, Quaternion.Identity);
        car.Name = "Player";
        car.Tag = "Player";
        car.AddComponent<RoadUser>();
        Player = car.GetComponent<AIVehicle>()!;
        Player.maxSpeed = speed;
        Player.speedVariation = 0f;
        Player.currentNode = start.Transform;
        Player.wayMove = AIVehicle.TowardsNext;
        return Player;
    }

    /// <summary>Cars at nodes between 50 and 250 m from <paramref name="around"/>, up to <paramref name="count"/>.</summary>
    public void AddCars(Vector3 around, int count)
    {
        var nodes = Build.Nodes.Where(n => Distance(n, around) is > 50f and < 250f).ToList();
        int attempts = 0;
        while (Cars.Count < count && attempts++ < 2000)
        {
            Node node = nodes[GameRandom.Range(0, nodes.Count)];
            if (Cars.Any(c => Distance(node, c.Transform.Position) < 25f) || (Player is not null && Distance(node, Player.Transform.Position) < 25f))
            {
                continue;
            }

            Cars.Add(Place(CarTemplates[GameRandom.Range(0, 3)], node));
        }
    }

    /// <summary>Walkers at the walkable point nearest random points within 200 m of <paramref name="around"/> (all areas).</summary>
    public void AddWalkers(Vector3 around, int count)
    {
        while (Walkers.Count < count)
        {
            Vector3 candidate = around + (GameRandom.InsideUnitSphere * 200f);
            if (!NavMesh.SamplePosition(candidate, out NavHit hit, 200f, NavMesh.AllAreas))
            {
                continue;
            }

            GameObject person = WalkerTemplates[GameRandom.Range(0, 3)].Clone(hit.Position, Quaternion.Identity);
            Walkers.Add(person.GetComponent<AICharacterControl>()!);
        }
    }

    /// <summary>As the spawner does: a ray down from the node, the clone half a metre above the hit, turned and moved into its lane.</summary>
    public static AIVehicle Place(GameObject template, Node node)
    {
        Vector3 n = node.Transform.Position;
        Vector3 at = Physics.Raycast(n, -Vector3.UnitY, out RaycastHit hit, 10f, ~CityLayers.NodeMask) ? hit.Point + new Vector3(0f, 0.5f, 0f) : n;
        GameObject car = template.Clone(at, Quaternion.Identity);
        car.Name = "AIVehicle";
        AIVehicle v = car.GetComponent<AIVehicle>()!;
        if (node.mode == Node.TwoWay && GameRandom.Range(1, 3) == 1)
        {
            v.wayMove = AIVehicle.TowardsPrevious;
            v.myStatue = AIVehicle.NextPoint;
            car.Transform.LookAt(node.previousNode!.Position);
            v.currentNode = node.Transform;
            v.nextNode = node.nextNode;
        }
        else
        {
            v.wayMove = AIVehicle.TowardsNext;
            v.myStatue = AIVehicle.PreviousPoint;
            car.Transform.LookAt(node.nextNode!.Position);
            v.currentNode = node.Transform;
            v.nextNode = node.mode == Node.TwoWay ? node.previousNode : node.nextNode;
        }

        car.Transform.Position = car.Transform.TransformPoint(new Vector3(node.widthDistance, 0f, 0f));
        return v;
    }

    public static float Distance(Node node, Vector3 p)
    {
        Vector3 d = node.Transform.Position - p;
        return MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.RunFrame(Frame);
        }
    }
}

/// <summary>Turns the front wheels of a content vehicle by its driver's steering.</summary>
internal sealed class SteerWheels : Component
{
    private AIVehicle? _driver;
    private VehicleWheels? _wheels;

    protected override void Start()
    {
        _driver = GetComponent<AIVehicle>();
        _wheels = GetComponent<VehicleWheels>();
    }

    protected override void Update()
    {
        if (_driver is not null && _wheels is not null)
        {
            _wheels.SteerAngle = _driver.SteerAngle;
        }
    }
}
