using System.Numerics;
using Korvane.Game.Core;
using Korvane.Game.Weapons;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Actors;

/// <summary>
/// A stationary or patrolling enemy gunner (a soldier or a turret): each frame it finds the
/// player's current form, and while the form is in range it turns to it and fires its bullet
/// (from the weapon kit's pool) from its muzzle, with a gun sound on a cadence of its own. Shots are 2 × <see cref="fireRate"/>
/// apart, sounds 2 × <see cref="fireRateSound"/> (each stores the time of its tick plus the
/// spacing, and the next must come later than that plus the spacing again). It dies once, when
/// its hit points first reach zero: its health bar and collider go, it reports one objective step,
/// leaves its blast and is removed <see cref="destroyEnemyAfterDeathIn"/> seconds later. Touching
/// the player pauses its patrol.
/// </summary>
public sealed class EnemyFireGrounded : Component
{
    /// <summary>Seconds the clone of a bullet is kept at most.</summary>
    public const float BulletLifetime = 4f;

    public const float BlastLifetime = 2f;

    public GameObject? bullet;
    public Transform? bulletSpawnLocation;
    public float fireRate;
    public float fireRateSound;
    public AudioClip? gunSound;

    /// <summary>The player is in range when the squared distance is below this value (squared units).</summary>
    public float maxRange;

    public float enemyHealth;
    public float destroyEnemyAfterDeathIn = 0.75f;

    /// <summary>The gunner's health bar, hidden at death.</summary>
    public GameObject? mainCanvas;

    public GameObject? blast;
    public bool useBlastOnDeath;
    public bool lockToYaxis = true;
    public float nextFireTime;
    public float nextFireTimeSound;

    [NonCloned]
    public AudioSource? audioSource;

    /// <summary>The gunner's own animator, bound on its first frame: it hears "Shoot" and "Dead".</summary>
    [NonCloned]
    public Animator? anime;

    public Transform? target;
    public Vector3 playerPos;
    public bool isInRange;
    public bool dead;

    /// <summary>The hit points it started with (for its health bar).</summary>
    [NonCloned]
    public float startHealth;

    /// <summary>Shots fired.</summary>
    [NonCloned]
    public int shotsFired;

    /// <summary>Takes <paramref name="damage"/> hit points; at zero or below, the gunner dies (once).</summary>
    public void ReduceEnemyHealth(float damage)
    {
        enemyHealth -= damage;
        if (enemyHealth > 0f || dead)
        {
            return;
        }

        dead = true;
        anime?.SetTrigger("Dead");
        mainCanvas?.SetActive(false);
        if (GetComponent<CapsuleCollider>() is { } capsule)
        {
            capsule.Enabled = false;
        }
        else if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }

        Transform.SetParent(null, worldPositionStays: true);

        // Its one objective step, paid where every defeat is paid.
        Engine.Current.Events.Publish(new EnemyDefeated(GameObject, DefeatKind.Gunner, Objective: true));

        if (useBlastOnDeath && blast is not null)
        {
            ObjectPool.Release(ObjectPool.Spawn(blast, Transform.Position, Transform.Rotation), BlastLifetime);
        }

        Destroy(GameObject, destroyEnemyAfterDeathIn);
    }

    /// <summary>A hit of the weapon kit's projectiles lands as lost hit points.</summary>
    public void ApplyDamage(DamagePack pack) => ReduceEnemyHealth(pack.Damage);

    public void StartAnimation() => anime?.SetBool("Shoot", true);

    public void StopAnimation() => anime?.SetBool("Shoot", false);

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        anime = GetComponentInChildren<Animator>();
        startHealth = enemyHealth;
        WarmPools();
    }

    /// <summary>Its rounds in flight, their impacts and its blast, copied now rather than at each shot.</summary>
    private void WarmPools()
    {
        if (bullet is not null)
        {
            int inFlight = (int)MathF.Ceiling(Bullet.Lifetime / MathF.Max(2f * fireRate, 1f / 60f)) + 2;
            WeaponRegistry.Prewarm(bullet, inFlight);
            if (bullet.GetComponent<Bullet>() is { hitImpact: { } impact })
            {
                ObjectPool.Shared(impact).Prewarm(inFlight);
            }
        }

        if (useBlastOnDeath && blast is not null)
        {
            ObjectPool.Shared(blast, 2).Prewarm(1);
        }
    }

    protected override void Update()
    {
        if (GameManager.instance is { activePlayer: { } player } && player.Exists())
        {
            target = player.Transform;
        }

        if (!target.Exists())
        {
            return;
        }

        playerPos = target.Position - Transform.Position;
        isInRange = playerPos.LengthSquared() < maxRange;
        if (!isInRange)
        {
            StopAnimation();
            return;
        }

        if (dead)
        {
            return;
        }

        Transform.LookAt(target.Position);
        if (lockToYaxis)
        {
            Transform.Rotation = Orientation.Euler(0f, Transform.EulerAngles.Y, 0f);
        }

        float now = Time.GameTime;
        if (now > nextFireTime + fireRate)
        {
            nextFireTime = now;
            if (bullet is not null && bulletSpawnLocation is not null)
            {
                WeaponRegistry.Spawn(bullet, bulletSpawnLocation.Position, bulletSpawnLocation.Rotation, BulletLifetime);
                shotsFired++;
            }

            nextFireTime += fireRate;
        }

        if (now > nextFireTimeSound + fireRateSound)
        {
            nextFireTimeSound = now;
            audioSource?.PlayOneShot(gunSound);
            nextFireTimeSound += fireRateSound;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Player") && GetComponent<WaypointMover>() is { } patrol)
        {
            patrol.Enabled = false;
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (GetComponent<WaypointMover>() is { } patrol)
        {
            patrol.Enabled = true;
        }
    }
}
