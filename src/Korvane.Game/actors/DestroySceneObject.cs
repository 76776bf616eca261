using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Kits.Walking;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Game.Actors;

/// <summary>
/// Damage and clean-up of the city's traffic vehicles and pedestrians. A vehicle has
/// <see cref="carHealth"/>: when it runs out the defeat is reported once (score by mode, the
/// objective for an objective target), the vehicle's live count goes back, it leaves one wreck and
/// at most one pickup, tells the custom enemy spawner, and goes. A pedestrian has
/// <see cref="humanHealth"/>: at zero it stops, plays its death and goes 2.5 s later. Whatever
/// its health, a member farther than <see cref="clearDistance"/> from the player and not visible on
/// any camera is removed without score, so fresh population can appear near the player.
/// </summary>
public sealed class DestroySceneObject : Component
{
    public const float WreckSeconds = 2f;
    public const float DeathSeconds = 2.5f;

    public float clearDistance = 150f;

    /// <summary>The wreck left where a vehicle dies.</summary>
    public GameObject? destroyedCar;

    /// <summary>The root of the whole vehicle or pedestrian.</summary>
    public GameObject? myRoot;

    /// <summary>The visible body the visibility test looks at.</summary>
    public Renderer? myBody;

    public int humanHealth = 30;
    public int carHealth = 50;
    public bool human;
    public bool vehicle;

    /// <summary>The pickup left where a vehicle dies.</summary>
    public GameObject? pickUpObject;

    /// <summary>True until the first death pass: one wreck and one spawner notification.</summary>
    public bool destroyedOnce = true;

    /// <summary>True until the pickup is dropped.</summary>
    public bool pickupOnce = true;

    public bool isEnemyVehicle;
    public bool isObjectiveEnemy;

    [NonCloned]
    private int _fullHumanHealth;

    [NonCloned]
    private int _fullCarHealth;

    [NonCloned]
    private bool _dead;

    [NonCloned]
    private bool _gone;

    [NonCloned]
    private int _enabledFrame;

    /// <summary>This use starts with <paramref name="factor"/> times the configured vehicle hit points (a survival wave's tougher enemies).</summary>
    public void Strengthen(float factor) => carHealth = Math.Max(1, (int)MathF.Round(_fullCarHealth * factor));

    /// <summary>Dead, or removed: it takes no more damage and pays nothing more.</summary>
    public bool IsDead => _dead;

    /// <summary>Vehicle damage.</summary>
    public void ReduceHealth(int damage)
    {
        if (!vehicle || _dead)
        {
            return;
        }

        carHealth -= damage;
        if (carHealth > 0)
        {
            return;
        }

        // One death, one payout: a second lethal delivery of the same hit changes nothing.
        _dead = true;
        if (isObjectiveEnemy)
        {
            GetComponent<MiniMapMarker>()?.hide();
        }

        Engine.Current.Events.Publish(new EnemyDefeated(GameObject, DefeatKind.Vehicle, isObjectiveEnemy));
        GiveBackCount();
        if (destroyedOnce)
        {
            if (destroyedCar is not null)
            {
                ObjectPool.Release(ObjectPool.Spawn(destroyedCar, Transform.Position, Quaternion.Identity), WreckSeconds);
            }

            CustomEnemySpawner.instance?.VehicleDied(GameObject);
        }

        if (pickupOnce)
        {
            pickupOnce = false;
            PickUpObject();
        }

        destroyedOnce = false;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }

        ObjectPool.Release(GameObject);
    }

    /// <summary>Pedestrian damage.</summary>
    public void ReduceCivilianHelth(int damage)
    {
        if (!human || _dead)
        {
            return;
        }

        humanHealth -= damage;
        if (humanHealth > 0)
        {
            return;
        }

        _dead = true;
        GiveBackCount();
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }

        destroyedOnce = false;

        // The dead stand still while they fall.
        if (GetComponent<AICharacterControl>() is { } walker)
        {
            walker.Enabled = false;
        }

        if (GetComponent<NavAgent>() is { } agent)
        {
            agent.Enabled = false;
        }

        (GetComponent<Animator>() ?? GetComponentInChildren<Animator>())?.Play("Death");
        ObjectPool.Release(Root, DeathSeconds);
    }

    /// <summary>Leaves the pickup where the vehicle is (once, with the wreck).</summary>
    public void PickUpObject()
    {
        if (destroyedOnce && pickUpObject is not null)
        {
            ObjectPool.Spawn(pickUpObject, Transform.Position, Quaternion.Identity);
        }
    }

    protected override void Awake()
    {
        _fullHumanHealth = humanHealth;
        _fullCarHealth = carHealth;
    }

    protected override void OnEnable()
    {
        humanHealth = _fullHumanHealth;
        carHealth = _fullCarHealth;
        destroyedOnce = true;
        pickupOnce = true;
        _dead = false;
        _gone = false;
        _enabledFrame = Time.FrameCount;
        if (human)
        {
            if (GetComponent<AICharacterControl>() is { } walker)
            {
                walker.Enabled = true;
            }

            if (GetComponent<NavAgent>() is { } agent)
            {
                agent.Enabled = true;
            }
        }
    }

    protected override void FixedUpdate()
    {
        // Whether it is seen is known once a frame has been drawn with it in the world.
        Transform? player = AIContoller.manager?.player;
        if (player is null || _gone || Time.FrameCount <= _enabledFrame + 1)
        {
            return;
        }

        if (Vector3.DistanceSquared(Transform.Position, player.Position) > clearDistance * clearDistance && !(myBody is { IsVisible: true }))
        {
            _gone = true;
            _dead = true;
            GiveBackCount();
            ObjectPool.Release(Root);
        }
    }

    private GameObject Root => myRoot ?? GameObject;

    private void GiveBackCount() => (GetComponent<PopulationMember>() ?? myRoot?.GetComponent<PopulationMember>())?.GiveBack();
}
