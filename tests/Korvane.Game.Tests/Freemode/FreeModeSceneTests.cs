/*
 * Checks the free-roam plan as plain data, then the scenes that use it by running a real engine
 * frame by frame. The plan tests read FreeModeScene.Layout against the streets of
 * GamePlayScene.City and need no engine. The engine tests share one order: prepare any settings,
 * create the engine with the scene catalogue, load a scene, run a few frames of 1/60 s, and only
 * then read the static manager instances. The gameplay test counts its pickup spots against the
 * same layout, so a change to the planned pickups affects the expectations for both scenes.
 */
using System.Numerics;
using Korvane.Game.Content.City;
using Korvane.Game.Freemode;
using Korvane.Game.Scenes;
using Korvane.Game.Scenes.Freemode;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Freemode;

/// <summary>The scene "FreeMode": its plan over the city's streets and how it is wired.</summary>
public sealed class FreeModeSceneTests
{
    /// <summary>
    /// Height is dropped: X and Z become the 2D point tested against the surfaces, so a point
    /// raised above a street still passes. Lying on either a road or an intersection is enough.
    /// </summary>
    private static bool OnRoad(CityLayout city, Vector3 p)
    {
        var flat = new Vector2(p.X, p.Z);
        return city.Roads.Any(r => r.Surface.Contains(flat)) || city.Intersections.Any(i => i.Surface.Contains(flat));
    }

    [Fact]
    public void Missions_routes_pickups_and_spawn_points_stand_on_the_streets_apart_from_each_other()
    {
        CityLayout city = GamePlayScene.City;
        FreeRoamPlan plan = FreeModeScene.Layout;

        Assert.Equal(FreeRoamPlan.SimpleMissions, plan.MissionMarkers.Length);
        Assert.Equal(FreeRoamPlan.CoinMissions, plan.CoinRoutes.Length);
        Assert.NotEmpty(plan.Pickups);
        Assert.NotEmpty(plan.SpawnPoints);
        // The start joins the street check but not the spacing check below, which compares mission
        // markers alone.
        var all = new List<Vector3> { plan.Start };
        all.AddRange(plan.MissionMarkers);
        all.AddRange(plan.CoinRoutes.Select(r => r.Marker));
        all.AddRange(plan.CoinRoutes.SelectMany(r => r.Waypoints));
        all.AddRange(plan.Pickups.Select(p => p.At));
        all.AddRange(plan.SpawnPoints);
        Assert.All(all, p => Assert.True(OnRoad(city, p), $"{p} is off the streets"));

        Vector3[] markers = [.. plan.MissionMarkers, .. plan.CoinRoutes.Select(r => r.Marker)];
        // Starting j at i + 1 compares each pair once. Simple and coin markers share one array, so
        // the 100-unit minimum also holds between the two kinds.
        for (int i = 0; i < markers.Length; i++)
        {
            for (int j = i + 1; j < markers.Length; j++)
            {
                Assert.True(Vector3.Distance(markers[i], markers[j]) > 100f, $"markers {i} and {j} crowd each other");
            }
        }

        foreach (CoinRoutePlan route in plan.CoinRoutes)
        {
            Assert.Equal(FreeRoamPlan.CoinsPerRoute + 1, route.Waypoints.Length);
            // Pairing each waypoint with the one before it turns CoinsPerRoute + 1 waypoints into
            // CoinsPerRoute gaps. The extra 0.01 absorbs float rounding when a gap is exactly
            // CoinSpacing; shorter gaps pass down to 15.
            for (int i = 1; i < route.Waypoints.Length; i++)
            {
                float gap = Vector3.Distance(route.Waypoints[i - 1], route.Waypoints[i]);
                Assert.InRange(gap, 15f, FreeRoamPlan.CoinSpacing + 0.01f);
            }
        }
    }

    [Fact]
    public void The_first_coin_run_starts_just_ahead_of_the_start_and_runs_straight_up_its_street()
    {
        FreeRoamPlan plan = FreeModeScene.Layout;
        CoinRoutePlan first = plan.CoinRoutes[0];

        Assert.Equal(plan.Start + new Vector3(0f, 0f, FreeRoamPlan.FirstCoinMarkerAhead), first.Marker);
        // Seeding z with the marker's own Z makes the first waypoint lie beyond the marker, as
        // well as each later one beyond its predecessor.
        float z = first.Marker.Z;
        foreach (Vector3 w in first.Waypoints)
        {
            Assert.Equal(plan.Start.X, w.X, 2);
            Assert.True(w.Z > z, "the route runs north");
            z = w.Z;
        }
    }

    [Fact]
    public void The_scene_wires_three_forms_the_markers_the_coin_missions_and_the_flow()
    {
        using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = GameScenes.CreateCatalog() });
        engine.Scenes.Load(FreeModeScene.Name);
        engine.RunFrame(1.0 / 60.0);
        engine.RunFrame(1.0 / 60.0);

        FreeModeManager manager = FreeModeManager.instance!;
        Assert.NotNull(UIManagerFreeMode.instance);
        Assert.Equal(3, manager.players.Length);
        Assert.Equal(3, manager.controlsCanvas.Length);
        Assert.Equal(3, manager.playerCameras.Length);
        Assert.Same(manager.players[0], manager.activePlayer);
        Assert.True(manager.players[0].ActiveSelf && !manager.players[1].ActiveSelf && !manager.players[2].ActiveSelf);
        Assert.All(manager.players, p => Assert.Equal("Player", p.Tag));
        Assert.NotNull(manager.robotToQuad);
        Assert.NotNull(manager.robotToGoat);
        Assert.Equal(FreeRoamPlan.SimpleMissions + FreeRoamPlan.CoinMissions, manager.missionsParticles.Length);
        Assert.All(manager.missionsParticles, m => Assert.NotNull(m.GetComponent<MiniMapMarker>()));
        Assert.Equal(FreeRoamPlan.CoinMissions, manager.coinsMissions.Length);
        // The counter matches the number of waypoints on a route, which is why it is one more than
        // CoinsPerRoute.
        Assert.All(manager.coinsMissions, c => Assert.Equal(FreeRoamPlan.CoinsPerRoute + 1, c.counter));
        for (int i = 0; i < FreeRoamPlan.CoinMissions; i++)
        {
            // Coin markers are tagged from 1, so route 0 is looked up under "1". Single fails on a
            // missing tag and on a duplicate, so the numbering is proved unique along with the
            // positions.
            GameObject marker = manager.missionsParticles.Single(m => m.GetComponent<CollectPickup>()!.isCoinPickup && m.Tag == (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(FreeModeScene.Layout.CoinRoutes[i].Marker, marker.Transform.Position);
        }

        Assert.Equal(FreeModeScene.Layout.SpawnPoints.Length, manager.spawnPoints!.ChildCount);
        Assert.Equal(FreeModeScene.Layout.Pickups.Length, GameObject.FindObjectsOfType<SpawnPickup>().Length);
        Assert.All(GameObject.FindObjectsOfType<SpawnPickup>(), s => Assert.NotNull(s.Placed));
        Assert.Equal(1f, manager.healthSlider!.FillAmount);
        // Despite its name, deadOnce is true while the player is still alive and turns false once
        // health has run out.
        Assert.True(manager.deadOnce);
    }

    [Fact]
    public void The_robot_and_the_robot_in_both_rigs_wear_the_chosen_robot_s_skin()
    {
        var settings = Korvane.Platform.Settings.SettingsStore.InMemory();
        // The choice must be in the store before the scene loads, and the same number 3 is the
        // index passed to RobotSkins.Get below.
        settings.SetInt("currentPlayer", 3);
        using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = GameScenes.CreateCatalog(), Settings = settings });
        engine.Scenes.Load(FreeModeScene.Name);
        engine.RunFrame(1.0 / 60.0);
        engine.RunFrame(1.0 / 60.0);
        FreeModeManager manager = FreeModeManager.instance!;
        manager.TransformCurrentPlayer(FreeModeManager.ToCar);
        engine.RunFrame(1.0 / 60.0);

        Korvane.Platform.Rendering.Material paint = Korvane.Game.Content.Robots.RobotSkins.Get(3)[0];
        Assert.Same(paint, manager.skinnedRobot!.Materials[0]);
        // Each rig is switched on and given a frame before its materials are read. Same compares
        // references, so a renderer with an equal copy of the paint would fail.
        foreach (GameObject rig in new[] { manager.robotToQuad!, manager.robotToGoat! })
        {
            rig.SetActive(true);
            engine.RunFrame(1.0 / 60.0);
            Assert.All(rig.Transform.Find("Rig/Robot")!.GameObject.GetComponentsInChildren<Korvane.Platform.Rendering.BodyRenderer>(includeInactive: true), b => Assert.Same(paint, b.Materials[0]));
        }
    }
}

/// <summary>The gameplay scene's free and survival runs carry free roam's pickup spots; career runs none.</summary>
public sealed class GameplayPickupTests
{
    /// <summary>
    /// The mode string doubles as the settings key that selects the run. For "career" neither key
    /// is set, and the test ends after proving that no pickup spots exist.
    /// </summary>
    [Theory]
    [InlineData("FreeMode", true)]
    [InlineData("SurvivalMode", true)]
    [InlineData("career", false)]
    public void A_star_on_the_street_scores_20_and_comes_back_10_s_later_in_free_and_survival_runs(string mode, bool served)
    {
        var settings = Korvane.Platform.Settings.SettingsStore.InMemory();
        settings.SetInt("CurrentLevel", 1);
        if (mode != "career")
        {
            settings.SetInt(mode, 1);
        }

        using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true, Scenes = GameScenes.CreateCatalog(), Settings = settings });
        engine.Scenes.Load(GamePlayScene.Name);
        for (int i = 0; i < 3; i++)
        {
            engine.RunFrame(1.0 / 60.0);
        }

        SpawnPickup[] spots = GameObject.FindObjectsOfType<SpawnPickup>();
        // Nitro and gun pickups from the layout are left out of the gameplay scene, so they are
        // subtracted from the expected number of spots.
        Assert.Equal(served ? FreeModeScene.Layout.Pickups.Count(p => p.Kind is not (PickupKind.Nitro or PickupKind.Gun)) : 0, spots.Length);
        if (!served)
        {
            return;
        }

        Korvane.Game.Core.GameManager game = Korvane.Game.Core.GameManager.instance!;
        SpawnPickup star = spots.First(s => s.GameObject.Name == "StarSpot");
        int before = game.totalScore;
        // Moving the robot onto the spot stands in for walking there; the six frames give the
        // contact time to be noticed and the star to be collected.
        game.robotPlayer!.Transform.Position = star.Transform.Position;
        for (int i = 0; i < 6; i++)
        {
            engine.RunFrame(1.0 / 60.0);
        }

        Assert.Equal(before + CollectPickup.StarPoints, game.totalScore);
        Assert.Null(star.Placed);
        // The robot steps 30 units aside so that it does not collect the star again the moment it
        // returns, which would leave Placed null. The 610 frames make about 10.17 s, just over the
        // 10 s wait.
        game.robotPlayer.Transform.Position += new Vector3(0f, 0f, 30f);
        for (int i = 0; i < 610; i++)
        {
            engine.RunFrame(1.0 / 60.0);
        }

        Assert.NotNull(star.Placed);
    }
}
