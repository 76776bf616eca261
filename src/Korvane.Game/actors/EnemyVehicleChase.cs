using System.Numerics;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Actors;

/// <summary>
/// Makes an enemy vehicle of the traffic hunt the player. It drives its lane like any car until
/// the player comes within <see cref="chaseRange"/>; then it leaves the traffic kit and charges at
/// the player on its own physics body (turning at <see cref="turnRate"/>, backing off when it has
/// run into something), to ram (<see cref="EnemyRam"/> deals the blow). When the player stays
/// beyond <see cref="loseRange"/> for <see cref="giveUpAfter"/> seconds it gives up and joins the
/// traffic again from the nearest lane. A wrecked vehicle hunts no more.
/// </summary>
public sealed class EnemyVehicleChase : Component
{
    public float chaseRange = 60f;
    public float loseRange = 110f;
    public float giveUpAfter = 6f;

    /// <summary>Top speed of the charge in m/s, and how fast it gets there (m/s²).</summary>
    public float chaseSpeed = 16f;

    public float acceleration = 7f;

    /// <summary>Degrees a second it turns.</summary>
    public float turnRate = 75f;

    private const float StuckSpeed = 1.5f;
    private const float StuckSeconds = 1.2f;
    private const float ReverseSeconds = 1.3f;
    private const float ReverseSpeed = 5f;

    [NonCloned]
    private AIVehicle? _driver;

    [NonCloned]
    private Rigidbody? _body;

    [NonCloned]
    private RoadUser? _roadUser;

    [NonCloned]
    private float _speed;

    [NonCloned]
    private float _lostFor;

    [NonCloned]
    private float _stuckFor;

    [NonCloned]
    private float _reverseFor;

    public bool IsChasing { get; private set; }

    /// <summary>It rammed the player: it backs off before charging again.</summary>
    public void Rammed()
    {
        if (IsChasing)
        {
            _reverseFor = ReverseSeconds;
        }
    }

    /// <summary>Times it lost the player and went back to the traffic.</summary>
    public int GiveUps { get; private set; }

    protected override void Awake()
    {
        _driver = GetComponent<AIVehicle>();
        _body = GetComponent<Rigidbody>();
        _roadUser = GetComponent<RoadUser>();
    }

    protected override void OnEnable()
    {
        IsChasing = false;
        _speed = 0f;
        _lostFor = 0f;
        if (_roadUser is not null)
        {
            _roadUser.Enabled = false;
        }
    }

    protected override void OnDisable()
    {
        if (IsChasing)
        {
            EndChase();
        }
    }

    protected override void FixedUpdate()
    {
        Rigidbody? body = _body;
        if (body is null || _driver is { IsCrashed: true })
        {
            if (IsChasing)
            {
                EndChase();
            }

            return;
        }

        Transform? player = ActivePlayer.Current;
        float distance = player is null ? float.MaxValue : Flat(player.Position - Transform.Position).Length();
        if (!IsChasing)
        {
            if (distance < chaseRange)
            {
                StartChase(body);
            }

            return;
        }

        float dt = Time.FixedDeltaTime;
        _lostFor = distance > loseRange ? _lostFor + dt : 0f;
        if (_lostFor > giveUpAfter || player is null)
        {
            GiveUp();
            return;
        }

        Drive(body, player.Position, dt);
    }

    private void StartChase(Rigidbody body)
    {
        IsChasing = true;
        _lostFor = 0f;
        _stuckFor = 0f;
        _reverseFor = 0f;
        _speed = _driver?.Speed ?? 0f;
        if (_driver is not null)
        {
            _driver.Enabled = false;
        }

        body.IsKinematic = false;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        if (_roadUser is not null)
        {
            _roadUser.Enabled = true;
        }
    }

    private void GiveUp()
    {
        GiveUps++;
        EndChase();
        if (_driver is not null)
        {
            // Back to the nearest lane, the way it now faces.
            _driver.currentNode = null;
            _driver.Enabled = true;
        }
    }

    private void EndChase()
    {
        IsChasing = false;
        _speed = 0f;
        if (_body is not null)
        {
            _body.Constraints = RigidbodyConstraints.None;
            if (!_body.IsKinematic)
            {
                _body.Velocity = Vector3.Zero;
                _body.AngularVelocity = Vector3.Zero;
            }
        }

        if (_roadUser is not null)
        {
            _roadUser.Enabled = false;
        }
    }

    private void Drive(Rigidbody body, Vector3 target, float dt)
    {
        Vector3 forward = Flat(Transform.Forward);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 to = Flat(target - Transform.Position);
        float turn = to.LengthSquared() > 1e-4f ? Orientation.SignedAngle(forward, Vector3.Normalize(to), Vector3.UnitY) : 0f;
        Vector3 velocity = body.Velocity;
        float moving = Vector3.Dot(Flat(velocity), forward);

        if (_reverseFor > 0f)
        {
            // Backing off what it ran into, turning the other way.
            _reverseFor -= dt;
            _speed = -ReverseSpeed;
            turn = -turn;
        }
        else
        {
            // Slower through tight turns, full speed when lined up.
            float lined = MathF.Max(0f, MathF.Cos(MathF.Min(MathF.Abs(turn), 90f) * Mathf.Deg2Rad));
            float wanted = chaseSpeed * (0.35f + (0.65f * lined));
            _speed = Mathf.MoveTowards(MathF.Max(_speed, 0f), wanted, acceleration * dt);
            _stuckFor = _speed > 4f && moving < StuckSpeed ? _stuckFor + dt : 0f;
            if (_stuckFor > StuckSeconds)
            {
                _stuckFor = 0f;
                _reverseFor = ReverseSeconds;
            }
        }

        float yawRate = Math.Clamp(turn * 3f, -turnRate, turnRate) * (_speed < 0f ? -1f : 1f);
        if (MathF.Abs(_speed) < 0.5f)
        {
            yawRate = 0f;
        }

        body.AngularVelocity = new Vector3(0f, yawRate * Mathf.Deg2Rad, 0f);
        body.Velocity = new Vector3(forward.X * _speed, velocity.Y, forward.Z * _speed);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
