/*
 * Tests a star spawner around a free-floating player object inside the gameplay rig. The
 * constructor builds the flyer, a star template and a switched-off spawner, then makes the flyer
 * the manager's active player. Each test switches the spawner on, runs one frame so that the stars
 * come out, and then moves the flyer by setting its position. Results are read from the stars
 * found in the scene, the spawner's OutCount and the manager's score.
 */
using System.Numerics;
using Korvane.Game.Core;
using Korvane.Game.Tests.Gameplay;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Tests.Forms;

/// <summary>The stars the sky collectible spawners keep in the air while the player flies.</summary>
public sealed class SkyCollectibleTests : IDisposable
{
    private readonly GameplayRig _rig = new(settings: s => GameplayRig.Career(s, 1));
    private readonly GameObject _flyer;
    private readonly SkyCollectibleSpawner _spawner;

    public SkyCollectibleTests()
    {
        _flyer = new GameObject("Flyer") { Tag = "Player" };
        _flyer.Transform.Position = new Vector3(0f, 40f, 0f);
        _flyer.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 3f, 8f));
        // Without gravity the flyer stays at height 40, in the middle of the 35 to 45 band, for as
        // long as a test runs.
        _flyer.AddComponent<Rigidbody>(b => b.UseGravity = false);
        GameObject star = GameObject.NewTemplate("SkyStar");
        star.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 3f;
        });
        star.AddComponent<SkyCollectible>();
        var host = new GameObject("StarsSpawner");
        // Off until a test switches it on, so the two frames below bring out no stars.
        host.SetActive(false);
        _spawner = host.AddComponent<SkyCollectibleSpawner>(s =>
        {
            s.collectible = star;
            s.Count = 5;
            s.MinHeight = 35f;
            s.MaxHeight = 45f;
            s.Radius = 100f;
            s.RespawnDelay = 2f;
        });
        _rig.Frames(2);
        // Assigned after two frames have run, so nothing the manager does in those frames can
        // replace the flyer.
        _rig.Game.activePlayer = _flyer;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Switched_on_it_puts_its_stars_in_the_band_around_the_player_and_switched_off_it_puts_them_away()
    {
        _spawner.GameObject.SetActive(true);
        _rig.Frames(1);
        SkyCollectible[] stars = GameObject.FindObjectsOfType<SkyCollectible>();
        Assert.Equal(5, stars.Length);
        foreach (SkyCollectible s in stars)
        {
            Vector3 p = s.Transform.Position;
            Assert.InRange(p.Y, 35f, 45f);
            // The flyer is at x = z = 0, so the star's own x and z are its offset; the upper limit
            // is the radius of 100 plus 1 of slack.
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 24f, 101f);
        }

        _spawner.GameObject.SetActive(false);
        Assert.Empty(GameObject.FindObjectsOfType<SkyCollectible>());
    }

    [Fact]
    public void A_star_flown_through_pays_twenty_points_once_and_another_comes_later()
    {
        _spawner.GameObject.SetActive(true);
        _rig.Frames(1);
        SkyCollectible star = GameObject.FindObjectsOfType<SkyCollectible>()[0];
        _flyer.Transform.Position = star.Transform.Position;
        _rig.Frames(3);
        Assert.Equal(20, _rig.Game.totalScore);
        Assert.Equal(4, _spawner.OutCount);
        // The flyer stays where the star was, so a second payment for the same star would show
        // here as 40.
        _rig.Seconds(0.5);
        Assert.Equal(20, _rig.Game.totalScore);
        // With the frames already run this makes about 3 s since the pick-up, past the
        // RespawnDelay of 2 s, so the fifth star is back.
        _rig.Seconds(2.5);
        Assert.Equal(5, _spawner.OutCount);
    }

    [Fact]
    public void Stars_left_far_behind_come_up_ahead_again()
    {
        _spawner.GameObject.SetActive(true);
        _rig.Frames(1);
        // About 849 from the origin on the level, far outside the radius of 100, so a star left at
        // its old place would fail the check.
        _flyer.Transform.Position = new Vector3(600f, 40f, 600f);
        _rig.Frames(10);
        foreach (SkyCollectible s in GameObject.FindObjectsOfType<SkyCollectible>())
        {
            Vector3 p = s.Transform.Position - _flyer.Transform.Position;
            Assert.True(new Vector2(p.X, p.Z).Length() <= 101f, $"a star stayed {p} away");
        }
    }
}
