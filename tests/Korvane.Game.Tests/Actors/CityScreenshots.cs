using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.City;
using Korvane.Game.Core;
using Korvane.Game.Scenes;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Scripting;
using Korvane.Platform.Settings;

namespace Korvane.Game.Tests.Actors;

/// <summary>
/// Takes the screenshots of docs/city in a real window: "GamePlay" in free mode with a camera of
/// its own that the script moves (<see cref="CityShots"/>). Runs only when KORVANE_CITY_SHOTS names
/// a script (under xvfb-run), so the ordinary suite stays headless.
/// </summary>
public sealed class CityScreenshots
{
    [Fact]
    public void Takes_the_city_screenshots_when_asked()
    {
        string? script = Environment.GetEnvironmentVariable("KORVANE_CITY_SHOTS");
        if (string.IsNullOrEmpty(script) || Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            return;
        }

        SceneCatalog catalog = GameScenes.CreateCatalog().Add("CityShots", CityShots.Build);
        var settings = SettingsStore.InMemory();
        settings.SetInt("CurrentLevel", 1);
        settings.SetInt("FreeMode", 1);
        using var engine = new Engine(new EngineOptions { Scenes = catalog, Settings = settings, RethrowComponentExceptions = true, Seed = 4 });
        using var runner = new ScenarioRunner(ScenarioScript.Load(script), engine) { OutputDirectory = Path.GetDirectoryName(Path.GetFullPath(script))! };
        var output = new StringWriter();
        int code = new WindowHost().Run(engine, new HostOptions { StartScene = "CityShots", Script = runner, Output = output, ErrorOutput = output });
        Assert.True(code == 0, output.ToString());
    }
}

/// <summary>
/// "GamePlay" with a camera for the screenshots. Its operations put the robot (whom the population
/// follows) and the camera where each picture is: a street, a junction, enemies closing in, a
/// wreck, a park, the status display.
/// </summary>
internal sealed class CityShots : Component
{
    public Camera? View;

    public static IEnumerable<float> Build(Scene scene)
    {
        foreach (float p in GamePlayScene.Build(scene))
        {
            yield return p * 0.98f;
        }

        var cam = new GameObject("ShotCamera");
        Camera camera = cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.3f;
            c.FarClip = 900f;
            c.Depth = 10f;
        });
        cam.SetActive(false);
        new GameObject("CityShots").AddComponent<CityShots>(s => s.View = camera);
        yield return 1f;
    }

    private static CityLayout Layout => CityGenerator.Generate(GamePlayScene.CitySeed);

    /// <summary>People and cars let in quickly for a while, so the pictures need not wait minutes.</summary>
    public void Fill()
    {
        CreateAI spawner = GameObject.FindObjectOfType<CreateAI>()!;
        spawner.InstantiateTime = 0.05f;
    }

    public void Settle() => GameObject.FindObjectOfType<CreateAI>()!.InstantiateTime = 0.5f;

    /// <summary>Down the street the robot stands in, from above its shoulder.</summary>
    public void ViewStreet()
    {
        Vector3 r = Robot.Position;
        Look(r + new Vector3(3f, 7f, -16f), r + new Vector3(0f, 0f, 40f));
    }

    /// <summary>From above a corner of the crossroads nearest the robot (who is moved there), into it.</summary>
    public void ViewJunction()
    {
        Intersection x = Layout.Intersections.Where(i => i.Degree == 4).MinBy(i => Vector2.Distance(i.Centre, new Vector2(Robot.Position.X, Robot.Position.Z)))!;
        MoveRobot(new Vector3(x.Centre.X + 12f, 0f, x.Centre.Y + 12f));
        Look(new Vector3(x.Centre.X - 18f, 16f, x.Centre.Y - 26f), new Vector3(x.Centre.X + 2f, 0f, x.Centre.Y + 4f));
    }

    /// <summary>The soldiers and enemy cars are brought round the robot, hunting it; the camera over its shoulder.</summary>
    public void Gather()
    {
        Vector3 r = Robot.Position;
        AIContoller ai = AIContoller.manager!;
        int i = 0;
        foreach (PopulationMember soldier in ai.Members(PopulationKind.EnemyHuman))
        {
            float a = (i++ * 22f) - 33f;
            Vector3 at = r + Vector3.Transform(new Vector3(0f, 0f, 16f + (i * 3f)), Orientation.Euler(0f, a, 0f));
            if (NavMesh.SamplePosition(at, out NavHit hit, 10f, NavArea.AllAreas))
            {
                soldier.GetComponent<NavAgent>()!.Warp(hit.Position);
            }
        }
    }

    public void ViewEnemies()
    {
        Vector3 r = Robot.Position;
        Look(r + new Vector3(-4f, 5f, -9f), r + new Vector3(0f, 1f, 14f));
    }

    /// <summary>The civilian car nearest the robot is destroyed; the camera looks at what is left.</summary>
    public void Wreck()
    {
        Vector3 r = Robot.Position;
        DestroySceneObject? car = AIContoller.manager!.Members(PopulationKind.Vehicle)
            .Select(m => m.GetComponent<DestroySceneObject>()!)
            .Where(d => d.myBody is { IsVisible: true })
            .MinBy(d => Vector3.Distance(d.Transform.Position, r));
        if (car is null)
        {
            return;
        }

        Vector3 at = car.Transform.Position;
        car.ReduceHealth(1000);
        Look(at + new Vector3(6f, 5.5f, -9f), at + new Vector3(0f, 0.8f, 0f));
    }

    /// <summary>The robot in the park with a clown nearest the centre; the camera close over its animals, the dog just hit.</summary>
    public void ViewPark()
    {
        Transform park = GameObject.Find("ParkLife")!.Transform.Children
            .Where(p => p.GameObject.GetComponentInChildren<Clown_Reactor>() is not null)
            .MinBy(p => p.Children[0].Position.LengthSquared())!;
        Clown_Reactor clown = park.GameObject.GetComponentInChildren<Clown_Reactor>()!;
        Vector3 c = clown.Transform.Position;

        // The park's animals are called round the clown by the fountain for the picture; they wander off again.
        int i = 0;
        foreach (MyAnimalController a in park.GameObject.GetComponentsInChildren<MyAnimalController>())
        {
            a.GetComponent<NavAgent>()!.Warp(c + new Vector3(-5f + (i * 3.2f), 0f, -3f - ((i % 2) * 2.5f)));
            i++;
        }

        MoveRobot(c + new Vector3(-14f, 0.2f, -10f));
        Look(c + new Vector3(3f, 4.5f, -13f), c + new Vector3(-1.5f, 0.6f, -3f));
    }

    /// <summary>The dog of the park in view is hit: it yelps, puffs smoke and runs.</summary>
    public void HitDog()
    {
        foreach (MyAnimalController a in GameObject.FindObjectsOfType<MyAnimalController>())
        {
            if (a.Name.StartsWith("Dog", StringComparison.Ordinal) && Vector3.Distance(a.Transform.Position, Robot.Position) < 60f)
            {
                a.AiHit();
                return;
            }
        }
    }

    /// <summary>Down the street again, the status display on.</summary>
    public void Status()
    {
        AIContoller.manager!.showStatus = true;
    }

    private static Transform Robot => GameManager.instance!.robotPlayer!.Transform;

    private static void MoveRobot(Vector3 at) => Robot.Position = at;

    private void Look(Vector3 eye, Vector3 at)
    {
        View!.GameObject.SetActive(true);
        View.Transform.Position = eye;
        View.Transform.LookAt(at);
    }
}
