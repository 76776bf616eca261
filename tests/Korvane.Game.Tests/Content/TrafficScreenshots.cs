using System.Numerics;
using Korvane.Game.Content.City;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Kits.Walking;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Scripting;

namespace Korvane.Game.Tests.Content;

/// <summary>
/// Takes the screenshots of docs/traffic in a real window: the content city with cars converging
/// on a junction and people on its pavements. Runs only when KORVANE_TRAFFIC_SHOTS names a script
/// (under xvfb-run), so the ordinary suite stays headless.
/// </summary>
public sealed class TrafficScreenshots
{
    [Fact]
    public void Takes_the_traffic_screenshots_when_asked()
    {
        string? script = Environment.GetEnvironmentVariable("KORVANE_TRAFFIC_SHOTS");
        if (string.IsNullOrEmpty(script) || Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            return;
        }

        var catalog = new SceneCatalog().Add("TrafficDemo", TrafficDemo.Build);
        using var engine = new Engine(new EngineOptions { Scenes = catalog, RethrowComponentExceptions = true, Seed = 5 });
        using var runner = new ScenarioRunner(ScenarioScript.Load(script), engine) { OutputDirectory = Path.GetDirectoryName(Path.GetFullPath(script))! };
        var output = new StringWriter();
        int code = new WindowHost().Run(engine, new HostOptions { StartScene = "TrafficDemo", Script = runner, Output = output, ErrorOutput = output });
        Assert.True(code == 0, output.ToString());
    }
}

/// <summary>
/// The demo scene: the city of seed 3 lit as the preview city is, cars placed on the four arms of
/// a crossroads near the centre heading into it, more traffic around, and walkers on the pavements
/// near it. Its operations move the camera: <see cref="ViewJunction"/>, <see cref="ViewPavement"/>,
/// <see cref="ViewAbove"/>.
/// </summary>
internal sealed class TrafficDemo : Component
{
    public CityLayout? Layout;
    public CityBuild? City;
    public Camera? View;

    private Vector2 _junction;
    private readonly List<AICharacterControl> _walkers = new();

    public static IEnumerable<float> Build(Scene scene)
    {
        CityLayout layout = CityGenerator.Generate(3);
        var env = new GameObject("Environment");
        env.AddComponent<RenderEnvironment>(e =>
        {
            e.FogStart = 200f;
            e.FogEnd = 900f;
            e.AmbientIntensity = 0.6f;
        });
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Orientation.Euler(52f, 30f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Intensity = 1.2f;
            l.ShadowDistance = 120f;
            l.ShadowStrength = 0.65f;
        });
        var build = new CityBuild();
        foreach (float p in CityBuilder.Build(layout, scene, build))
        {
            yield return p * 0.95f;
        }

        var cam = new GameObject("DemoCamera");
        Camera camera = cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.3f;
            c.FarClip = 900f;
        });
        new GameObject("TrafficDemo").AddComponent<TrafficDemo>(d =>
        {
            d.Layout = layout;
            d.City = build;
            d.View = camera;
        });
        yield return 1f;
    }

    /// <summary>From above a corner of the crossroads, looking down into it.</summary>
    public void ViewJunction() => Look(new Vector3(_junction.X - 16f, 14f, _junction.Y - 24f), new Vector3(_junction.X + 2f, 0f, _junction.Y + 4f));

    /// <summary>At head height on a pavement near the crossroads, along the pavement towards a walker.</summary>
    public void ViewPavement()
    {
        NavGrid grid = Engine.Current.GetSystem<NavigationSystem>().Grid!;
        AICharacterControl? w = _walkers.Where(x => grid.AreaAt(x.Transform.Position) == NavArea.Walkable)
            .MinBy(x => Vector2.Distance(new Vector2(x.Transform.Position.X, x.Transform.Position.Z), _junction) + (x.Agent!.HasPath ? 0f : 20f));
        Vector3 at = w?.Transform.Position ?? new Vector3(_junction.X + 8f, 0f, _junction.Y + 8f);
        foreach (Vector3 along in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ])
        {
            Vector3 eye = at - (along * 11f);
            if (grid.AreaAt(eye) == NavArea.Walkable && grid.AreaAt(at - (along * 5.5f)) == NavArea.Walkable)
            {
                // A step further from the kerb, out of line with the lamp posts.
                var side = new Vector3(along.Z, 0f, -along.X);
                eye += grid.AreaAt(eye + (side * 3f)) == NavArea.Walkable ? side * 1.6f : side * -1.6f;
                Look(eye + new Vector3(0f, 1.9f, 0f), at + new Vector3(0f, 1.1f, 0f) + (along * 6f));
                return;
            }
        }

        Look(at + new Vector3(-9f, 3.2f, -9f), at + new Vector3(0f, 0.9f, 0f));
    }

    /// <summary>High over the crossroads and the streets round it.</summary>
    public void ViewAbove() => Look(new Vector3(_junction.X + 0.5f, 58f, _junction.Y - 30f), new Vector3(_junction.X, 0f, _junction.Y + 6f));

    protected override void Start()
    {
        CityLayout layout = Layout!;
        CityBuild city = City!;
        TrafficSystem traffic = Engine.Current.GetSystem<TrafficSystem>();
        Intersection cross = layout.Intersections.Where(i => i.Degree == 4).MinBy(i => i.Centre.LengthSquared())!;
        _junction = cross.Centre;
        Engine.Current.GetSystem<NavigationSystem>().FocusOverride = new Vector3(_junction.X, 0f, _junction.Y);
        GameObject[] cars = [CityTrafficRig.Car(0), CityTrafficRig.Car(1), CityTrafficRig.Car(2)];

        // Every node on the four arms, 12 to 110 m out, gets a car heading in; one per spot.
        var taken = new HashSet<(int, int)>();
        int k = 0;
        foreach (Node node in city.Nodes)
        {
            Vector3 p = node.Transform.Position;
            var d = new Vector2(p.X - _junction.X, p.Z - _junction.Y);
            bool onArm = MathF.Abs(d.X) < 0.5f || MathF.Abs(d.Y) < 0.5f;
            if (!onArm || d.Length() < 12f || d.Length() > 110f || !taken.Add(((int)p.X, (int)p.Z)))
            {
                continue;
            }

            Node? towardsNext = traffic.IsJunction(node) ? null : NodeOf(node.nextNode);
            Node? towardsPrevious = NodeOf(node.previousNode);
            float next = towardsNext is null ? float.MaxValue : Distance(towardsNext);
            float previous = towardsPrevious is null ? float.MaxValue : Distance(towardsPrevious);
            AIVehicle car = CityTrafficRig.Place(cars[k++ % 3], node);
            car.wayMove = next < previous ? AIVehicle.TowardsNext : AIVehicle.TowardsPrevious;
            car.Transform.LookAt(next < previous ? node.nextNode!.Position : node.previousNode!.Position);
            car.Transform.Position = p + (car.Transform.Right * node.widthDistance) with { Y = 0f };
        }

        for (int i = 0; i < 60; i++)
        {
            Vector2 r = GameRandom.InsideUnitCircle * 70f;
            if (NavMesh.SamplePosition(new Vector3(_junction.X + r.X, 0f, _junction.Y + r.Y), out NavHit hit, 10f, 1 << NavArea.Walkable))
            {
                GameObject person = CityTrafficRig.Walker(i % 3).Clone(hit.Position, Quaternion.Identity);
                _walkers.Add(person.GetComponent<AICharacterControl>()!);
            }
        }

        ViewJunction();

        Node? NodeOf(Transform? t) => t?.GameObject.GetComponent<Node>();

        float Distance(Node n) => Vector2.Distance(new Vector2(n.Transform.Position.X, n.Transform.Position.Z), _junction);
    }

    private void Look(Vector3 from, Vector3 at)
    {
        View!.Transform.Position = from;
        View.Transform.LookAt(at);
    }
}
