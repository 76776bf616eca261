using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Kits.Traffic;

/// <summary>
/// A self-driving vehicle of the traffic kit. From <see cref="currentNode"/> it drives by the links
/// that <see cref="wayMove"/> names (<see cref="TowardsNext"/>: each node's next node;
/// <see cref="TowardsPrevious"/>: each node's previous node), in the lane to the right of the
/// centre line, on a light kinematic driver: a kinematic body moved along the lane's rail in the
/// fixed step, its speed set by the Intelligent Driver Model against whatever is ahead — vehicles
/// and road users (the traffic kit's spatial hash), walkers (the crowd's), anything else solid (a
/// ray along the lane) — and slowed for corners. It enters a junction only with its claim granted,
/// and stops at the line until then. Blocked, it waits; blocked by something standing, it backs
/// off a little when there is room behind; still blocked after <see cref="giveUpAfter"/> seconds it
/// gives up (<see cref="GaveUp"/>), and unless a handler took it away it turns round and leaves.
/// Rammed hard (<see cref="crashSpeed"/>) or told to (<see cref="Crash(Vector3)"/>), it stops
/// driving for good and its body turns dynamic, to be pushed and tumble.
/// </summary>
/// <remarks>
/// A spawner clones a vehicle and sets <see cref="currentNode"/>, <see cref="wayMove"/>,
/// <see cref="nextNode"/> and <see cref="myStatue"/> at once; the vehicle reads them in its next
/// fixed step. The direction of travel is <see cref="wayMove"/>'s: the vehicle then keeps
/// <see cref="nextNode"/> at the node it drives towards and <see cref="myStatue"/> at the side it
/// comes from ("PreviousPoint" driving towards next links, "NextPoint" towards previous links),
/// whatever they were set to. Setting <see cref="currentNode"/> or <see cref="wayMove"/> again, or
/// moving the object more than 2 m, starts it afresh from there.
/// </remarks>
public sealed class AIVehicle : Component
{
    /// <summary><see cref="wayMove"/>: drive towards each node's <see cref="Node.nextNode"/>.</summary>
    public const int TowardsNext = 2;

    /// <summary><see cref="wayMove"/>: drive towards each node's <see cref="Node.previousNode"/>.</summary>
    public const int TowardsPrevious = 3;

    public const string PreviousPoint = "PreviousPoint";

    public const string NextPoint = "NextPoint";

    private const int MaxSeen = 64;

    public Transform? currentNode;

    public Transform? nextNode;

    public int wayMove = TowardsNext;

    public string myStatue = PreviousPoint;

    /// <summary>Cruising speed in m/s (each vehicle varies it by up to <see cref="speedVariation"/>).</summary>
    public float maxSpeed = 11f;

    public float speedVariation = 0.15f;

    /// <summary>Intelligent Driver Model: acceleration, comfortable and hardest braking (m/s²), time gap (s), gap at a standstill (m).</summary>
    public float acceleration = 2f;

    public float braking = 2.5f;

    public float maxBraking = 8f;

    public float timeHeadway = 1.3f;

    public float minimumGap = 2.5f;

    /// <summary>Sideways acceleration it takes corners at (m/s²): tighter corners, slower.</summary>
    public float corneringAcceleration = 3.5f;

    /// <summary>Radius of its turns at intersections, where the stretches leave room.</summary>
    public float cornerRadius = 4f;

    /// <summary>Body length and width in metres; 0 takes them from its largest box collider.</summary>
    public float length;

    public float width;

    /// <summary>Layers of the solid things it stops for.</summary>
    public int obstacleMask = Physics.Physics.DefaultRaycastLayers;

    /// <summary>A hit by a dynamic body closing this fast (m/s, along the contact normal) wrecks it.</summary>
    public float crashSpeed = 6f;

    /// <summary>Blocked by something standing for this long, it backs off <see cref="reverseDistance"/> metres if it can.</summary>
    public float waitBeforeReverse = 3f;

    public float reverseDistance = 4f;

    /// <summary>Blocked this long, it gives up (waiting at a junction's line counts only while the junction lets nobody in).</summary>
    public float giveUpAfter = 7f;

    // Working state, made for each instance (a clone gets its own in Awake).
    [NonCloned]
    private LaneRoute _route = null!;

    [NonCloned]
    private int[] _seen = null!;

    [NonCloned]
    private NavAgent[] _walkers = null!;

    [NonCloned]
    private Vector2[] _claimPath = null!;

    [NonCloned]
    private Vector2[] _claimDirections = null!;

    [NonCloned]
    private float[] _claimDistances = null!;

    [NonCloned]
    private TrafficSystem? _system;

    [NonCloned]
    private NavigationSystem? _navigation;

    [NonCloned]
    private Rigidbody? _body;

    [NonCloned]
    private bool _madeBody;

    [NonCloned]
    private bool _needsRoute = true;

    [NonCloned]
    private Transform? _knownCurrent;

    [NonCloned]
    private int _knownWay;

    [NonCloned]
    private Vector3 _placed;

    [NonCloned]
    private float _s;

    [NonCloned]
    private float _v;

    [NonCloned]
    private float _lateral;

    [NonCloned]
    private bool _laneKeepsOffset;

    [NonCloned]
    private float _laneOffset;

    [NonCloned]
    private Vector2 _direction;

    [NonCloned]
    private float _groundY;

    [NonCloned]
    private long _passed;

    [NonCloned]
    private float _cruise;

    [NonCloned]
    private Vector2 _half;

    [NonCloned]
    private int _tick;

    [NonCloned]
    private int _id;

    [NonCloned]
    private int _rayCountdown;

    // What is ahead, as distances along the rail: a mover's rear and speed, a walker, something solid, the stop line.
    [NonCloned]
    private float _leaderS;

    [NonCloned]
    private float _leaderSpeed;

    [NonCloned]
    private bool _leaderDrives;

    [NonCloned]
    private AIVehicle? _leaderVehicle;

    [NonCloned]
    private float _walkerS;

    [NonCloned]
    private float _obstacleS;

    [NonCloned]
    private float _stopS;

    [NonCloned]
    private Junction? _junction;

    [NonCloned]
    private float _junctionPassS;

    [NonCloned]
    private DriveState _state;

    [NonCloned]
    private float _reverseTo;

    [NonCloned]
    private bool _reversedThisBlock;

    [NonCloned]
    private float _stillAnchor;

    private enum DriveState
    {
        Driving,
        Reversing,

        /// <summary>Backed off from something standing; waits there.</summary>
        Holding,
    }

    /// <summary>It stayed blocked for <see cref="giveUpAfter"/> seconds (raised before it turns round).</summary>
    public event Action<AIVehicle>? GaveUp;

    /// <summary>It was rammed or wrecked and drives no more.</summary>
    public event Action<AIVehicle>? Crashed;

    /// <summary>Speed along its lane in m/s (negative while backing off).</summary>
    public float Speed => _v;

    /// <summary>Degrees the front wheels turn, positive to the right (for wheel visuals).</summary>
    public float SteerAngle { get; private set; }

    public bool IsCrashed { get; private set; }

    public bool IsReversing => _state == DriveState.Reversing;

    /// <summary>Stopped at a junction's line until its claim is granted.</summary>
    public bool IsWaitingAtJunction => _stopS < float.MaxValue && _v < 0.5f;

    /// <summary>Standing at a junction that keeps letting others in, or queued behind one that is.</summary>
    public bool WaitingItsTurn { get; private set; }

    /// <summary>Seconds it has been held up (standing or backing off) since it last got going, not counting its turn at a junction.</summary>
    public float BlockedSeconds { get; private set; }

    /// <summary>Times it gave up.</summary>
    public int GiveUps { get; private set; }

    public float HalfLength => _half.Y;

    /// <summary>Where its rear is along its rail (for a junction to see it has passed).</summary>
    internal float RearS => _s - _half.Y;

    public float HalfWidth => _half.X;

    private TrafficSystem System => _system ??= Engine.Current.GetSystem<TrafficSystem>();

    /// <summary>Wrecks it: it stops driving and its body, now dynamic, takes <paramref name="impulse"/> (N·s) at its centre.</summary>
    public void Crash(Vector3 impulse) => Crash(impulse, Transform.Position + new Vector3(0f, 0.6f, 0f));

    /// <summary>Wrecks it with an impulse at a world point (a hit off the centre sets it spinning).</summary>
    public void Crash(Vector3 impulse, Vector3 point)
    {
        Rigidbody body = _body ??= GetComponent<Rigidbody>() ?? MakeBody();
        if (IsCrashed)
        {
            body.AddForceAtPosition(impulse, point, ForceMode.Impulse);
            return;
        }

        IsCrashed = true;
        ReleaseJunction();
        Vector3 moving = new Vector3(_direction.X, 0f, _direction.Y) * _v;
        body.IsKinematic = false;
        body.Velocity = moving;
        body.AddForceAtPosition(impulse, point, ForceMode.Impulse);
        _v = 0f;
        SteerAngle = 0f;
        Crashed?.Invoke(this);
        System.RaiseCrashed(this);
    }

    /// <summary>Turns round where it is and drives back the other way; false on a one-way lane or with the other lane busy.</summary>
    public bool TurnAround()
    {
        TrafficSystem system = System;
        Node? behind = system.NodeOf(currentNode);
        if (IsCrashed || behind is null || !_route.IsValid || _laneKeepsOffset || behind.mode != Node.TwoWay || !OtherLaneClear())
        {
            return false;
        }

        ReleaseJunction();
        int way = wayMove == TowardsPrevious ? TowardsNext : TowardsPrevious;
        Transform? ahead = nextNode;
        _lateral = _route.BeginTurnAround(system, Transform.Position, _direction, _laneOffset, _groundY, behind, way);
        Start(way, ahead ?? currentNode, behind.Transform, keepSpeed: false);
        return true;
    }

    internal void Describe(ref TrafficMover m)
    {
        Vector3 p = Transform.Position;
        Vector3 f = Transform.Forward;
        m.Position = new Vector2(p.X, p.Z);
        var forward = new Vector2(f.X, f.Z);
        m.Forward = forward.LengthSquared() > 1e-6f ? Vector2.Normalize(forward) : Vector2.UnitY;
        Vector3 v = IsCrashed && _body is not null ? _body.Velocity : new Vector3(_direction.X, 0f, _direction.Y) * _v;
        m.Velocity = float.IsFinite(v.X) && float.IsFinite(v.Z) ? new Vector2(v.X, v.Z) : Vector2.Zero;
        m.HalfLength = _half.Y;
        m.HalfWidth = _half.X;
        m.Vehicle = this;
        m.User = null;
        m.ScaresPedestrians = false;
    }

    protected override void Awake()
    {
        // Numbered per engine, so two runs of one scene step their vehicles alike whatever ran before.
        _id = Engine.Current.GetSystem<TrafficSystem>().NextVehicleId();
        _route = new LaneRoute();
        _seen = new int[MaxSeen];
        _walkers = new NavAgent[MaxSeen];
        _claimPath = new Vector2[Junction.PathSamples];
        _claimDirections = new Vector2[Junction.PathSamples];
        _claimDistances = new float[Junction.PathSamples];
    }

    protected override void OnEnable()
    {
        _system = Engine.Current.GetSystem<TrafficSystem>();
        _navigation = Engine.Current.GetSystem<NavigationSystem>();
        _body = GetComponent<Rigidbody>();
        _half = VehicleSize.Of(GameObject, new Vector2(0.95f, 2.2f));
        if (length > 0f)
        {
            _half.Y = length * 0.5f;
        }

        if (width > 0f)
        {
            _half.X = width * 0.5f;
        }

        // Back from the pool or first placed: a fresh start, driving again.
        IsCrashed = false;
        if (_body is not null)
        {
            _body.IsKinematic = true;
        }

        _needsRoute = true;
        _v = 0f;
        _state = DriveState.Driving;
        BlockedSeconds = 0f;
        _cruise = maxSpeed * (1f + GameRandom.Range(-speedVariation, speedVariation));
        _system.Add(this);
    }

    protected override void OnDisable()
    {
        ReleaseJunction();
        _system?.Remove(this);
        if (_madeBody && _body is not null)
        {
            Destroy(_body);
            _body = null;
            _madeBody = false;
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (IsCrashed || !(dt > 0f))
        {
            return;
        }

        if ((_needsRoute || Replaced()) && !BuildRoute())
        {
            _v = 0f;
            return;
        }

        float lookAhead = LookAhead();
        _route.Extend(_s + lookAhead + System.JunctionRadius + 20f);
        int interval = ThinkInterval();
        if ((++_tick + _id) % interval == 0)
        {
            Sense(lookAhead);
        }
        else
        {
            _leaderS += _leaderSpeed * dt;
        }

        float a = Accelerate(lookAhead);
        Move(a, dt);
        Place(dt);
        PassNodes();
        _route.Trim(_s - 15f);
        if (_route.StartS > 500f)
        {
            Rebase(_route.StartS);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsCrashed || collision.Rigidbody is not { IsKinematic: false } other)
        {
            return;
        }

        // How hard they close along the contact normal: a scrape along the side or a slow push is no crash.
        Vector3 relative = collision.RelativeVelocity;
        if (MathF.Abs(Vector3.Dot(relative, collision.Normal)) < crashSpeed)
        {
            return;
        }

        // The other's momentum shared between the two, as a bump of little bounce would.
        float mine = _body?.Mass ?? 1200f;
        float reduced = mine * other.Mass / (mine + other.Mass);
        Crash(relative * (reduced * 1.2f), collision.Point);
    }

    private Rigidbody MakeBody()
    {
        _madeBody = true;
        return GameObject.AddComponent<Rigidbody>(b => b.Mass = 1200f);
    }

    private bool Replaced()
        => !ReferenceEquals(currentNode, _knownCurrent) || wayMove != _knownWay || Vector3.DistanceSquared(Transform.Position, _placed) > 4f;

    /// <summary>A route from <see cref="currentNode"/> (or the nearest node) by <see cref="wayMove"/>.</summary>
    private bool BuildRoute()
    {
        TrafficSystem system = System;
        ReleaseJunction();
        Vector3 p = Transform.Position;
        Node? from = system.NodeOf(currentNode);
        if (from is null)
        {
            from = system.NearestNode(p, 40f);
            if (from is null)
            {
                return false;
            }

            // Placed by hand: drive whichever way it faces.
            Vector3 f = Transform.Forward;
            var forward = new Vector2(f.X, f.Z);
            Node? next = system.Link(from, TowardsNext);
            Node? previous = system.Link(from, TowardsPrevious);
            float alongNext = next is null ? -2f : Vector2.Dot(forward, Flat(next.Transform.Position - from.Transform.Position));
            float alongPrevious = previous is null || from.mode != Node.TwoWay ? -2f : Vector2.Dot(forward, Flat(previous.Transform.Position - from.Transform.Position));
            wayMove = alongPrevious > alongNext ? TowardsPrevious : TowardsNext;
            currentNode = from.Transform;
        }

        if (wayMove != TowardsPrevious)
        {
            wayMove = TowardsNext;
        }

        Node? to = system.Link(from, wayMove);
        if (to is null)
        {
            return false;
        }

        _route.CornerRadius = cornerRadius;
        _lateral = _route.Begin(system, p, from, to, wayMove);
        Start(wayMove, from.Transform, to.Transform, keepSpeed: false);
        return true;
    }

    private void Start(int way, Transform? current, Transform next, bool keepSpeed)
    {
        wayMove = way;
        myStatue = way == TowardsPrevious ? NextPoint : PreviousPoint;
        currentNode = current;
        nextNode = next;
        _knownCurrent = current;
        _knownWay = way;
        _needsRoute = false;
        _s = _route.StartS;
        _passed = _route.FirstPoint;
        ref LaneRoute.RoutePoint first = ref _route.Point(_route.FirstPoint);
        _laneOffset = first.Offset;
        _laneKeepsOffset = first.Offset <= 0f;
        if (!keepSpeed)
        {
            _v = 0f;
        }

        _state = DriveState.Driving;
        _leaderS = _walkerS = _obstacleS = _stopS = float.MaxValue;
        _rayCountdown = 0;
        _stillAnchor = _s;
        BlockedSeconds = 0f;
        _reversedThisBlock = false;
        _route.Sample(_s, out Vector2 at, out _direction, out _groundY, out _);
        _placed = new Vector3(at.X + (LaneRoute.Right(_direction).X * _lateral), _groundY, at.Y + (LaneRoute.Right(_direction).Y * _lateral));
        Place(0f);
    }

    private float LookAhead() => Math.Clamp((_v * timeHeadway * 2f) + (_v * _v / (2f * braking)) + 12f, 15f, 60f);

    private int ThinkInterval()
    {
        Vector3? focus = _navigation?.Focus;
        if (focus is not { } f)
        {
            return 1;
        }

        // 25 looks a second near the player are plenty for a car; far away fewer still.
        Vector3 d = Transform.Position - f;
        float d2 = (d.X * d.X) + (d.Z * d.Z);
        return d2 < 80f * 80f ? 2 : d2 < 200f * 200f ? 4 : 8;
    }

    /// <summary>Looks ahead along the lane: movers, walkers, solid things, and the next junction.</summary>
    private void Sense(float lookAhead)
    {
        TrafficSystem system = System;
        Vector3 p3 = Transform.Position;
        var p = new Vector2(p3.X, p3.Z);
        float front = _s + _half.Y;

        // Everything within the look-ahead lies in a circle half as wide, centred ahead.
        Vector2 ahead = p + (_direction * (lookAhead * 0.5f));
        float reach = (lookAhead * 0.5f) + 8f;
        _leaderS = float.MaxValue;
        _leaderSpeed = 0f;
        _leaderDrives = false;
        _leaderVehicle = null;
        int found = system.QueryMovers(ahead, reach, _seen);
        for (int k = 0; k < found; k++)
        {
            ref TrafficMover m = ref system.Mover(_seen[k]);
            if (IsMe(ref m) || Behind(m.Position - p, m.HalfLength) || !_route.Project(m.Position, _s, _s + lookAhead, out float at, out float lateral))
            {
                continue;
            }

            _route.Sample(at, out _, out Vector2 dir, out _, out _);
            if (MathF.Abs(lateral) >= _half.X + m.ExtentAcross(dir) + 0.3f)
            {
                continue;
            }

            float rear = MathF.Max(_s, at - m.ExtentAlong(dir));
            if (rear < _leaderS)
            {
                _leaderS = rear;
                _leaderSpeed = MathF.Max(0f, Vector2.Dot(m.Velocity, dir));
                _leaderDrives = m.Vehicle is { IsCrashed: false };
                _leaderVehicle = m.Vehicle;
            }
        }

        _walkerS = float.MaxValue;
        if (_navigation is { AgentCount: > 0 } nav)
        {
            int walkers = nav.QueryAgents(new Vector3(ahead.X, p3.Y, ahead.Y), reach, _walkers);
            for (int k = 0; k < walkers; k++)
            {
                NavAgent w = _walkers[k];
                Vector3 wp = w.Transform.Position;
                var wp2 = new Vector2(wp.X, wp.Z);
                if (!Behind(wp2 - p, w.Radius) && _route.Project(wp2, _s, _s + lookAhead, out float at, out float lateral)
                    && MathF.Abs(lateral) < _half.X + w.Radius + 0.6f)
                {
                    _walkerS = MathF.Min(_walkerS, MathF.Max(_s, at - w.Radius));
                }
            }
        }

        // A ray along the lane for anything else solid, a few times a second; not when a mover
        // ahead would stop it first.
        if (--_rayCountdown <= 0)
        {
            _rayCountdown = 3;
            _obstacleS = _leaderS < front + MathF.Min(lookAhead, 25f) ? float.MaxValue : CastAlongLane(front, lookAhead);
        }

        SenseJunction(lookAhead);
    }

    private float CastAlongLane(float front, float lookAhead)
    {
        float reach = MathF.Min(lookAhead, 25f);
        _route.Sample(MathF.Min(front + reach, _route.EndS), out Vector2 target, out _, out float y, out _);
        var from = new Vector3(Transform.Position.X + (_direction.X * (_half.Y - 0.3f)), _groundY + 0.6f, Transform.Position.Z + (_direction.Y * (_half.Y - 0.3f)));
        Vector3 along = new Vector3(target.X, y + 0.6f, target.Y) - from;
        float distance = along.Length();
        if (distance < 0.5f || !Physics.Physics.Raycast(from, along / distance, out RaycastHit hit, distance, obstacleMask, QueryTriggerInteraction.Ignore))
        {
            return float.MaxValue;
        }

        return IsSeenOtherwise(hit.Collider) ? float.MaxValue : front - 0.3f + hit.Distance;
    }

    /// <summary>Colliders of its own body, of movers and of walkers are tracked by the hashes, not the ray.</summary>
    private bool IsSeenOtherwise(Collider? c)
    {
        if (c is null || c.Transform.IsChildOf(Transform))
        {
            return true;
        }

        GameObject owner = c.AttachedRigidbody?.GameObject ?? c.GameObject;
        return owner.GetComponentInParent<AIVehicle>() is not null
            || owner.GetComponentInParent<RoadUser>() is not null
            || owner.GetComponentInParent<NavAgent>() is not null;
    }

    private void SenseJunction(float lookAhead)
    {
        TrafficSystem system = System;
        float radius = system.JunctionRadius;
        if (_junction is not null && _s - _half.Y > _junctionPassS + radius)
        {
            // Its rear is out of the zone.
            ReleaseJunction();
        }

        if (_junction is null)
        {
            for (long i = Math.Max(_passed + 1, _route.FirstPoint); i < _route.EmittedEnd; i++)
            {
                ref LaneRoute.RoutePoint point = ref _route.Point(i);
                if (point.PassS - _s > lookAhead + radius + 10f)
                {
                    break;
                }

                if (point.Junction is not null && point.PassS + radius > _s - _half.Y)
                {
                    _junction = point.Junction;
                    _junctionPassS = point.PassS;
                    break;
                }
            }
        }

        _stopS = float.MaxValue;
        if (_junction is null)
        {
            return;
        }

        float entry = _junctionPassS - radius;
        float stopLine = entry - 1f;
        bool inside = _s + _half.Y > entry;

        // Only the first in line holds or asks for a claim: a car granted behind one that is not
        // (one that turned round into the queue) would wait for it while it waits for the junction.
        bool firstInLine = inside || _leaderS >= entry - 0.5f;
        if (_junction.Holds(this))
        {
            if (firstInLine)
            {
                return;
            }

            _junction.Release(this);
        }

        float toLine = stopLine - (_s + _half.Y);
        if (firstInLine && (inside || toLine < (_v * _v / (2f * braking)) + 10f))
        {
            SampleClaimPath(entry - 1f, _junctionPassS + radius + 3f);
            if ((inside || ExitClear(_junctionPassS + radius))
                && _junction.Request(this, _claimPath, _claimDirections, _claimDistances, _half.X, _half.Y, Time.GameTime, force: inside))
            {
                return;
            }
        }

        _stopS = stopLine;
    }

    private void SampleClaimPath(float from, float to)
    {
        for (int i = 0; i < Junction.PathSamples; i++)
        {
            float s = from + ((to - from) * i / (Junction.PathSamples - 1));
            _claimDistances[i] = s;
            _route.Sample(s, out _claimPath[i], out _claimDirections[i], out _, out _);
        }
    }

    /// <summary>Room for its whole length past the junction: nothing standing there in its lane.</summary>
    private bool ExitClear(float exit)
    {
        float room = exit + (2f * _half.Y) + minimumGap + 1f;
        _route.Sample(exit, out Vector2 at, out _, out _, out _);
        TrafficSystem system = System;
        int found = system.QueryMovers(at, room - exit + 6f, _seen);
        for (int k = 0; k < found; k++)
        {
            ref TrafficMover m = ref system.Mover(_seen[k]);
            if (IsMe(ref m) || m.Velocity.LengthSquared() > 1.5f * 1.5f)
            {
                continue;
            }

            if (_route.Project(m.Position, exit - 2f, room + m.HalfLength, out float s, out float lateral)
                && MathF.Abs(lateral) < _half.X + m.HalfWidth + 0.3f
                && s - m.HalfLength < room)
            {
                return false;
            }
        }

        return true;
    }

    private bool ClearBehind(float distance)
    {
        TrafficSystem system = System;
        Vector3 p3 = Transform.Position;
        int found = system.QueryMovers(new Vector2(p3.X, p3.Z), distance + 10f, _seen);
        for (int k = 0; k < found; k++)
        {
            ref TrafficMover m = ref system.Mover(_seen[k]);
            if (IsMe(ref m))
            {
                continue;
            }

            if (_route.Project(m.Position, _s - _half.Y - distance - m.HalfLength, _s, out _, out float lateral)
                && MathF.Abs(lateral) < _half.X + m.HalfWidth + 0.3f)
            {
                return false;
            }
        }

        Vector3 back = new(-_direction.X, 0f, -_direction.Y);
        var from = new Vector3(p3.X, _groundY + 0.6f, p3.Z) - (back * -(_half.Y - 0.3f));
        return !Physics.Physics.Raycast(from, back, out RaycastHit hit, distance + 0.3f, obstacleMask, QueryTriggerInteraction.Ignore)
            || IsSeenOtherwise(hit.Collider);
    }

    /// <summary>
    /// Room for a turn round: nothing in the half circle it sweeps (its length ahead, over both
    /// lanes), and nothing coming along the other lane that would meet it there.
    /// </summary>
    private bool OtherLaneClear()
    {
        TrafficSystem system = System;
        Vector3 p3 = Transform.Position;
        var p = new Vector2(p3.X, p3.Z);
        int found = system.QueryMovers(p, 30f, _seen);
        Vector2 right = LaneRoute.Right(_direction);
        float sweep = _laneOffset + (2f * _half.Y) + 0.5f;
        for (int k = 0; k < found; k++)
        {
            ref TrafficMover m = ref system.Mover(_seen[k]);
            if (IsMe(ref m))
            {
                continue;
            }

            Vector2 rel = m.Position - p;
            float side = Vector2.Dot(rel, right);
            float along = Vector2.Dot(rel, _direction);
            float reach = MathF.Max(m.HalfLength, m.HalfWidth);
            bool inSweep = side < _half.X + reach && side > -(2f * _laneOffset) - _half.X - reach && along > -_half.Y - reach && along < sweep + reach;
            bool oncoming = side < 0f && side > -(2f * _laneOffset) - 2.5f && along > 0f && along < 30f && Vector2.Dot(m.Velocity, _direction) < -1f;
            if (inSweep || oncoming)
            {
                return false;
            }
        }

        return true;
    }

    private float Accelerate(float lookAhead)
    {
        var idm = new IntelligentDriver(acceleration, braking, maxBraking, timeHeadway, minimumGap);
        float v = MathF.Max(0f, _v);
        float wanted = _cruise;
        long cursor = _route.FirstPiece;
        while (_route.NextArc(_s, lookAhead, ref cursor, out float start, out float radius))
        {
            float corner = MathF.Sqrt(corneringAcceleration * radius);
            wanted = MathF.Min(wanted, MathF.Sqrt((corner * corner) + (2f * braking * MathF.Max(0f, start - _s))));
        }

        float front = _s + _half.Y;
        float a = idm.Free(v, wanted);
        if (_leaderS < float.MaxValue)
        {
            a = MathF.Min(a, idm.Following(v, wanted, _leaderS - front, _leaderSpeed));
        }

        if (_walkerS < float.MaxValue)
        {
            a = MathF.Min(a, idm.Following(v, wanted, _walkerS - front, 0f));
        }

        if (_obstacleS < float.MaxValue)
        {
            a = MathF.Min(a, idm.Following(v, wanted, _obstacleS - front, 0f));
        }

        if (_stopS < float.MaxValue)
        {
            // At a line it may draw up closer than to a car.
            a = MathF.Min(a, idm.Following(v, wanted, _stopS - front + minimumGap - 0.5f, 0f));
        }

        if (_route.EndsAhead)
        {
            a = MathF.Min(a, idm.Following(v, wanted, _route.EndS - front, 0f));
        }

        return a;
    }

    private void Move(float a, float dt)
    {
        if (_state == DriveState.Reversing)
        {
            _v = MathF.Max(-1.5f, _v - (2f * dt));
            _s += _v * dt;
            BlockedSeconds += dt;
            if (_s <= _reverseTo || _s <= _route.StartS + 0.5f || (_tick % 10 == 0 && !ClearBehind(1.5f)))
            {
                // Backed off: stand here, with room to turn, until the way clears or it gives up.
                _v = 0f;
                _state = DriveState.Holding;
            }

            return;
        }

        if (_state == DriveState.Holding)
        {
            _v = 0f;
            BlockedSeconds += dt;
            if (!StandingInTheWay(8f))
            {
                _state = DriveState.Driving;
            }
            else if (BlockedSeconds > giveUpAfter)
            {
                GiveUp();
            }

            return;
        }

        // Braking at a crawl means standing: the car-following law only nears a standstill slowly.
        WaitingItsTurn = false;
        _v = a < 0f && _v < 0.25f ? 0f : MathF.Max(0f, _v + (a * dt));
        if (_route.EndsAhead)
        {
            _v = MathF.Min(_v, MathF.Max(0f, (_route.EndS - _s - 0.05f) / dt));
        }

        _s += _v * dt;
        if (_s - _stillAnchor > 2f)
        {
            // Got going again.
            _stillAnchor = _s;
            BlockedSeconds = 0f;
            _reversedThisBlock = false;
        }
        else if (_v < 0.3f)
        {
            // Waiting at a junction that keeps letting others in, or queued behind a car that does,
            // is waiting its turn, not being stuck.
            WaitingItsTurn = (IsWaitingAtJunction && Time.GameTime - _junction!.LastGrantAt < 3f)
                || (_leaderVehicle is { WaitingItsTurn: true } && _leaderS < _s + _half.Y + minimumGap + 4f);
            if (!WaitingItsTurn)
            {
                BlockedSeconds += dt;
            }
        }

        if (BlockedSeconds > waitBeforeReverse && !_reversedThisBlock && StandingInTheWay(2f) && ClearBehind(reverseDistance + 1f))
        {
            _reversedThisBlock = true;
            _state = DriveState.Reversing;
            _reverseTo = _s - reverseDistance;
        }

        if (BlockedSeconds > giveUpAfter)
        {
            GiveUp();
        }
    }

    /// <summary>
    /// What holds it up, within <paramref name="margin"/> metres past the standing gap, is something
    /// standing (not a queue that will move, a walker or a junction's line).
    /// </summary>
    private bool StandingInTheWay(float margin)
    {
        float front = _s + _half.Y + minimumGap + margin;
        return (_obstacleS < front) || (_leaderS < front && !_leaderDrives);
    }

    private void GiveUp()
    {
        GiveUps++;
        BlockedSeconds = 0f;
        GaveUp?.Invoke(this);
        System.RaiseGaveUp(this);
        if (!IsActiveAndEnabled || IsCrashed || GameObject.IsDestroying || Replaced())
        {
            // Taken away or placed elsewhere by whoever listened.
            return;
        }

        if (!TurnAround())
        {
            // Try again a little later.
            BlockedSeconds = giveUpAfter - 3f;
        }
    }

    private void Place(float dt)
    {
        _route.Sample(_s, out Vector2 at, out Vector2 dir, out float y, out float curvature);
        if (!_laneKeepsOffset && dt > 0f)
        {
            // Placed beside the lane: drift into it over a second or so.
            _lateral *= MathF.Exp(-dt * 1.2f);
        }

        _direction = dir;
        _groundY = y;
        Vector2 p = at + (LaneRoute.Right(dir) * _lateral);
        var position = new Vector3(p.X, y, p.Y);
        Quaternion rotation = Orientation.LookRotation(new Vector3(dir.X, 0f, dir.Y));
        if (_body is { IsKinematic: true } && dt > 0f)
        {
            _body.MovePosition(position);
            _body.MoveRotation(rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }

        float wheelbase = _half.Y * 1.2f;
        SteerAngle = -MathF.Atan(wheelbase * curvature) * Mathf.Rad2Deg * (_v >= 0f ? 1f : -1f);
        _placed = position;
    }

    private void PassNodes()
    {
        for (long i = Math.Max(_passed + 1, _route.FirstPoint); i < _route.EmittedEnd; i++)
        {
            ref LaneRoute.RoutePoint point = ref _route.Point(i);
            if (point.PassS > _s)
            {
                break;
            }

            _passed = i;
            if (point.Node is not null)
            {
                currentNode = point.Node.Transform;
                _knownCurrent = currentNode;
                _laneOffset = point.Offset;
            }

            if (i + 1 < _route.PointEnd && _route.Point(i + 1).Node is { } next)
            {
                nextNode = next.Transform;
            }
        }
    }

    private void Rebase(float by)
    {
        _route.Rebase(by);
        _s -= by;
        _stillAnchor -= by;
        _reverseTo -= by;
        _junctionPassS -= by;
        for (int i = 0; i < _claimDistances.Length; i++)
        {
            _claimDistances[i] -= by;
        }

        Shift(ref _leaderS, by);
        Shift(ref _walkerS, by);
        Shift(ref _obstacleS, by);
        Shift(ref _stopS, by);

        static void Shift(ref float s, float by)
        {
            if (s < float.MaxValue)
            {
                s -= by;
            }
        }
    }

    /// <summary>Whether something at <paramref name="offset"/> from its centre is wholly behind it.</summary>
    private bool Behind(Vector2 offset, float size) => Vector2.Dot(offset, _direction) < -(_half.Y + size + 1f);

    /// <summary>Its own entry among the movers (and a road user on the same object, when it carries one).</summary>
    private bool IsMe(ref TrafficMover m) => ReferenceEquals(m.Vehicle, this) || (m.User is not null && ReferenceEquals(m.User.GameObject, GameObject));

    private void ReleaseJunction()
    {
        _junction?.Release(this);
        _junction = null;
        _stopS = float.MaxValue;
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.Zero;
    }
}
