using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Traffic;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Platform.Kits.Walking;

/// <summary>
/// A character that walks the city on its own with a <see cref="NavAgent"/>: it follows
/// <see cref="target"/> when it has one, else wanders from one point of the pavement to another,
/// pausing a moment at each; it keeps to pavements and crosses roads at the crossings, waiting at
/// the kerb while a car comes. It runs from danger: an alarm (gunfire, an explosion:
/// <see cref="CrowdAlarm.Raise"/>), or a road user that comes at it fast (the traffic kit's spatial
/// hash, checked a few times a second), then calms down after <see cref="fleeTime"/> seconds.
/// Its animator's float <see cref="forwardParameter"/> carries its speed from 0 (idle) to 1
/// (running at <see cref="runSpeed"/>), which the controller turns into idle, walk and run.
/// </summary>
public sealed class AICharacterControl : Component
{
    /// <summary>Followed when set (re-planned as it moves); else the character wanders.</summary>
    public Transform? target;

    public float walkSpeed = 1.4f;

    public float runSpeed = 4.5f;

    /// <summary>How far a wander goes from where it starts, in metres.</summary>
    public float wanderRadius = 35f;

    public float idleTimeMin = 0.5f;

    public float idleTimeMax = 4f;

    public string forwardParameter = "Forward";

    public float fleeTime = 6f;

    /// <summary>How far it runs from what frightened it.</summary>
    public float fleeDistance = 25f;

    /// <summary>A road user that scares pedestrians, within this many metres and faster than <see cref="fleeVehicleSpeed"/> m/s, coming its way, makes it run.</summary>
    public float fleeVehicleRadius = 14f;

    public float fleeVehicleSpeed = 8f;

    /// <summary>Wait at the kerb while a vehicle comes.</summary>
    public bool lookBeforeCrossing = true;

    private const float ThinkInterval = 0.2f;

    [NonCloned]
    private NavAgent? _agent;

    [NonCloned]
    private Animator? _animator;

    [NonCloned]
    private float _idleUntil;

    [NonCloned]
    private float _fleeUntil;

    [NonCloned]
    private float _nextThink;

    [NonCloned]
    private float _forward;

    [NonCloned]
    private Vector3 _targetPlanned;

    [NonCloned]
    private float _nextTargetPlan;

    [NonCloned]
    private bool _waitingAtKerb;

    [NonCloned]
    private bool _wasWalking;

    [NonCloned]
    private TrafficSystem? _traffic;

    /// <summary>Pavements and crossings at cost 1, lawns at 2, roads at 30: people walk round by the crossings.</summary>
    public static NavFilter PedestrianFilter { get; } = new(NavArea.AllAreas, (NavArea.Grass, 2f), (NavArea.Road, 30f));

    /// <summary>Where wanders end: pavements and lawns.</summary>
    public const int WanderAreas = (1 << NavArea.Walkable) | (1 << NavArea.Grass);

    public NavAgent? Agent => _agent;

    public bool IsFleeing => _fleeUntil > Time.GameTime;

    /// <summary>Standing at the kerb for a vehicle to pass.</summary>
    public bool IsWaitingToCross => _waitingAtKerb;

    /// <summary>Runs from <paramref name="danger"/> for <see cref="fleeTime"/> seconds (again from now when already running).</summary>
    public void Flee(Vector3 danger) => Flee(danger, Vector3.Zero);

    /// <summary>Runs from a danger moving at <paramref name="dangerVelocity"/>: off its course, not only away.</summary>
    public void Flee(Vector3 danger, Vector3 dangerVelocity)
    {
        NavAgent? agent = _agent;
        if (agent is null || !IsActiveAndEnabled)
        {
            return;
        }

        _fleeUntil = Time.GameTime + fleeTime;
        _waitingAtKerb = false;
        agent.IsStopped = false;
        agent.Speed = runSpeed;
        Vector3 p = Transform.Position;
        var away = new Vector2(p.X - danger.X, p.Z - danger.Z);
        var course = new Vector2(dangerVelocity.X, dangerVelocity.Z);
        if (course.LengthSquared() > 1f)
        {
            // Step off the line it comes along, to the side already nearer.
            Vector2 c = Vector2.Normalize(course);
            var side = new Vector2(c.Y, -c.X);
            away = (Vector2.Dot(away, side) >= 0f ? side : -side) + (c * 0.3f);
        }

        if (away.LengthSquared() < 1e-4f)
        {
            away = GameRandom.InsideUnitCircle + new Vector2(0.01f, 0f);
        }

        away = Vector2.Normalize(away);
        for (int attempt = 0; attempt < 5; attempt++)
        {
            // Straight away first, then veering off either side.
            float turn = ((attempt + 1) / 2) * 35f * (attempt % 2 == 0 ? 1f : -1f) * Mathf.Deg2Rad;
            (float sin, float cos) = MathF.SinCos(turn);
            var dir = new Vector2((away.X * cos) - (away.Y * sin), (away.X * sin) + (away.Y * cos));
            var candidate = new Vector3(p.X + (dir.X * fleeDistance), p.Y, p.Z + (dir.Y * fleeDistance));
            if (NavMesh.SamplePosition(candidate, out NavHit hit, 8f, WanderAreas | (1 << NavArea.Crossing)) && agent.SetDestination(hit.Position))
            {
                return;
            }
        }
    }

    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>() ?? GameObject.AddComponent<NavAgent>();
        if (ReferenceEquals(_agent.Filter, NavFilter.Default))
        {
            _agent.Filter = PedestrianFilter;
        }

        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
    }

    protected override void OnEnable()
    {
        _traffic = Engine.Current.GetSystem<TrafficSystem>();
        _fleeUntil = 0f;
        _waitingAtKerb = false;
        _forward = 0f;
        float now = Time.GameTime;
        _idleUntil = now + GameRandom.Range(0f, idleTimeMax);
        _nextThink = now + GameRandom.Range(0f, ThinkInterval);
        if (_agent is not null)
        {
            _agent.Speed = walkSpeed;
            _agent.IsStopped = false;
        }
    }

    protected override void Update()
    {
        NavAgent? agent = _agent;
        if (agent is null)
        {
            return;
        }

        float now = Time.GameTime;
        if (now >= _nextThink)
        {
            _nextThink = now + ThinkInterval;
            Think(agent, now);
        }

        Animate(agent);
    }

    private void Think(NavAgent agent, float now)
    {
        bool fleeing = _fleeUntil > now;
        if (!fleeing && _fleeUntil > 0f)
        {
            // Calmed down: walk on from here.
            _fleeUntil = 0f;
            agent.Speed = walkSpeed;
            agent.ResetPath();
            _idleUntil = now + GameRandom.Range(idleTimeMin, idleTimeMax);
        }

        if (_traffic is not null && _traffic.FindThreat(Transform.Position, fleeVehicleRadius, fleeVehicleSpeed, out Vector3 threat, out Vector3 threatVelocity))
        {
            Flee(threat, threatVelocity);
            return;
        }

        if (fleeing)
        {
            return;
        }

        bool walking = agent.HasPath || agent.PathPending;
        if (_wasWalking && !walking)
        {
            // Arrived: stand a moment.
            _idleUntil = now + GameRandom.Range(idleTimeMin, idleTimeMax);
        }

        _wasWalking = walking;
        if (target.Exists())
        {
            Follow(agent, now);
        }
        else if (!walking && now >= _idleUntil)
        {
            Wander(agent, now);
        }

        WaitForTraffic(agent);
    }

    private void Follow(NavAgent agent, float now)
    {
        Vector3 goal = target!.Position;
        if (now >= _nextTargetPlan && (Vector3.DistanceSquared(goal, _targetPlanned) > 1f || (!agent.HasPath && !agent.PathPending)))
        {
            // Re-planned when the target has moved a metre, at most twice a second.
            _nextTargetPlan = now + 0.5f;
            _targetPlanned = goal;
            agent.SetDestination(goal);
        }
    }

    private void Wander(NavAgent agent, float now)
    {
        Vector3 p = Transform.Position;
        Vector2 offset = GameRandom.InsideUnitCircle * wanderRadius;
        var candidate = new Vector3(p.X + offset.X, p.Y, p.Z + offset.Y);
        if (!NavMesh.SamplePosition(candidate, out NavHit hit, 8f, WanderAreas) || !agent.SetDestination(hit.Position))
        {
            // Nothing there: try elsewhere in a moment.
            _idleUntil = now + 0.5f;
        }
    }

    /// <summary>About to step onto a crossing or the road while a vehicle comes: wait at the kerb.</summary>
    private void WaitForTraffic(NavAgent agent)
    {
        bool wait = false;
        NavGrid? grid = Engine.Current.GetSystem<NavigationSystem>().Grid;
        if (lookBeforeCrossing && agent.HasPath && grid is not null && _traffic is { VehicleCount: > 0 })
        {
            Vector3 p = Transform.Position;
            Vector3 to = agent.SteeringTarget - p;
            to.Y = 0f;
            float distance = to.Length();
            if (distance > 0.01f)
            {
                Vector3 ahead = p + (to / distance * MathF.Min(distance, 1.5f));
                bool onRoad = IsRoad(grid.AreaAt(p));
                wait = !onRoad && IsRoad(grid.AreaAt(ahead)) && _traffic.IsVehicleApproaching(ahead, 2.5f, 1.5f, 3f);
            }
        }

        _waitingAtKerb = wait;
        agent.IsStopped = wait;
    }

    private static bool IsRoad(int area) => area is NavArea.Crossing or NavArea.Road;

    private void Animate(NavAgent agent)
    {
        if (_animator is null)
        {
            return;
        }

        float wanted = runSpeed > 0f ? Math.Clamp(agent.Velocity.Length() / runSpeed, 0f, 1f) : 0f;
        _forward = Mathf.MoveTowards(_forward, wanted, 3f * Time.DeltaTime);
        _animator.SetFloat(forwardParameter, _forward);
    }
}
