/*
 * Places markers around a player and checks which of them the map shows and at which screen point.
 * Each test builds an engine, a HUD canvas and a map tied to a player, runs frames so that the
 * parts are set up, and then queries TryGetMarkerPoint. Its result covers range, the player's
 * heading and the marker's visibility.
 */
using System.Numerics;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;
using Korvane.Platform.Tests.Ui;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Tests.Kits;

public class MiniMapTests
{
    [Fact]
    public void Markers_show_within_range_around_the_player_and_turn_with_them()
    {
        using var engine = TestEngine.Create();
        var player = new GameObject("player").Transform;
        GameObject canvas = UiKit.Canvas("HUD");

        // A 200 px map in the middle of the screen showing 100 m to the rim.
        var map = UiKit.Rect(canvas, "Map", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)).AddComponent<MiniMap>(m =>
        {
            m.playerTransform = player;
            m.Range = 100f;
        });
        MiniMapMarker Marker(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            return go.AddComponent<MiniMapMarker>();
        }

        var ahead = Marker("ahead", new Vector3(0, 0, 50));
        var east = Marker("east", new Vector3(50, 0, 0));
        var far = Marker("far", new Vector3(0, 0, 500));
        engine.Frames(2);

        Vector2 centre = UiKit.Screen(0, 0);
        Assert.True(map.TryGetMarkerPoint(ahead, out Vector2 p));
        AssertNear(centre + new Vector2(0, -50), p);
        Assert.True(map.TryGetMarkerPoint(east, out p));
        AssertNear(centre + new Vector2(50, 0), p);
        Assert.False(map.TryGetMarkerPoint(far, out _));

        // Facing east, the east marker is straight ahead (up on the map).
        player.EulerAngles = new Vector3(0, 90, 0);
        // No frame runs after the turn, so the point has to be worked out from the player's
        // current rotation at the time of the call.
        Assert.True(map.TryGetMarkerPoint(east, out p));
        AssertNear(centre + new Vector2(0, -50), p);

        ahead.hide();
        Assert.False(map.TryGetMarkerPoint(ahead, out _));
        // Shown again first, so that the next failure can come only from the inactive object and
        // not from the earlier hide.
        ahead.show();
        ahead.GameObject.SetActive(false);
        Assert.False(map.TryGetMarkerPoint(ahead, out _));
    }

    [Fact]
    public void A_hidden_marker_stays_hidden_while_active_and_shows_again_when_its_object_comes_back()
    {
        using var engine = TestEngine.Create();
        GameObject canvas = UiKit.Canvas("HUD");
        var map = UiKit.Rect(canvas, "Map", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)).AddComponent<MiniMap>(m => m.playerTransform = new GameObject("player").Transform);
        var beacon = new GameObject("beacon");
        beacon.Transform.Position = new Vector3(0, 0, 40);
        MiniMapMarker marker = beacon.AddComponent<MiniMapMarker>();
        engine.Frames(1);

        marker.hide();
        // Several frames pass to prove that regular updating does not bring a hidden marker back.
        engine.Frames(3);
        Assert.False(map.TryGetMarkerPoint(marker, out _));

        beacon.SetActive(false);
        // Reactivation clears Hidden at once, with no frame in between.
        beacon.SetActive(true);
        Assert.False(marker.Hidden);
        Assert.True(map.TryGetMarkerPoint(marker, out _));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"expected {expected}, got {actual}");
}
