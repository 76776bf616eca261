using System.Numerics;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>
/// The end of an enemy human. On "OnDead" its defeat is reported (<see cref="EnemyDefeated"/>:
/// the payout by mode, and the objective when it is an objective enemy), its live count goes back
/// to the population controller, and it leaves a death particle, a hen figure and debris (an
/// objective enemy also cries out). Left behind more than <see cref="clearDistance"/> from the
/// player, a non-objective enemy is removed without score or effects. Either end happens once.
/// </summary>
public sealed class EnemyDestroyer : Component
{
    public float clearDistance = 150f;
    public bool isObjectiveEnemy;

    /// <summary>The hen figure cloned where the enemy dies.</summary>
    public GameObject? Hen;

    public GameObject? deathparticle;

    /// <summary>Where the death particle appears.</summary>
    public Transform? particleposition;

    /// <summary>Debris or a blast left where the enemy dies.</summary>
    public GameObject? destroy;

    [NonCloned]
    private bool _ended;

    [NonCloned]
    private bool _objectiveConfigured;

    public void OnDead()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        Engine.Current.Events.Publish(new EnemyDefeated(GameObject, DefeatKind.EnemyHuman, isObjectiveEnemy));
        if (AIContoller.manager is { } ai)
        {
            ai.defeatedHumanEnemies++;
        }

        GetComponent<PopulationMember>()?.GiveBack();
        Vector3 at = Transform.Position;
        if (deathparticle is not null && particleposition is not null)
        {
            ObjectPool.Spawn(deathparticle, particleposition.Position, particleposition.Rotation);
        }

        Leave(Hen, at);
        Leave(destroy, at);
        if (isObjectiveEnemy)
        {
            GetComponent<AudioSource>()?.Play();
        }

        ObjectPool.Release(GameObject);
    }

    /// <summary>Has no effect.</summary>
    public void Step()
    {
    }

    protected override void Awake() => _objectiveConfigured = isObjectiveEnemy;

    protected override void OnEnable()
    {
        // A pooled enemy starts each use as its template made it; the spawner marks career enemies afresh.
        _ended = false;
        isObjectiveEnemy = _objectiveConfigured;
    }

    protected override void Update()
    {
        Transform? player = AIContoller.manager?.player;
        if (_ended || isObjectiveEnemy || player is null)
        {
            return;
        }

        if (Vector3.DistanceSquared(Transform.Position, player.Position) > clearDistance * clearDistance)
        {
            _ended = true;
            GetComponent<PopulationMember>()?.GiveBack();
            ObjectPool.Release(GameObject);
        }
    }

    private void Leave(GameObject? template, Vector3 at)
    {
        if (template is not null)
        {
            ObjectPool.Spawn(template, at, Transform.Rotation);
        }
    }
}
