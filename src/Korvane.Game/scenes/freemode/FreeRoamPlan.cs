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
}

/// <summary>A coin mission: its marker and the route its coins follow (waypoint 0 is the start and holds none).</summary>
public sealed record CoinRoutePlan(Vector3 Marker, Vector3[] Waypoints);

/// <summary>
/// Free roam laid over the city's streets: where the robot starts, the simple-mission markers, the
/// coin missions with their routes, the pickup spots and the enemy spawn points. Everything stands
/// on a road's centre line, so the robot, the bull and the car all reach it; markers stand apart
/// from each other and from the start, nearest first, so the first is in sight of the start.
/// </summary>
public sealed record FreeRoamPlan(Vector3 Start, Vector3[] MissionMarkers, CoinRoutePlan[] CoinRoutes, (Vector3 At, PickupKind Kind)[] Pickups, Vector3[] SpawnPoints)
{
    public const int SimpleMissions = 3;

    public const int CoinMissions = 2;

    /// <summary>Coins on each route (its waypoints are one more).</summary>
    public const int CoinsPerRoute = 6;

    public const float CoinSpacing = 32f;

    private const float MarkerSpacing = 150f;

    private static readonly PickupKind[] PickupOrder =
    [
        PickupKind.Health, PickupKind.Star, PickupKind.StuntStar, PickupKind.Star,
        PickupKind.Health, PickupKind.Star, PickupKind.Health, PickupKind.Star,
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

        var taken = new List<Vector2> { start };
        var markers = new List<(Vector2 Point, RoadSegment Road)>();
        foreach (var spot in spots)
        {
            if (markers.Count == SimpleMissions + CoinMissions)
            {
                break;
            }

            if (Apart(spot.Point, taken, MarkerSpacing * (markers.Count == 0 ? 0.4f : 1f)))
            {
                markers.Add(spot);
                taken.Add(spot.Point);
            }
        }

        // Simple and coin missions take turns outwards from the start, the coin mission second.
        var simple = new List<Vector3>();
        var coins = new List<CoinRoutePlan>();
        for (int i = 0; i < markers.Count; i++)
        {
            if (i % 2 == 1 && coins.Count < CoinMissions)
            {
                Vector2[] route = Route(layout, markers[i].Road, markers[i].Point, CoinsPerRoute + 1, coins.Count);
                coins.Add(new CoinRoutePlan(Ground(markers[i].Point), route.Select(Ground).ToArray()));
                taken.AddRange(route);
            }
            else
            {
                simple.Add(Ground(markers[i].Point));
            }
        }

        var pickups = new List<(Vector3, PickupKind)>();
        var spawns = new List<Vector3>();
        foreach (var spot in spots)
        {
            if (!Apart(spot.Point, taken, 45f))
            {
                continue;
            }

            if (pickups.Count < PickupOrder.Length)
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
    /// <paramref name="from"/>: along its road, then turning through the grid at each end reached.
    /// </summary>
    private static Vector2[] Route(CityLayout layout, RoadSegment road, Vector2 from, int count, int seed)
    {
        var corners = new List<Vector2> { from };
        RoadSegment current = road;
        Vector2 at = from;
        Vector2 end = seed % 2 == 0 ? road.B : road.A;
        float needed = (count - 1) * CoinSpacing;
        float length = 0f;
        for (int guard = 0; guard < 32 && length < needed; guard++)
        {
            length += Vector2.Distance(at, end);
            corners.Add(end);
            at = end;
            int node = Vector2.DistanceSquared(layout.Intersections[current.From].Centre, at) <= Vector2.DistanceSquared(layout.Intersections[current.To].Centre, at) ? current.From : current.To;
            var options = layout.Roads.Where(r => r.Index != current.Index && (r.From == node || r.To == node)).ToList();
            if (options.Count == 0)
            {
                break;
            }

            RoadSegment next = options[(guard + seed) % options.Count];
            current = next;
            end = Vector2.DistanceSquared(next.A, at) <= Vector2.DistanceSquared(next.B, at) ? next.B : next.A;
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
