using System.Globalization;
using System.Numerics;
using Korvane.Game.Content.City;
using Korvane.Platform.Mathematics;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>What an objective on a career level's route asks.</summary>
public enum ObjectiveKind
{
    /// <summary>Walk or drive into a glowing ring.</summary>
    Checkpoint,

    /// <summary>Destroy an enemy gunner's armoured turret.</summary>
    Gunner,
}

/// <summary>
/// One career level as scene data: where the robot starts, the places of its route's objectives in
/// order (<see cref="Checkpoints"/>; what each asks is in <see cref="Kinds"/>, a ring unless it says
/// otherwise), the time and the reward, the enemy soldiers it brings in as objectives to defeat, the
/// armoured patrols that drive its route (from the far end to the spawn and back, keeping to their
/// lanes), and whether a plane is parked by the start.
/// </summary>
public sealed record LevelPlan(int Index, Vector3 Spawn, Vector3[] Checkpoints, float Time, int Reward, string MissionText, string[] ObjectiveStrings)
{
    /// <summary>A plane is parked on a street beside the start, for the player to take.</summary>
    public bool HasPlane { get; init; }

    /// <summary>What each objective of the route asks, by index; missing entries are rings.</summary>
    public ObjectiveKind[] Kinds { get; init; } = [];

    /// <summary>Enemy soldiers to defeat; each is one objective after the route's.</summary>
    public int ObjectiveEnemies { get; init; }

    /// <summary>Armoured patrols on the route at once.</summary>
    public int Patrols { get; init; }

    /// <summary>The patrols' round: the level's streets from the far end back to the spawn in the lane to their right, and out again in the other lane.</summary>
    public Vector3[] PatrolRoute { get; init; } = [];

    /// <summary>Objectives in all: the route's, then the soldiers.</summary>
    public int ObjectiveCount => Checkpoints.Length + ObjectiveEnemies;

    public ObjectiveKind KindOf(int index) => index < Kinds.Length ? Kinds[index] : ObjectiveKind.Checkpoint;

    /// <summary>How many of the route's objectives ask <paramref name="kind"/>.</summary>
    public int CountOf(ObjectiveKind kind)
    {
        int n = 0;
        for (int i = 0; i < Checkpoints.Length; i++)
        {
            n += KindOf(i) == kind ? 1 : 0;
        }

        return n;
    }

    /// <summary>Metres along the route from the spawn through every checkpoint.</summary>
    public float RouteLength
    {
        get
        {
            float length = 0f;
            Vector3 at = Spawn;
            foreach (Vector3 c in Checkpoints)
            {
                length += Vector3.Distance(at, c);
                at = c;
            }

            return length;
        }
    }
}

/// <summary>
/// The fourteen career levels (indices 0 to 13) laid over the city's streets. Every level starts on
/// a north-south street facing north (+Z), where the robot and its camera face when the scene
/// starts; its first checkpoints lie straight ahead. Later levels turn through the street grid with
/// more objectives further apart and less time per metre; from level 2 on, enemy gunners in
/// armoured turrets guard the way and are objectives themselves (one in level 2 up to four in
/// level 13, the last objective of the route a gunner from level 4 on), and every level brings
/// enemy soldiers to defeat after the route (one at level 1, five at level 13) and armoured patrols
/// on its streets (one to four).
/// </summary>
public static class LevelTable
{
    public const int Count = 14;

    /// <summary>Extra seconds a gunner objective gives: closing in and bringing it down.</summary>
    public const float SecondsPerGunner = 10f;

    /// <summary>Seconds a level gives for each soldier to defeat.</summary>
    public const float SecondsPerEnemy = 25f;

    // {0}: rings, {1}: what to destroy ("the enemy gunner" / "the 3 enemy gunners").
    private static readonly string[] Missions =
    [
        "Alien scouts were seen downtown. Reach the {0} checkpoints before the clock runs out!",
        "A transmitter is hidden along the avenue. Sweep the {0} checkpoints and destroy {1} guarding it.",
        "Police radios went silent. Patrol the {0} checkpoints and take out {1} on the way.",
        "Scrap drones are circling the blocks. Run the {0} checkpoints and blow up {1} at their nests.",
        "The city grid is flickering. Check the {0} power points and destroy {1} sabotaging them.",
        "An alien convoy is on the move. Shadow it through {0} checkpoints and destroy {1} covering it.",
        "Citizens need a safe route home. Clear the {0} checkpoints and destroy {1} across town.",
        "The enemy is jamming our robots. Reach the {0} relay points and destroy {1} at the jammers.",
        "A meteor fell near the park. Scout the {0} checkpoints and destroy {1} around the crater.",
        "The alien mothership is scanning the streets. Race through {0} checkpoints and destroy {1}.",
        "Our base is under attack. Rally at the {0} checkpoints and destroy {1} before the deadline.",
        "The last bridge is rigged. Race through the {0} checkpoints and destroy {1} to disarm it.",
        "The final battle is near. Take the {0} checkpoints, destroy {1} and save the world!",
    ];

    /// <summary>Added to the mission of a level with a plane.</summary>
    public const string PlaneHint = " A plane waits on the street behind you: walk up to it and press B to fly.";

    /// <summary>Levels 5, 9 and 13 park a plane beside the start.</summary>
    public static bool PlaneLevel(int level) => level >= 5 && (level - 5) % 4 == 0;

    /// <summary>The levels over <paramref name="layout"/>, index 0 first.</summary>
    public static LevelPlan[] Build(CityLayout layout)
    {
        List<RoadSegment> starts = StartStreets(layout);
        var plans = new LevelPlan[Count];
        plans[0] = Tutorial(starts[0]);
        for (int level = 1; level < Count; level++)
        {
            plans[level] = Career(layout, starts[(level - 1) % starts.Count], level);
        }

        return plans;
    }

    /// <summary>North-south streets long enough for a straight first leg, nearest the centre first.</summary>
    public static List<RoadSegment> StartStreets(CityLayout layout)
    {
        var list = layout.Roads.Where(r => !r.AlongX && r.Length >= 100f).ToList();
        list.Sort((a, b) => ((a.A + a.B) * 0.5f).LengthSquared().CompareTo(((b.A + b.B) * 0.5f).LengthSquared()));
        return list.Count > 0 ? list : layout.Roads.ToList();
    }

    private static LevelPlan Tutorial(RoadSegment street)
    {
        (Vector2 south, _) = Ends(street);
        Vector3 spawn = Ground(south + new Vector2(0f, 12f));
        // Walk, run and jump through three rings, then drive the car into the last one.
        Vector3[] checkpoints = [spawn + new Vector3(0f, 0f, 16f), spawn + new Vector3(0f, 0f, 34f), spawn + new Vector3(0f, 0f, 52f), spawn + new Vector3(0f, 0f, 84f)];
        return new LevelPlan(0, spawn, checkpoints, 180f, 500,
            "Welcome, pilot! Walk your robot into the glowing rings to learn the ropes.",
            ["Well done! Follow the arrow to the next glowing ring."]);
    }

    private static LevelPlan Career(CityLayout layout, RoadSegment street, int level)
    {
        int count = 3 + (level / 2);
        float spacing = 22f + (9f * (level - 1));
        const float firstGap = 18f;
        float needed = firstGap + (spacing * (count - 1)) + 5f;

        (Vector2 south, Vector2 north) = Ends(street);
        Vector2 spawn = south + new Vector2(0f, 10f);
        List<Vector2> route = Route(layout, street, spawn, north, needed, level);

        var checkpoints = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            checkpoints[i] = Ground(PointAlong(route, firstGap + (spacing * i)));
        }

        ObjectiveKind[] kinds = Objectives(level, count);
        int gunners = kinds.Count(k => k == ObjectiveKind.Gunner);
        string targets = gunners switch
        {
            0 => "nothing",
            1 => "the enemy gunner",
            _ => string.Format(CultureInfo.InvariantCulture, "the {0} enemy gunners", gunners),
        };
        int enemies = ObjectiveEnemiesOf(level);
        int patrols = PatrolsOf(level);
        bool plane = PlaneLevel(level);
        string mission = string.Format(CultureInfo.InvariantCulture, Missions[level - 1], count - gunners, targets) + " " + EnemyBriefing(enemies, patrols);
        var plan = new LevelPlan(level, Ground(spawn), checkpoints, 0f, 500 + (100 * (level - 1)), plane ? mission + PlaneHint : mission, [])
        {
            Kinds = kinds,
            HasPlane = plane,
            ObjectiveEnemies = enemies,
            Patrols = patrols,
            PatrolRoute = PatrolRoute(route),
        };

        // From an easy walk (5 m/s and 40 s to spare) to a run with little slack (9 m/s, 15 s), and time for each soldier.
        float pace = 5f + ((level - 1) / 3f);
        float slack = MathF.Max(15f, 40f - (2f * (level - 1)));
        float time = MathF.Max(60f, MathF.Ceiling(((plan.RouteLength / pace) + slack + (gunners * SecondsPerGunner) + (enemies * SecondsPerEnemy)) / 5f) * 5f);
        return plan with { Time = time };
    }

    /// <summary>
    /// Which objectives of career level <paramref name="level"/> are gunners: none in level 1, then
    /// one more every three levels (1 in level 2, 4 in level 13), spread along the route and never
    /// the first, the last one a gunner from level 4 on.
    /// </summary>
    public static ObjectiveKind[] Objectives(int level, int count)
    {
        var kinds = new ObjectiveKind[count];
        int gunners = level < 2 ? 0 : Math.Min(count - 1, 1 + ((level - 2) / 3));
        for (int g = 0; g < gunners; g++)
        {
            // Evenly from the far end back, so the last objective is a gunner once there are two or more.
            int index = level >= 4 ? count - 1 - (g * (count - 1) / Math.Max(1, gunners)) : count / 2;
            while (index > 0 && kinds[index] == ObjectiveKind.Gunner)
            {
                index--;
            }

            kinds[Math.Max(1, index)] = ObjectiveKind.Gunner;
        }

        return kinds;
    }

    /// <summary>Soldiers to defeat at a career level: one at levels 1 to 3, then one more every three levels.</summary>
    public static int ObjectiveEnemiesOf(int level) => level < 1 ? 0 : (level + 2) / 3;

    /// <summary>Armoured patrols at a career level: one at levels 1 to 4, then one more every four levels.</summary>
    public static int PatrolsOf(int level) => level < 1 ? 0 : 1 + ((level - 1) / 4);

    private static string EnemyBriefing(int enemies, int patrols)
    {
        string soldiers = enemies == 1 ? "the enemy soldier" : string.Create(CultureInfo.InvariantCulture, $"the {enemies} enemy soldiers");
        string trucks = patrols == 1 ? "the armoured patrol" : string.Create(CultureInfo.InvariantCulture, $"the {patrols} armoured patrols");
        return $"Take down {soldiers} hunting you, and keep clear of {trucks} on the streets!";
    }

    /// <summary>How far beside a street's centre line patrols drive: clear of the checkpoints on it.</summary>
    public const float PatrolLane = 3f;

    // The round the patrols drive over the route's second half (the player meets them on the way,
    // not at the start): from its far end back to the middle, then out again, each way in the lane to its right.
    private static Vector3[] PatrolRoute(List<Vector2> whole)
    {
        List<Vector2> route = SecondHalf(whole);
        var back = new List<Vector2>(route);
        back.Reverse();
        var points = new List<Vector3>();
        foreach (Vector2 p in Lane(back, PatrolLane))
        {
            points.Add(Ground(p));
        }

        foreach (Vector2 p in Lane(route, PatrolLane))
        {
            points.Add(Ground(p));
        }

        return [.. points];
    }

    private static List<Vector2> SecondHalf(List<Vector2> route)
    {
        float length = 0f;
        for (int i = 1; i < route.Count; i++)
        {
            length += Vector2.Distance(route[i - 1], route[i]);
        }

        var half = new List<Vector2> { PointAlong(route, length * 0.5f) };
        float walked = 0f;
        for (int i = 1; i < route.Count; i++)
        {
            walked += Vector2.Distance(route[i - 1], route[i]);
            if (walked > (length * 0.5f) + 1f)
            {
                half.Add(route[i]);
            }
        }

        return half.Count >= 2 ? half : route;
    }

    /// <summary>A line (a loop when <paramref name="closed"/>) moved <paramref name="offset"/> to its right, corners along their bisector.</summary>
    public static List<Vector2> Lane(List<Vector2> line, float offset, bool closed = false)
    {
        int n = line.Count;
        var lane = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            Vector2 next = closed ? line[(i + 1) % n] : line[Math.Min(i + 1, n - 1)];
            Vector2 previous = closed ? line[(i + n - 1) % n] : line[Math.Max(i - 1, 0)];
            Vector2 along = next - previous;
            Vector2 dir = along.LengthSquared() > 1e-6f ? Vector2.Normalize(along) : Vector2.UnitY;
            lane.Add(line[i] + (new Vector2(dir.Y, -dir.X) * offset));
        }

        return lane;
    }

    private static (Vector2 South, Vector2 North) Ends(RoadSegment street) => street.A.Y <= street.B.Y ? (street.A, street.B) : (street.B, street.A);

    // Follows the street north, then turns through the grid (seeded by the level) until the route is long enough.
    private static List<Vector2> Route(CityLayout layout, RoadSegment first, Vector2 spawn, Vector2 firstEnd, float needed, int level)
    {
        var route = new List<Vector2> { spawn, firstEnd };
        float length = Vector2.Distance(spawn, firstEnd);
        RoadSegment current = first;
        Vector2 at = firstEnd;
        var rng = new SeededRandom(1000 + level);
        for (int guard = 0; guard < 64 && length < needed; guard++)
        {
            int node = NearestEnd(layout, current, at);
            var options = layout.Roads.Where(r => r.Index != current.Index && (r.From == node || r.To == node)).ToList();
            if (options.Count == 0)
            {
                break;
            }

            RoadSegment next = options[rng.Range(0, options.Count)];
            Vector2 far = Vector2.DistanceSquared(next.A, at) <= Vector2.DistanceSquared(next.B, at) ? next.B : next.A;

            length += Vector2.Distance(at, far);
            route.Add(far);
            at = far;
            current = next;
        }

        return route;
    }

    private static int NearestEnd(CityLayout layout, RoadSegment segment, Vector2 point)
        => Vector2.DistanceSquared(layout.Intersections[segment.From].Centre, point) <= Vector2.DistanceSquared(layout.Intersections[segment.To].Centre, point)
            ? segment.From
            : segment.To;

    private static Vector2 PointAlong(List<Vector2> route, float distance)
    {
        for (int i = 1; i < route.Count; i++)
        {
            float leg = Vector2.Distance(route[i - 1], route[i]);
            if (distance <= leg || i == route.Count - 1)
            {
                return Vector2.Lerp(route[i - 1], route[i], leg <= 0f ? 0f : Math.Clamp(distance / leg, 0f, 1f));
            }

            distance -= leg;
        }

        return route[^1];
    }

    private static Vector3 Ground(Vector2 p) => new(p.X, 0f, p.Y);
}
