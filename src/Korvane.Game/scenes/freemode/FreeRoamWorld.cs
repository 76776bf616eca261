using System.Globalization;
using System.Numerics;
using Korvane.Game.Content;
using Korvane.Game.Content.Props;
using Korvane.Game.Freemode;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scenes.Freemode;

/// <summary>
/// What free roam puts in the city: the simple-mission markers and the coin-mission markers (each a
/// beam of light and a mark on the mini-map's rim), the coin missions along their routes, the
/// pickup spots, and the enemy spawn points with the guards the manager puts there.
/// </summary>
internal static class FreeRoamWorld
{
    public static readonly Color MissionColour = Palette.GlowGreen;

    public static readonly Color CoinColour = Palette.GlowYellow;

    /// <summary>Seconds into the run before the spawn points get their guards (as the city's enemies come after 5 s).</summary>
    public const float GuardsAfter = 5f;

    public static void Build(FreeModeManager manager, FreeRoamPlan plan, GameObject alreadyAssigned, GameObject[] guards, int guardsAtOnce)
    {
        var root = new GameObject("FreeRoamWorld");
        var markers = new List<GameObject>();
        GameObject missionTemplate = Pickups.Build("MissionMarker");
        foreach (Vector3 at in plan.MissionMarkers)
        {
            markers.Add(Marker(root, missionTemplate, "MissionMarker" + markers.Count, at, MissionColour, UiIcon.Crosshair, p => p.isMissionPickup = true, alreadyAssigned));
        }

        GameObject coinMarkerTemplate = Pickups.Build("CoinMissionMarker");
        GameObject coin = RouteCoin();
        var missions = new CoinMissionController[plan.CoinRoutes.Length];
        for (int i = 0; i < plan.CoinRoutes.Length; i++)
        {
            CoinRoutePlan route = plan.CoinRoutes[i];
            GameObject marker = Marker(root, coinMarkerTemplate, "CoinMissionMarker" + (i + 1), route.Marker, CoinColour, UiIcon.Coin, p => p.isCoinPickup = true, alreadyAssigned);

            // The tag names the coin mission, from 1.
            marker.Tag = (i + 1).ToString(CultureInfo.InvariantCulture);
            markers.Add(marker);
            missions[i] = CoinMission(root, "CoinMission" + (i + 1), route, coin);
        }

        manager.missionsParticles = [.. markers];
        manager.coinsMissions = missions;

        PickupSpots.Build(root, plan.Pickups, manager);

        var spawnPoints = new GameObject("SpawnPoints", root);
        for (int i = 0; i < plan.SpawnPoints.Length; i++)
        {
            new GameObject("SpawnPoint" + i, spawnPoints).Transform.Position = plan.SpawnPoints[i];
        }

        manager.spawnPoints = spawnPoints.Transform;
        manager.enemies = [.. guards.Select(g => g.Transform)];
        manager.counterEnemy = guards.Length;
        manager.alwaysActiveEnemies = Math.Min(guardsAtOnce, plan.SpawnPoints.Length);
        manager.num = 0;
        manager.spawnedEnemy = new Transform?[Math.Max(manager.alwaysActiveEnemies, guards.Length)];
        manager.randomPoints = new int[manager.spawnedEnemy.Length];
        spawnPoints.AddComponent<StartSpawning>(s => s.delay = GuardsAfter);
    }

    private static GameObject Marker(GameObject root, GameObject template, string name, Vector3 at, Color colour, UiIcon icon, Action<CollectPickup> flags, GameObject alreadyAssigned)
    {
        GameObject marker = template.Clone(at, Quaternion.Identity, root.Transform);
        marker.Name = name;

        // A kinematic body: a form whose colliders have no body of their own still meets the trigger.
        marker.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        marker.AddComponent<CollectPickup>(p =>
        {
            flags(p);
            p.missionAlreadyAssigned = alreadyAssigned;
        });
        marker.AddComponent<MiniMapMarker>(m =>
        {
            m.Color = colour;
            m.Icon = icon;
            m.Size = 20f;
            m.ClampToEdge = true;
        });
        return marker;
    }

    /// <summary>The coin a route places: collected by touch, shown on the mini-map's rim so the next one can be found.</summary>
    private static GameObject RouteCoin()
    {
        GameObject coin = Pickups.Build("RouteCoin");
        coin.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        coin.AddComponent<MissionCoin>();
        coin.AddComponent<MiniMapMarker>(m =>
        {
            m.Color = CoinColour;
            m.Icon = UiIcon.Coin;
            m.Size = 16f;
            m.ClampToEdge = true;
        });
        return coin;
    }

    private static CoinMissionController CoinMission(GameObject root, string name, CoinRoutePlan route, GameObject coin)
    {
        var mission = new GameObject(name, root);
        for (int i = 0; i < route.Waypoints.Length; i++)
        {
            new GameObject("Waypoint" + i, mission).Transform.Position = route.Waypoints[i];
        }

        PathManager path = mission.AddComponent<PathManager>();
        return mission.AddComponent<CoinMissionController>(c =>
        {
            c.coin = coin;
            c.pathmanager = path;
        });
    }
}
