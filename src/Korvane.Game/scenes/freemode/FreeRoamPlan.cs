using System.Numerics;
using Korvane.Game.Content.City;
using Korvane.Game.Scenes.Gameplay;

namespace Korvane.Game.Scenes.Freemode;

/// <summary>What a pickup spot puts out.</summary>
public enum PickupKind
{
    Health,
    Star,
    StuntStar,

    /// <summary>The car's nitro button for a while (free roam only: the gameplay scene's car always has it).</summary>
    Nitro,

    /// <summary>The car's mounted guns for a while (free roam only: the gameplay scene's car always has them).</summary>
    Gun,
}

/// <summary>A coin mission: its marker and the route its coins follow (waypoint 0 is the start and holds none).</summary>
public sealed record CoinRoutePlan(Vector3 Marker, Vector3[] Waypoints);

/// <summary>
/// Free roam laid over the city's streets: where the robot starts (on a north-south street, facing
/// north), the simple-mission markers, the coin missions with their routes, the pickup spots and the
/// enemy spawn points. Everything stands on a road's centre line, so the robot, the bull and the car
/// all reach it; markers stand apart from each other and from the start, nearest first.
/// </summary>
public sealed record FreeRoamPlan(Vector3 Start, Vector3[] MissionMarkers, CoinRoutePlan[] CoinRoutes, (Vector3 At, PickupKind Kind)[] Pickups, Vector3[] SpawnPoints)
{
    public const int SimpleMissions = 3;

    public const int CoinMissions = 2;

    /// <summary>Coins on each route (its waypoints are one more).</summary>
    public const int CoinsPerRoute = 6;

    public const float CoinSpacing = 32f;

    /// <summary>How far up the start street the first coin run's marker stands.</summary>
    public const float FirstCoinMarkerAhead = 30f;

    private const float MarkerSpacing = 150f;

    private static readonly PickupKind[] PickupOrder =
    [
        PickupKind.Health, PickupKind.Star, PickupKind.Nitro, PickupKind.StuntStar, PickupKind.Star,
        PickupKind.Health, PickupKind.Star, PickupKind.Nitro, PickupKind.Health, PickupKind.Star,
        PickupKind.Gun, PickupKind.Gun,
    ];

    public static FreeRoamPlan Build(CityLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        RoadSegment first = LevelTable.StartStreets(layout)[0];
        Vector2 south = first.A.Y <= first.B.Y ? first.A : first.B;
        Vector2 start = south + new Vector2(0f, 10f);

        // Road points every quarter of each stretch, nearest the start first.
        var spots = new List<(Vector2 Point, RoadSegment Road)>();
        foreach (RoadSegment road in layout.Roads)
        {
            for (int k = 1; k <= 3; k++)
            {
                spots.Add((Vector2.Lerp(road.A, road.B, k * 0.25f), road));
            }
        }

        spots.Sort((a, b) => Vector2.DistanceSquared(a.Point, start).CompareTo(Vector2.DistanceSquared(b.Point, start)));

        // The first coin run starts just ahead of the start and runs straight on up the street, so
        // a new player sees its beam at once and can follow it without a turn.
        Vector2 firstMarker = start + new Vector2(0f, FirstCoinMarkerAhead);
        Vector2[] firstRoute = Route(layout, first, firstMarker, CoinsPerRoute + 1, straight: true);
        var coins = new List<CoinRoutePlan> { new(Ground(firstMarker), firstRoute.Select(Ground).ToArray()) };
        var taken = new List<Vector2> { start, firstMarker };
        taken.AddRange(firstRoute);

        // The other missions outwards from the start, apart from each other: simple ones, and a
        // second coin run in the middle.
        var simple = new List<Vector3>();
        int wanted = SimpleMissions + CoinMissions - 1;
        foreach (var spot in spots)
        {
            if (simple.Count + coins.Count - 1 == wanted)
            {
                break;
            }

            if (!Apart(spot.Point, taken, MarkerSpacing))
            {
                continue;
            }

            if (simple.Count == 1 && coins.Count < CoinMissions)
            {
                Vector2[] route = Route(layout, spot.Road, spot.Point, CoinsPerRoute + 1, straight: false);
                coins.Add(new CoinRoutePlan(Ground(spot.Point), route.Select(Ground).ToArray()));
                taken.AddRange(route);
            }
            else
            {
                simple.Add(Ground(spot.Point));
            }

            taken.Add(spot.Point);
        }

        var pickups = new List<(Vector3, PickupKind)>();
        var spawns = new List<Vector3>();
        foreach (var spot in spots)
        {
            if (!Apart(spot.Point, taken, 45f))
            {
                continue;
            }

            // The start street's avenue is the first coin run's and the fast way across town:
            // pickups stand on the other streets.
            bool onAvenue = !spot.Road.AlongX && MathF.Abs(spot.Road.A.X - first.A.X) < 1f;
            if (pickups.Count < PickupOrder.Length && !onAvenue)
            {
                pickups.Add((Ground(spot.Point), PickupOrder[pickups.Count]));
                taken.Add(spot.Point);
            }
            else if (spawns.Count < 10 && Vector2.Distance(spot.Point, start) > 80f)
            {
                spawns.Add(Ground(spot.Point));
                taken.Add(spot.Point);
            }
        }

        return new FreeRoamPlan(Ground(start), [.. simple], [.. coins], [.. pickups], [.. spawns]);
    }

    private static bool Apart(Vector2 p, List<Vector2> taken, float distance)
    {
        foreach (Vector2 t in taken)
        {
            if (Vector2.DistanceSquared(p, t) < distance * distance)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// <paramref name="count"/> points a coin's spacing apart along the streets from
    /// <paramref name="from"/>: up its road northwards or eastwards, then on through the grid at each
    /// end reached, straight on when <paramref name="straight"/> and there is a road ahead, else
    /// turning.
    /// </summary>
    private static Vector2[] Route(CityLayout layout, RoadSegment road, Vector2 from, int count, bool straight)
    {
        var corners = new List<Vector2> { from };
        RoadSegment current = road;
        Vector2 at = from;
        Vector2 end = road.AlongX ? (road.A.X >= road.B.X ? road.A : road.B) : (road.A.Y >= road.B.Y ? road.A : road.B);
        float needed = 8f + ((count - 1) * CoinSpacing);
        float length = 0f;
        for (int guard = 0; guard < 32 && length < needed; guard++)
        {
            Vector2 heading = Vector2.Normalize(end - at);
            length += Vector2.Distance(at, end);
            corners.Add(end);
            at = end;
            int node = Vector2.DistanceSquared(layout.Intersections[current.From].Centre, at) <= Vector2.DistanceSquared(layout.Intersections[current.To].Centre, at) ? current.From : current.To;
            var options = layout.Roads.Where(r => r.Index != current.Index && (r.From == node || r.To == node)).ToList();
            if (options.Count == 0)
            {
                break;
            }

            Vector2 Away(RoadSegment r) => Vector2.DistanceSquared(r.A, at) <= Vector2.DistanceSquared(r.B, at) ? r.B : r.A;
            float Ahead(RoadSegment r) => Vector2.Dot(Vector2.Normalize(Away(r) - at), heading);
            RoadSegment next = straight
                ? options.OrderByDescending(Ahead).First()
                : options.OrderBy(r => MathF.Abs(Ahead(r))).First();
            current = next;
            end = Away(next);
        }

        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = Along(corners, 8f + (i * CoinSpacing));
        }

        return points;
    }

    private static Vector2 Along(List<Vector2> corners, float distance)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            float leg = Vector2.Distance(corners[i - 1], corners[i]);
            if (distance <= leg || i == corners.Count - 1)
            {
                return Vector2.Lerp(corners[i - 1], corners[i], leg <= 0f ? 0f : Math.Clamp(distance / leg, 0f, 1f));
            }

            distance -= leg;
        }

        return corners[^1];
    }

    private static Vector3 Ground(Vector2 p) => new(p.X, 0f, p.Y);
}
