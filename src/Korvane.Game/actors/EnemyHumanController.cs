using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Actors;

/// <summary>
/// An enemy human's mind. It looks for the player's active form (the game manager's
/// <c>activePlayer</c>) a few times a second; once it has seen the player within
/// <see cref="sightRange"/> with nothing in between, it runs to it over the navigation surface,
/// stops within reach of its attack (<see cref="IEnemyAttack"/>), turns to face the player and
/// attacks at the attack's cadence. Out of sight for <see cref="loseAfter"/> seconds, it gives up
/// and wanders where it is until it sees the player again.
/// </summary>
public sealed class EnemyHumanController : Component
{
    public float sightRange = 70f;
    public float loseAfter = 8f;
    public float walkSpeed = 1.4f;
    public float runSpeed = 4.2f;

    /// <summary>Degrees a second it turns to face the player.</summary>
    public float turnSpeed = 540f;

    public float wanderRadius = 18f;

    /// <summary>Height of its eyes and of what it looks at, for the line of sight.</summary>
    public float eyeHeight = 1.6f;

    /// <summary>Layers looked along for what hides the player.</summary>
    public int sightMask = Physics.DefaultRaycastLayers;

    /// <summary>What hides the player: things with this tag (the city's buildings), not people, cars or trees.</summary>
    public string sightBlockerTag = "Buildings";

    public string forwardParameter = "Forward";

    private const float ThinkInterval = 0.25f;

    /// <summary>Within this many degrees of facing the player it may attack.</summary>
    private const float FacingTolerance = 30f;

    [NonCloned]
    private NavAgent? _agent;

    [NonCloned]
    private RaycastHit[] _hits = [];

    [NonCloned]
    private Animator? _animator;

    [NonCloned]
    private IEnemyAttack[] _attacks = [];

    [NonCloned]
    private float _nextThink;

    [NonCloned]
    private float _lastSeen;

    [NonCloned]
    private float _nextWander;

    [NonCloned]
    private Vector3 _chasing;

    [NonCloned]
    private float _forward;

    [NonCloned]
    private Transform? _target;

    [NonCloned]
    private bool _inReach;

    /// <summary>It has the player in mind (chasing or attacking).</summary>
    public bool IsHunting { get; private set; }

    /// <summary>Standing within reach of its attack, facing the player.</summary>
    public bool IsAttacking => IsHunting && _inReach;

    /// <summary>Times it lost the player and gave up.</summary>
    public int GiveUps { get; private set; }

    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>() ?? GameObject.AddComponent<NavAgent>();
        if (ReferenceEquals(_agent.Filter, NavFilter.Default))
        {
            // Enemies take the straight way: pavements, grass, crossings and roads alike.
            _agent.Filter = NavFilter.AllAreas;
        }

        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        _hits = new RaycastHit[16];
        var attacks = new List<IEnemyAttack>();
        foreach (Component c in GetComponents<Component>())
        {
            if (c is IEnemyAttack a)
            {
                attacks.Add(a);
            }
        }

        _attacks = [.. attacks];
    }

    protected override void OnEnable()
    {
        IsHunting = false;
        _inReach = false;
        _target = null;
        _forward = 0f;
        float now = Time.GameTime;
        _nextThink = now + GameRandom.Range(0f, ThinkInterval);
        _nextWander = now + GameRandom.Range(0.5f, 3f);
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

        if (IsHunting && _inReach && _target is not null)
        {
            Face(_target.Position);
            if (Attack() is { Ready: true } attack && Facing(_target.Position))
            {
                attack.Attack(_target);
            }
        }

        Animate(agent);
    }

    private void Think(NavAgent agent, float now)
    {
        Transform? player = ActivePlayer.Current;
        _target = player;
        if (player is not null && Sees(player))
        {
            _lastSeen = now;
            IsHunting = true;
        }
        else if (IsHunting && (player is null || now - _lastSeen > loseAfter))
        {
            GiveUp(agent, now);
        }

        if (!IsHunting || player is null)
        {
            Wander(agent, now);
            return;
        }

        IEnemyAttack? attack = Attack();
        float reach = attack?.Range ?? 1.5f;
        Vector3 to = player.Position - Transform.Position;
        to.Y = 0f;
        float distance = to.Length();
        _inReach = distance <= reach;
        agent.Speed = runSpeed;
        agent.StoppingDistance = reach * 0.8f;
        if (_inReach)
        {
            agent.IsStopped = true;
            return;
        }

        agent.IsStopped = false;
        Vector3 goal = player.Position;
        if (Vector3.DistanceSquared(goal, _chasing) > 1f || (!agent.HasPath && !agent.PathPending))
        {
            // Re-planned when the player has moved a metre.
            _chasing = goal;
            if (!agent.SetDestination(goal) && NavMesh.SamplePosition(goal, out NavHit hit, 6f, agent.Filter.AreaMask))
            {
                agent.SetDestination(hit.Position);
            }
        }
    }

    private void GiveUp(NavAgent agent, float now)
    {
        IsHunting = false;
        _inReach = false;
        GiveUps++;
        agent.IsStopped = false;
        agent.ResetPath();
        _nextWander = now + 1f;
    }

    private void Wander(NavAgent agent, float now)
    {
        agent.Speed = walkSpeed;
        agent.StoppingDistance = 0.5f;
        agent.IsStopped = false;
        _inReach = false;
        if (now < _nextWander || agent.HasPath || agent.PathPending)
        {
            return;
        }

        _nextWander = now + GameRandom.Range(3f, 7f);
        Vector3 p = Transform.Position;
        Vector2 offset = GameRandom.InsideUnitCircle * wanderRadius;
        if (NavMesh.SamplePosition(new Vector3(p.X + offset.X, p.Y, p.Z + offset.Y), out NavHit hit, 6f, agent.Filter.AreaMask))
        {
            agent.SetDestination(hit.Position);
        }
    }

    private bool Sees(Transform player)
    {
        Vector3 eye = Transform.Position + new Vector3(0f, eyeHeight, 0f);
        Vector3 to = player.Position + new Vector3(0f, eyeHeight, 0f) - eye;
        float distance = to.Length();
        if (distance > sightRange)
        {
            return false;
        }

        if (distance < 0.01f)
        {
            return true;
        }

        int n = Physics.RaycastNonAlloc(eye, to / distance, _hits, distance, sightMask, QueryTriggerInteraction.Ignore);
        bool hidden = false;
        for (int i = 0; i < n; i++)
        {
            hidden |= _hits[i].Collider is { } c && c.GameObject.CompareTag(sightBlockerTag);
            _hits[i] = default;
        }

        return !hidden;
    }

    /// <summary>The enabled attack that reaches farthest.</summary>
    private IEnemyAttack? Attack()
    {
        IEnemyAttack? best = null;
        foreach (IEnemyAttack a in _attacks)
        {
            if (a.IsActiveAndEnabled && (best is null || a.Range > best.Range))
            {
                best = a;
            }
        }

        return best;
    }

    private void Face(Vector3 point)
    {
        Vector3 to = point - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-4f)
        {
            return;
        }

        Quaternion want = Orientation.LookRotation(Vector3.Normalize(to));
        Transform.Rotation = Orientation.RotateTowards(Transform.Rotation, want, turnSpeed * Time.DeltaTime);
    }

    private bool Facing(Vector3 point)
    {
        Vector3 to = point - Transform.Position;
        to.Y = 0f;
        Vector3 f = Transform.Forward;
        f.Y = 0f;
        if (to.LengthSquared() < 1e-4f || f.LengthSquared() < 1e-4f)
        {
            return true;
        }

        float cos = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(f));
        return cos >= MathF.Cos(FacingTolerance * Mathf.Deg2Rad);
    }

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
