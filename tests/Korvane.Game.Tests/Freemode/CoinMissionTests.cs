/*
 * Checks how a coin mission walks its route, using the small free-roam scene of FreeModeRig. A
 * test accepts the mission at its marker, which places the first coin, and then advances it either
 * by calling coinInitializer() directly or by putting a form on the coin. After each step it
 * compares the placed coin, the counter label and the mission's count and counter. While a route
 * is under way, count is the waypoint that holds the coin and counter is how many coins are left,
 * that one included.
 */
using System.Numerics;
using Korvane.Game.Freemode;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Freemode;

/// <summary>Coin routes: one coin at a time along the waypoints, the counter, the pay, and what an expired run keeps.</summary>
public sealed class CoinMissionTests
{
    /// <summary>
    /// Repeats the rig's route layout: Waypoint(3) is (60, 0, 100). Both have to change together.
    /// </summary>
    private static Vector3 Waypoint(int i) => new(i * 20f, 0f, FreeModeRig.RouteZ);

    [Fact]
    public void A_route_of_five_waypoints_places_coins_at_1_to_4_then_completes_showing_0()
    {
        using var rig = new FreeModeRig(routePoints: 5);
        rig.AcceptCoinMissionAtMarker();
        // Five waypoints give four coins, because the first coin lies at waypoint 1 and waypoint 0
        // gets none.
        Assert.Equal("4", rig.Counter.Text);
        Assert.Equal(Waypoint(1), rig.CoinMission.PlacedCoin!.Transform.Position);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, rig.CoinMission.PlacedCoin.Transform.Up) < 1e-3f, "the coin lies flat, turned −90° about its x axis");

        var seen = new List<Vector3>();
        // Calling the initializer directly moves the coin on without any trigger, so the order of
        // waypoints is tested apart from the physics.
        for (int call = 0; call < 3; call++)
        {
            rig.CoinMission.coinInitializer();
            seen.Add(rig.CoinMission.PlacedCoin!.Transform.Position);
        }

        Assert.Equal([Waypoint(2), Waypoint(3), Waypoint(4)], seen);
        Assert.Equal("1", rig.Counter.Text);
        // The coin is at the last waypoint, so this call finds no next one and completes the
        // mission instead.
        rig.CoinMission.coinInitializer();

        Assert.Equal("0", rig.Counter.Text);
        Assert.Null(rig.CoinMission.PlacedCoin);
        // Completion leaves the route ready to start again: count at 0 and counter at the full
        // number of waypoints.
        Assert.Equal((0, 5), (rig.CoinMission.count, rig.CoinMission.counter));
        Assert.Equal(-1, rig.Manager.currentCointController);
        Assert.Equal(FreeModeManager.CoinMissionPay, rig.Manager.totalScore);
        Assert.True(rig.Complete.ActiveSelf);
    }

    [Fact]
    public void A_coin_mission_collected_to_its_end_by_the_car_pays_2000()
    {
        using var rig = new FreeModeRig(routePoints: 5);
        // A score to begin with shows that the pay is added, not set: 150 + 2000 = 2150.
        rig.Manager.totalScore = 150;
        rig.AcceptCoinMissionAtMarker();
        // The forms are swapped by hand, without the timed transformation, so the car collects
        // while the robot is out of the way.
        rig.Robot.SetActive(false);
        rig.Car.SetActive(true);

        for (int i = 1; i < 5; i++)
        {
            Assert.True(rig.Manager.isMissionAssigned);
            rig.Place(rig.Car, Waypoint(i));

            // A step with the coin gone from under the car, as when driving on, before the next.
            rig.Frames(2);
            // Coin i leaves 4 - i to go, so the label reads 3, 2, 1 and finally 0.
            Assert.Equal((4 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Counter.Text);
            Assert.True(rig.CoinAnim.ActiveSelf, "each coin flashes the coin animation");
            Assert.True(rig.ManagerAudio.OneShotCount > 0, "and rings");
        }

        Assert.Equal(2150, rig.Manager.totalScore);
        Assert.Equal("2150", rig.Score.Text);
        Assert.True(rig.Complete.ActiveSelf);
        Assert.False(rig.Manager.isMissionAssigned);
        Assert.False(rig.TimerPanel.ActiveSelf || rig.CounterPanel.ActiveSelf);
        Assert.True(rig.CoinMarker.ActiveSelf);
    }

    [Fact]
    public void An_expired_coin_mission_keeps_its_place_its_coin_counts_for_nothing_and_accepting_again_goes_on_with_the_next()
    {
        using var rig = new FreeModeRig(routePoints: 5);
        rig.AcceptCoinMissionAtMarker();
        rig.Place(rig.Robot, Waypoint(1));
        // Touching the coin at waypoint 1 put the next one at waypoint 2, which is where the run
        // expires.
        Assert.Equal(2, rig.CoinMission.count);
        rig.Seconds(rig.Manager.timeLeft + 0.2);
        Assert.True(rig.Over.ActiveSelf);
        rig.Manager.MissionFailedClickClose();

        // The coin left on the route is still there, but touching it out of its mission does nothing.
        GameObject stale = rig.CoinMission.PlacedCoin!;
        rig.Place(rig.Robot, Waypoint(2));
        Assert.Same(stale, rig.CoinMission.PlacedCoin);
        Assert.Equal((2, 3), (rig.CoinMission.count, rig.CoinMission.counter));
        Assert.Equal(0, rig.Manager.totalScore);

        // Leaves the stale coin first, so that the walk to the marker starts outside its trigger.
        rig.Place(rig.Robot, Vector3.Zero);
        rig.AcceptCoinMissionAtMarker();

        Assert.Equal(3, rig.CoinMission.count);
        Assert.Equal("2", rig.Counter.Text);
        Assert.Equal(Waypoint(3), rig.CoinMission.PlacedCoin!.Transform.Position);
        // The new coin replaces the stale one; two here would mean that the old coin was left
        // lying at waypoint 2.
        Assert.Single(GameObject.FindObjectsOfType<MissionCoin>());
    }

    [Fact]
    public void Reset_takes_a_route_back_to_its_start()
    {
        using var rig = new FreeModeRig(routePoints: 4);
        rig.AcceptCoinMissionAtMarker();
        // Moves the coin to waypoint 2, so that the reset has progress to undo.
        rig.CoinMission.coinInitializer();

        rig.CoinMission.resetCoins();

        Assert.Equal((0, 4), (rig.CoinMission.count, rig.CoinMission.counter));
        Assert.Null(rig.CoinMission.PlacedCoin);
        Assert.Equal(-1, rig.Manager.currentCointController);
    }
}
