using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Game.Actors;

/// <summary>
/// Keeps the city's lanes from jamming for good. A traffic vehicle that gave up on a blocked lane
/// leaves at once when no camera sees it (else it turns round by itself); one that was wrecked in a
/// crash is taken away once it has lain still for <see cref="wreckSeconds"/> — under a puff of
/// smoke when the player can see it — so the cars queued behind it get going again. Either way
/// its live count goes back.
/// </summary>
public sealed class VehicleClearance : Component
{
    public float wreckSeconds = 5f;

    /// <summary>Below this speed (m/s) a wreck counts as lying still.</summary>
    public float stillSpeed = 0.5f;

    /// <summary>The smoke the wreck goes in when seen.</summary>
    public GameObject? puff;

    [NonCloned]
    private AIVehicle? _driver;

    [NonCloned]
    private Rigidbody? _body;

    [NonCloned]
    private DestroySceneObject? _health;

    [NonCloned]
    private Action<AIVehicle>? _onGaveUp;

    [NonCloned]
    private float _still;

    [NonCloned]
    private bool _gone;

    /// <summary>Vehicles taken away by either rule since the object was made.</summary>
    public int Cleared { get; private set; }

    protected override void Awake()
    {
        _driver = GetComponent<AIVehicle>();
        _body = GetComponent<Rigidbody>();
        _health = GetComponent<DestroySceneObject>();
    }

    protected override void OnEnable()
    {
        _still = 0f;
        _gone = false;
        if (_driver is not null)
        {
            _driver.GaveUp += _onGaveUp ??= OnGaveUp;
        }
    }

    protected override void OnDisable()
    {
        if (_driver is not null && _onGaveUp is not null)
        {
            _driver.GaveUp -= _onGaveUp;
        }
    }

    protected override void FixedUpdate()
    {
        if (_gone || _driver is not { IsCrashed: true })
        {
            return;
        }

        bool still = _body is null || _body.IsKinematic || _body.Velocity.LengthSquared() < stillSpeed * stillSpeed;
        _still = still ? _still + Time.FixedDeltaTime : 0f;
        if (_still >= wreckSeconds)
        {
            if (Seen && puff is not null)
            {
                ObjectPool.Spawn(puff, Transform.Position, Transform.Rotation);
            }

            Clear();
        }
    }

    private bool Seen => _health?.myBody is { IsVisible: true };

    private void OnGaveUp(AIVehicle driver)
    {
        if (!_gone && !Seen)
        {
            Clear();
        }
    }

    private void Clear()
    {
        _gone = true;
        Cleared++;
        GetComponent<PopulationMember>()?.GiveBack();
        ObjectPool.Release(GameObject);
    }
}
