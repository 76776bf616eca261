/*
 * Checks which form of the player may take each pickup, what the pickup gives, and when
 * SpawnPickup puts out the next one. Helpers build trigger spheres carrying CollectPickup or
 * PickupParticle before the first frame; Touch then brings the robot or the car to the spot.
 * Results are read from the manager's score and health, from the HUD objects and from whether the
 * pickup was destroyed. The spawner tests follow Placed, which is null while the spot is empty, in
 * free roam and in career mode.
 */
using System.Numerics;
using Korvane.Game.Freemode;
using Korvane.Game.Tests.Gameplay;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Freemode;

/// <summary>Pickups: who may take each kind, what it gives, and the spawner that puts a new one out.</summary>
public sealed class PickupTests
{
    /// <summary>
    /// Forty units from the origin, so that Vector3.Zero can serve as the place where the robot
    /// touches nothing here.
    /// </summary>
    private static readonly Vector3 Spot = new(0f, 0f, -40f);

    private static GameObject Pickup(Vector3 at, Action<CollectPickup> flags)
    {
        var pickup = new GameObject("Pickup");
        pickup.Transform.Position = at;
        pickup.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 1f;
            c.IsTrigger = true;
        });
        pickup.AddComponent<CollectPickup>(flags);
        return pickup;
    }

    /// <summary>
    /// Builds a PickupParticle, whose effect can come from the bindings in onTaken. Passing null
    /// gives an empty list, so taking the particle then calls nothing extra.
    /// </summary>
    private static GameObject Particle(Vector3 at, bool nos, bool gun, List<ActionBinding>? taken = null)
    {
        var pickup = new GameObject("Particle");
        pickup.Transform.Position = at;
        pickup.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 1f;
            c.IsTrigger = true;
        });
        pickup.AddComponent<PickupParticle>(p =>
        {
            p.isNos = nos;
            p.isGun = gun;
            // A clip is needed so that a taken particle plays something; the test sees it as a
            // one-shot on the manager's audio.
            p.particleSound = new Korvane.Platform.Audio.AudioClip("pick", new float[4410]);
            p.onTaken = taken ?? [];
        });
        return pickup;
    }

    /// <summary>Brings <paramref name="form"/> (robot or car) to the spot, with the other put away.</summary>
    private static void Touch(FreeModeRig rig, GameObject form, Vector3 at)
    {
        // The forms are switched before the move, so the one put away cannot touch the pickup and
        // take it in the other's place.
        rig.Robot.SetActive(form == rig.Robot);
        rig.Car.SetActive(form == rig.Car);
        rig.Place(form, at);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gun_pickup_arms_only_the_car(bool car)
    {
        using var rig = new FreeModeRig();
        GameObject pickup = Pickup(Spot, p => p.isGunPickup = true);
        rig.Frames(1);

        Touch(rig, car ? rig.Car : rig.Robot, Spot);

        Assert.Equal(car, rig.Gun.ActiveSelf);
        Assert.Equal(car, pickup.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 20, true)]
    [InlineData(true, 50, false)]
    public void A_star_scores_and_goes_while_a_stunt_star_scores_more_and_stays(bool stunt, int points, bool consumed)
    {
        using var rig = new FreeModeRig();
        // The stunt row sets both flags, and the stunt flag decides: the score is 50, neither 20
        // nor 70, and the star stays.
        GameObject star = Pickup(Spot, p => (p.isStarPickup, p.isStuntPickup) = (true, stunt));
        rig.Frames(1);

        Touch(rig, rig.Robot, Spot);

        Assert.Equal(points, rig.Manager.totalScore);
        Assert.Equal("+" + points, rig.ScorePopupLabel.Text);
        Assert.Equal(consumed, star.IsDestroyed);
    }

    [Fact]
    public void A_health_pickup_adds_100_past_full_with_its_notice_and_sound()
    {
        using var rig = new FreeModeRig();
        GameObject health = Pickup(Spot, p => p.isHealthPickup = true);
        rig.Frames(1);

        Touch(rig, rig.Robot, Spot);

        // A new player has 200, which is already full, so 300 shows that the pickup is neither
        // refused nor capped at full health.
        Assert.Equal(300f, rig.Manager.playerHealth);
        Assert.True(rig.HealthNotice.ActiveSelf);
        Assert.True(rig.ManagerAudio.OneShotCount > 0);
        Assert.True(health.IsDestroyed);
    }

    [Theory]
    [InlineData("not the player")]
    [InlineData("ignores contacts")]
    public void Contacts_of_anything_else_and_on_an_ignoring_pickup_change_nothing(string which)
    {
        using var rig = new FreeModeRig();
        GameObject health = Pickup(Spot, p => (p.isHealthPickup, p.isGamePlay) = (true, which == "ignores contacts"));
        // The two rows block the pickup from opposite sides: one takes the player's tag off the
        // robot, the other sets isGamePlay on the pickup itself.
        if (which == "not the player")
        {
            rig.Robot.Tag = "Untagged";
        }

        rig.Frames(1);
        Touch(rig, rig.Robot, Spot);

        Assert.Equal(200f, rig.Manager.playerHealth);
        Assert.False(health.IsDestroyed);
    }

    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, false, true)]
    [InlineData(false, true, true, true)]
    public void A_nitro_particle_is_taken_only_by_the_car_and_a_gun_particle_by_any_form(bool nos, bool gun, bool car, bool taken)
    {
        using var rig = new FreeModeRig();
        // The nitro comes only from this binding to EnableNOS. The gun particle gets none, so the
        // nitro button is expected only when the particle is both taken and a nitro one.
        GameObject particle = Particle(Spot, nos, gun, nos ? [new ActionBinding(rig.Manager, nameof(FreeModeManager.EnableNOS))] : null);
        rig.Frames(1);

        Touch(rig, car ? rig.Car : rig.Robot, Spot);

        Assert.Equal(taken, particle.IsDestroyed);
        Assert.Equal(taken && nos, rig.NosButton.ActiveSelf);
        Assert.Equal(taken, rig.ManagerAudio.OneShotCount > 0);
    }

    [Fact]
    public void A_coin_marker_whose_tag_names_no_coin_mission_offers_nothing()
    {
        using var rig = new FreeModeRig();
        // The marker's tag is what picks the coin mission. No mission answers to "2", so the panel
        // stays closed and the index stays at -1.
        rig.CoinMarker.Tag = "2";
        rig.Frames(1);

        rig.Place(rig.Robot, rig.CoinMarker.Transform.Position);

        Assert.False(rig.CoinPanel.ActiveSelf);
        Assert.Equal(-1, rig.Manager.currentCointController);
    }

    [Fact]
    public void In_free_roam_a_pickup_comes_back_10_s_after_it_is_taken_and_the_spot_holds_one()
    {
        using var rig = new FreeModeRig();
        // The template only serves as the pattern for the spawner; the pickups it places are found
        // further down by the name "Health".
        GameObject template = GameObject.NewTemplate("Health");
        template.AddComponent<SphereCollider>(c => (c.Radius, c.IsTrigger) = (1f, true));
        template.AddComponent<CollectPickup>(p => p.isHealthPickup = true);
        SpawnPickup spawner = Spawner(Spot, template);
        rig.Frames(1);
        Assert.NotNull(spawner.Placed);

        Touch(rig, rig.Robot, Spot);
        Assert.Null(spawner.Placed);
        Assert.Equal(300f, rig.Manager.playerHealth);

        // Back and forth while the next is on its way adds none.
        rig.Place(rig.Robot, Vector3.Zero);
        // This point is off the pickup's centre but at the edge of the spawner's own trigger,
        // whose radius is 1.5. The visit must not order a second pickup.
        rig.Place(rig.Robot, Spot + new Vector3(0f, 0f, 1.5f));
        rig.Place(rig.Robot, Vector3.Zero);
        // The wait is split so that the spot is seen empty shortly before 10 s and filled just
        // after. The moves above have already used a few frames of that time.
        rig.Seconds(9.8);
        Assert.Null(spawner.Placed);
        rig.Seconds(0.2);

        Assert.NotNull(spawner.Placed);
        // The name filter leaves out other pickups the rig may hold. Exactly one match shows that
        // walking back and forth queued no extra spawn.
        Assert.Single(GameObject.FindObjectsOfType<CollectPickup>(), p => p.GameObject.Name.StartsWith("Health", StringComparison.Ordinal));
        rig.Place(rig.Robot, Spot);
        Assert.Equal(400f, rig.Manager.playerHealth);
    }

    [Fact]
    public void In_career_mode_a_spawner_places_its_first_pickup_but_never_another()
    {
        using var rig = new GameplayRig(settings: s => GameplayRig.Career(s, 2));
        GameObject template = GameObject.NewTemplate("Star");
        template.AddComponent<SphereCollider>(c => (c.Radius, c.IsTrigger) = (1f, true));
        template.AddComponent<CollectPickup>(p => p.isStarPickup = true);
        SpawnPickup spawner = Spawner(Spot, template);
        rig.Frames(2);
        Assert.NotNull(spawner.Placed);
        // The robot is moved here by setting its position, so it gets a kinematic body, which
        // forces and gravity do not push off the spot.
        rig.Robot.AddComponent<Rigidbody>(b => b.IsKinematic = true);

        rig.Robot.Transform.Position = Spot;
        rig.Frames(2);
        Assert.Null(spawner.Placed);
        // Eleven seconds go past the 10 s after which free roam would have refilled the spot.
        rig.Seconds(11);

        Assert.Null(spawner.Placed);
    }

    private static SpawnPickup Spawner(Vector3 at, GameObject template)
    {
        var spot = new GameObject("Spawner");
        spot.Transform.Position = at;
        // Wider than the pickup's radius of 1, so the spawner's trigger is reached before the
        // pickup itself.
        spot.AddComponent<SphereCollider>(c => (c.Radius, c.IsTrigger) = (1.5f, true));
        return spot.AddComponent<SpawnPickup>(s => s.pickups = template);
    }
}
