using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.City;
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.People;
using Korvane.Game.Content.Vehicles;
using Korvane.Game.Core;
using Korvane.Game.Freemode;
using Korvane.Platform.Input;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>
/// The living city as scene data, for "GamePlay" and free roam alike: the population controller with
/// its templates and maxima, the spawner that follows the player, the status display (F3), the pools
/// of every member and of what they leave behind, warmed while the scene loads; each mode's
/// population (its maxima and a patrol), the career levels' patrols, and free roam's guards at its
/// spawn points. Nothing here needs the scene's manager: the actors find the player and the run
/// through whichever manager runs the scene.
/// </summary>
internal static class CityPopulation
{
    /// <summary>
    /// The scene's maxima: a busy street shows several cars and people on its pavements within the
    /// frame budget. Enemy humans stay at the controller's default of two in a career level; free
    /// and survival mode bring more (<see cref="Modes"/>).
    /// </summary>
    public const int Vehicles = 20;
    public const int Humans = 30;
    public const int HumanEnemies = 2;
    public const int VehiclesEnemies = 1;

    /// <summary>Seconds between spawns of one population: quick enough to keep up with a player on the move.</summary>
    public const float SpawnSeconds = 0.5f;

    /// <summary>Guards free roam keeps at its spawn points at once (each one killed comes back 7 s later).</summary>
    public const int FreeRoamGuards = 4;

    public static readonly (int Vehicles, int VehiclesEnemies, int Humans, int HumanEnemies) CareerMaxima = (Vehicles, VehiclesEnemies, Humans, HumanEnemies);
    public static readonly (int Vehicles, int VehiclesEnemies, int Humans, int HumanEnemies) FreeModeMaxima = (Vehicles, 2, Humans, 4);
    public static readonly (int Vehicles, int VehiclesEnemies, int Humans, int HumanEnemies) SurvivalMaxima = (Vehicles, 2, Humans, 5);

    /// <summary>Free roam's streets are as busy as a free run's.</summary>
    public static readonly (int Vehicles, int VehiclesEnemies, int Humans, int HumanEnemies) FreeRoamMaxima = FreeModeMaxima;

    /// <summary>The templates the population and the levels use, made once per scene.</summary>
    public sealed class Cast
    {
        public Cast()
        {
            Effects = new ActorEffects();
            Pedestrians = [CityPeople.Pedestrian(0), CityPeople.Pedestrian(1), CityPeople.Pedestrian(2)];
            Soldiers = [CityPeople.Soldier(0, Effects), CityPeople.Rifleman(1, Effects)];
            Cars = [CityTraffic.CivilianCar(0, Effects), CityTraffic.CivilianCar(1, Effects), CityTraffic.CivilianCar(2, Effects)];
            EnemyCars = [CityTraffic.EnemyCar(0, Effects), CityTraffic.EnemyCar(1, Effects)];
            Patrols = [CityTraffic.RouteEnemy(1, Effects), CityTraffic.RouteEnemy(0, Effects)];
            Guards = [Guard(0, Effects), Guard(1, Effects)];
            foreach (GameObject t in Pedestrians.Concat(Soldiers).Concat(Cars).Concat(EnemyCars).Concat(Patrols).Concat(Guards))
            {
                OnActorLayer(t);
            }
        }

        public ActorEffects Effects { get; }

        public GameObject[] Pedestrians { get; }

        public GameObject[] Soldiers { get; }

        public GameObject[] Cars { get; }

        public GameObject[] EnemyCars { get; }

        public GameObject[] Patrols { get; }

        /// <summary>Soldiers who hold free roam's spawn points: they are never cleared for being far from the player.</summary>
        public GameObject[] Guards { get; }

        /// <summary>A guard; the second kind holds his post with his rifle, a gun of the weapon kit.</summary>
        private static GameObject Guard(int variant, ActorEffects effects)
        {
            GameObject guard = variant == 1 ? CityPeople.Rifleman(variant, effects) : CityPeople.Soldier(variant, effects);
            guard.Name = "Guard" + variant;
            guard.GetComponent<EnemyDestroyer>()!.clearDistance = float.MaxValue;
            guard.AddComponent<SpawnLocation>();
            return guard;
        }
    }

    /// <summary>
    /// The controller with <paramref name="maxima"/>, the spawner under it and the status display; its
    /// object starts inactive, for the scene to switch on (the game manager does at its creation).
    /// </summary>
    public static AIContoller Build(Cast cast, (int Vehicles, int VehiclesEnemies, int Humans, int HumanEnemies) maxima)
    {
        var root = new GameObject("AIController");
        root.SetActive(false);
        AIContoller ai = root.AddComponent<AIContoller>(a =>
        {
            a.showStatus = false;
            a.maxVehicles = maxima.Vehicles;
            a.maxVehiclesEnemies = maxima.VehiclesEnemies;
            a.maxHumans = maxima.Humans;
            a.maxHumanEnemies = maxima.HumanEnemies;
            a.vehiclesTemplates = cast.Cars;
            a.vehiclesEnemyTemplates = cast.EnemyCars;
            a.humansTemplates = cast.Pedestrians;
            a.humansEnemyTemplates = cast.Soldiers;
            a.pickupParticles = cast.Effects.Pickups;
            a.statusKey = Key.F3;
        });
        var spawner = new GameObject("Spawner", root);
        spawner.AddComponent<CreateAI>(c =>
        {
            c.nodeMask = CityLayers.NodeMask;
            c.InstantiateTime = SpawnSeconds;
        });
        spawner.AddComponent<FollowPopulationPlayer>();
        StatusDisplay(ai);
        return ai;
    }

    /// <summary>
    /// Warms every pool the city takes from during play: members up to the largest maximum any mode
    /// sets (each template alone could supply them all), and what they leave behind.
    /// </summary>
    public static IEnumerable<float> Prewarm(Cast cast)
    {
        (int Vehicles, int VehiclesEnemies, int Humans, int HumanEnemies)[] all = [CareerMaxima, FreeModeMaxima, SurvivalMaxima, FreeRoamMaxima];
        int humans = all.Max(m => m.Humans);
        int enemies = all.Max(m => m.HumanEnemies);
        int cars = all.Max(m => m.Vehicles);
        int enemyCars = all.Max(m => m.VehiclesEnemies);
        (GameObject[] Templates, int Count)[] sets =
        [
            (cast.Pedestrians, humans), (cast.Soldiers, enemies), (cast.Cars, cars), (cast.EnemyCars, enemyCars),
            (cast.Patrols, LevelTable.PatrolsOf(LevelTable.Count - 1) + 1),
            (cast.Guards, FreeRoamGuards + 2),
        ];
        int done = 0;
        foreach ((GameObject[] templates, int count) in sets)
        {
            foreach (GameObject t in templates)
            {
                Warm(t, count);
            }

            // People in one go, vehicles and what everyone leaves behind in another.
            if (++done == 2)
            {
                yield return 0.5f;
            }
        }

        foreach (GameObject t in cast.Effects.All)
        {
            Warm(t, 6);
        }

        yield return 1f;
    }

    /// <summary>Free and survival mode: more enemies, and a patrol round the city's heart.</summary>
    public static void Modes(GameManager game, Cast cast, CityLayout layout)
    {
        Mode(game.FreeMode!, FreeModeMaxima, cast, layout, patrols: 2);
        Mode(game.SurvivalMode!, SurvivalMaxima, cast, layout, patrols: 1);
    }

    /// <summary>Free roam's city: its maxima, a patrol round the city's heart (under <paramref name="parent"/>) and the parks' animals.</summary>
    public static AIContoller FreeRoam(GameObject parent, Cast cast, CityLayout layout)
    {
        AIContoller ai = Build(cast, FreeRoamMaxima);
        Patrol(parent, "Patrol", RingRoad(layout), 1, cast);
        ParkLife.Build(layout);
        return ai;
    }

    /// <summary>A career level's patrols: a route spawner on the level, active with it.</summary>
    public static void LevelPatrols(GameObject level, LevelPlan plan, Cast cast)
    {
        if (plan.Patrols <= 0 || plan.PatrolRoute.Length < 2)
        {
            return;
        }

        Patrol(level, "Patrol", plan.PatrolRoute, plan.Patrols, cast);
    }

    private static void Mode(GameObject content, (int Vehicles, int VehiclesEnemies, int Humans, int HumanEnemies) maxima, Cast cast, CityLayout layout, int patrols)
    {
        var population = new GameObject("Population", content);
        population.AddComponent<PopulationProfile>(p =>
        {
            p.maxVehicles = maxima.Vehicles;
            p.maxVehiclesEnemies = maxima.VehiclesEnemies;
            p.maxHumans = maxima.Humans;
            p.maxHumanEnemies = maxima.HumanEnemies;
        });
        Patrol(content, "Patrol", RingRoad(layout), patrols, cast);
    }

    private static void Patrol(GameObject parent, string name, Vector3[] route, int count, Cast cast)
    {
        var patrol = new GameObject(name, parent);
        var path = new GameObject("Route", patrol);
        foreach (Vector3 p in Densify(route, 15f, closed: true))
        {
            new GameObject("Waypoint", path).Transform.Position = p;
        }

        PathManager manager = path.AddComponent<PathManager>();

        // Spawn points on the first leg, so the straight run onto the route keeps to the street.
        Vector3 along = Vector3.Normalize(route[1] - route[0]);
        var points = new Transform[3];
        for (int i = 0; i < points.Length; i++)
        {
            var point = new GameObject("SpawnPoint" + i, patrol);
            point.Transform.Position = route[0] + (along * (4f + (12f * i)));
            points[i] = point.Transform;
        }

        patrol.AddComponent<CustomEnemySpawner>(s =>
        {
            s.spawnPoints = points;
            s.Enemies = cast.Patrols;
            s.maxEnemiesToSpawnAtaTime = count;
            s.path = manager;
        });
    }

    /// <summary>A loop of streets round the city's heart (through the four intersections nearest the centre's corners), in the lane to the right.</summary>
    private static Vector3[] RingRoad(CityLayout layout)
    {
        float x0 = Nearest(layout.RoadsAlongZ, -130f);
        float x1 = Nearest(layout.RoadsAlongZ, 130f);
        float z0 = Nearest(layout.RoadsAlongX, -130f);
        float z1 = Nearest(layout.RoadsAlongX, 130f);
        List<Vector2> ring = [new(x1, z0), new(x1, z1), new(x0, z1), new(x0, z0)];
        return [.. LevelTable.Lane(ring, LevelTable.PatrolLane, closed: true).Select(p => new Vector3(p.X, 0f, p.Y))];
    }

    /// <summary>
    /// Points every <paramref name="step"/> metres along each leg (corners kept; on a loop the leg
    /// back to the start too), so the mover's curve through them keeps to the streets instead of
    /// swinging wide between corners.
    /// </summary>
    public static List<Vector3> Densify(Vector3[] route, float step, bool closed = false)
    {
        var points = new List<Vector3> { route[0] };
        int legs = closed ? route.Length : route.Length - 1;
        for (int i = 1; i <= legs; i++)
        {
            Vector3 a = route[i - 1];
            Vector3 b = route[i % route.Length];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (int k = 1; k <= n; k++)
            {
                if (closed && i == legs && k == n)
                {
                    break;
                }

                points.Add(Vector3.Lerp(a, b, k / (float)n));
            }
        }

        return points;
    }

    private static float Nearest(List<float> roads, float to) => roads.MinBy(r => MathF.Abs(r - to));

    private static void StatusDisplay(AIContoller ai)
    {
        GameObject canvas = UiBuilder.Canvas("AIStatus", 5);
        Image panel = Ui.Panel(canvas, "StatusPanel", At(0f, 0.5f, 20f, -40f, 360f, 84f), HudPanel, 14f);
        ai.statusText = Ui.Label(panel.GameObject, "Status", At(0.5f, 0.5f, 0f, 0f, 340f, 72f), "", 18f, Ink, TextAlignment.MiddleLeft, Platform.Ui.FontWeight.Regular);
        ai.statusText.BestFit = false;
        ai.statusPanel = panel.GameObject;
        panel.GameObject.SetActive(false);
    }

    private static void Warm(GameObject template, int count)
    {
        ObjectPool pool = ObjectPool.Shared(template, count + 4);
        pool.Prewarm(count);
    }

    private static void OnActorLayer(GameObject template)
    {
        template.Layer = CityLayers.Actors;
        foreach (Transform child in template.Transform.Children)
        {
            OnActorLayer(child.GameObject);
        }
    }
}
