using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Actors;

/// <summary>
/// An animal (or a civilian) that wanders between its <see cref="waypoints"/> with a navigation
/// agent, never to the same one twice in a row. Hit, it cries out (an animal also puffs smoke),
/// runs to another waypoint at <see cref="RunSpeed"/> (four times its walk) with its animation at
/// double speed, and calms down 5 s after each hit — a second hit renews the run, but the first
/// hit's calm-down still comes on time.
/// </summary>
public sealed class MyAnimalController : Component
{
    public const float FleeSeconds = 5f;
    public const float SmokeSeconds = 1f;

    [NonCloned]
    public NavAgent? agent;

    /// <summary>The places it wanders between (at least two).</summary>
    public Transform[] waypoints = [];

    public float WalkSpeed;
    public float RunSpeed;

    [NonCloned]
    public Transform? TempTransform;

    [NonCloned]
    public Animator? myanim;

    /// <summary>Cries of a civilian.</summary>
    public AudioClip[] CivillianMaleClips = [];

    /// <summary>Smoke puffed by a hit animal.</summary>
    public GameObject? smoke;

    /// <summary>A civilian (true) or an animal (false).</summary>
    public bool isHuman;

    /// <summary>The hit reaction.</summary>
    public void AiHit()
    {
        AudioSource? voice = GetComponent<AudioSource>();
        if (!isHuman)
        {
            voice?.Play();
            if (smoke is not null)
            {
                smoke.SetActive(true);
                Schedule(nameof(ParticleOn), SmokeSeconds);
            }
        }
        else if (CivillianMaleClips.Length > 0)
        {
            voice?.PlayOneShot(CivillianMaleClips[GameRandom.Range(0, CivillianMaleClips.Length)]);
        }

        myanim?.SetTrigger("Hit");
        ChangeDestination();
        ChangeAiSpeed(RunSpeed);
    }

    public void ChangeDestination()
    {
        if (agent is not null && GetRandomSpawnPoint() is { } point)
        {
            agent.SetDestination(point.Position);
        }
    }

    /// <summary>A waypoint drawn at random, never the one chosen last (with a single waypoint, that one).</summary>
    public Transform? GetRandomSpawnPoint()
    {
        if (waypoints.Length == 0)
        {
            return null;
        }

        Transform next;
        do
        {
            next = waypoints[GameRandom.Range(0, waypoints.Length)];
        }
        while (waypoints.Length > 1 && ReferenceEquals(next, TempTransform));

        TempTransform = next;
        return next;
    }

    public void ChangeAiSpeed(float speed)
    {
        if (myanim is not null)
        {
            myanim.Speed = 2f;
        }

        if (agent is not null)
        {
            agent.Speed = speed;
        }

        Schedule(nameof(ResetAiSpeed), FleeSeconds);
    }

    public void ResetAiSpeed()
    {
        if (agent is not null)
        {
            agent.Speed = WalkSpeed;
        }

        if (myanim is not null)
        {
            myanim.Speed = 1f;
        }
    }

    /// <summary>The smoke of a hit goes out.</summary>
    public void ParticleOn() => smoke?.SetActive(false);

    protected override void Awake()
    {
        // A hit schedules these: resolved while the park is built, not in the frame of the hit.
        Messaging.PrepareCall(this, nameof(ParticleOn));
        Messaging.PrepareCall(this, nameof(ResetAiSpeed));
    }

    protected override void Start()
    {
        myanim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        agent = GetComponent<NavAgent>();
        WalkSpeed = agent?.Speed ?? 0f;
        RunSpeed = WalkSpeed * 4f;
        ChangeDestination();
    }

    protected override void FixedUpdate()
    {
        if (agent is { PathPending: false } a && a.StoppingDistance >= a.RemainingDistance)
        {
            ChangeDestination();
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.GameObject);

    // A walking form makes no collision (it has no dynamic body): a trigger feels it instead.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody is not { IsKinematic: false })
        {
            Touched(other.AttachedRigidbody?.GameObject ?? other.GameObject);
        }
    }

    private void Touched(GameObject other)
    {
        if (other.CompareTag("Player"))
        {
            GetComponent<AudioSource>()?.Play();
        }
    }
}
