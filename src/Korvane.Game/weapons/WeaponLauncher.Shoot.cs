using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Weapons;

// Shooting: magazine, cadence, outlets, projectiles, muzzle flash, shell, sound.
public sealed partial class WeaponLauncher
{
    // Scratch, sized for a shooter's whole body so a first shot does not grow it: a clone gets its
    // own of the same size (the cloner copies lists and arrays).
    private readonly List<Collider> _ownColliders = new(32);

    // Scratch, as above.
    private readonly List<Collider> _projectileColliders = new(8);

    /// <summary>One shot, when the magazine and the cadence allow it.</summary>
    public void Shoot()
    {
        if (InfinityAmmo)
        {
            Ammo = 1;
        }
        else if (Ammo < 1)
        {
            return;
        }

        float now = Time.GameTime;
        if (!(now > nextFireTime + FireRate))
        {
            return;
        }

        CameraShaker.ShakeAt(ShakeForce, Transform.Position);
        nextFireTime = now;
        torqueTemp = TorqueSpeedAxis;
        Ammo--;
        ShotCount++;

        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        if (MissileOuter.Length > 0)
        {
            Transform outlet = MissileOuter[Math.Clamp(currentOuter, 0, MissileOuter.Length - 1)];
            position = outlet.Position;
            rotation = outlet.Rotation;
            currentOuter = (currentOuter + 1) % MissileOuter.Length;
        }

        if (Muzzle is not null)
        {
            GameObject flash = WeaponRegistry.Spawn(Muzzle, position, rotation, MuzzleLifeTime);
            flash.Transform.SetParent(MissileOuter.Length > 0 ? MissileOuter[currentOuter] : Transform, worldPositionStays: true);
        }

        if (Missile is not null)
        {
            Vector3 aim = AimedForward(position);
            for (int i = 0; i < NumBullet; i++)
            {
                Launch(position, aim);
            }
        }

        if (Shell is not null)
        {
            Transform point = ShellOuter.Length > 0 ? ShellOuter[currentOuter % ShellOuter.Length] : Transform;
            Quaternion tumble = Orientation.Euler(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f));
            GameObject shell = WeaponRegistry.Spawn(Shell, point.Position, tumble, ShellLifeTime);
            shell.GetComponent<Rigidbody>()?.AddForce(point.Forward * ShellOutForce);
        }

        if (SoundGun.Length > 0)
        {
            audioSource?.PlayOneShot(SoundGun[GameRandom.Range(0, SoundGun.Length)]);
        }

        ActionBinding.InvokeAll(OnShoot);
        nextFireTime += FireRate;
    }

    /// <summary>The base direction of a shot: along the gun, or at the aim point when aiming through the screen.</summary>
    private Vector3 AimedForward(Vector3 from)
    {
        Vector3 forward = Transform.Forward;
        if (OnScreenAiming)
        {
            Vector3 to = AimPoint - from;
            if (to.LengthSquared() > 1e-6f)
            {
                return Vector3.Normalize(to);
            }
        }

        return forward;
    }

    private void Launch(Vector3 position, Vector3 aim)
    {
        Vector3 direction = aim + (new Vector3(GameRandom.Range(-Spread, Spread), GameRandom.Range(-Spread, Spread), GameRandom.Range(-Spread, Spread)) / 100f);
        if (direction.LengthSquared() < 1e-12f)
        {
            direction = aim;
        }

        Quaternion look = Orientation.LookRotation(Vector3.Normalize(direction));
        GameObject projectile = WeaponRegistry.Spawn(Missile!, position, look);
        if (projectile.GetComponent<DamageBase>() is { } damage)
        {
            damage.Owner = Owner;
            damage.TargetTag = TargetTag;
            damage.IgnoreTag = IgnoreTag;
            IgnoreFiringHierarchy(projectile);
        }

        if (projectile.GetComponent<WeaponBase>() is { } mover)
        {
            mover.Owner = Owner;
            mover.Target = target;
            mover.TargetTag = TargetTag;
            mover.IgnoreTag = IgnoreTag;
        }

        if (RigidbodyProjectile && projectile.GetComponent<Rigidbody>() is { } body)
        {
            if (Owner?.GetComponent<Rigidbody>() is { } ownerBody)
            {
                body.Velocity = ownerBody.Velocity;
            }

            body.AddForce(direction * ForceShoot);
        }

        projectile.Transform.Rotation = look;
    }

    /// <summary>A projectile with colliders does not collide with whoever fired it, nor with the gun.</summary>
    private void IgnoreFiringHierarchy(GameObject projectile)
    {
        _projectileColliders.Clear();
        projectile.GetComponentsInChildren(_projectileColliders);
        if (_projectileColliders.Count == 0)
        {
            return;
        }

        _ownColliders.Clear();
        if (Owner is not null)
        {
            Owner.Transform.Root.GameObject.GetComponentsInChildren(_ownColliders);
        }

        if (GetComponent<Collider>() is { } gunCollider && !_ownColliders.Contains(gunCollider))
        {
            _ownColliders.Add(gunCollider);
        }

        foreach (Collider mine in _projectileColliders)
        {
            if (!mine.IsActiveAndEnabled)
            {
                continue;
            }

            foreach (Collider own in _ownColliders)
            {
                if (own.IsActiveAndEnabled)
                {
                    Physics.IgnoreCollision(mine, own);
                }
            }
        }

        _projectileColliders.Clear();
        _ownColliders.Clear();
    }

    /// <summary>Warms the pools of what this gun spawns (its projectile, their effect, the flash, the shell), for as many as can be out at its fastest.</summary>
    public void WarmPools()
    {
        float cadence = Cadence(FireRate);
        if (Missile is not null)
        {
            float life = Missile.GetComponent<MoverBullet>() is { } b ? b.Lifetime : Missile.GetComponent<MoverMissile>() is { } m ? m.LifeTime : 2f;
            int inFlight = (int)Math.Ceiling(life / cadence * Math.Max(1, NumBullet)) + 2;
            WeaponRegistry.Prewarm(Missile, Math.Min(inFlight, 512));
            if (Missile.GetComponent<Damage>() is { Effect: { } effect })
            {
                WeaponRegistry.Prewarm(effect, Math.Min((int)Math.Ceiling(Damage.DetonationEffectLifeTime / cadence * Math.Max(1, NumBullet)) + 2, 256));
            }

            if (Missile.GetComponent<BazookaMissileMover>() is { collisionEffect: { } blast })
            {
                // Rockets' explosions come from the shared pool (the rockets, pushed bodies, are cloned).
                ObjectPool.Shared(blast).Prewarm(Math.Min(inFlight, 8));
            }
        }

        WeaponRegistry.Prewarm(Muzzle, FlashesOut(cadence));
        WeaponRegistry.Prewarm(Shell, Math.Min((int)Math.Ceiling(ShellLifeTime / cadence) + 2, 128));
        ReserveFlashRoom();
    }

    // A copy (a city's rifle, pooled while its scene loads) makes its room then, not at its first shot.
    protected override void OnCloned(Component original) => ReserveFlashRoom();

    private static float Cadence(float fireRate) => Math.Max(2f * fireRate, 1f / 60f);

    private int FlashesOut(float cadence) => Math.Min((int)Math.Ceiling(MuzzleLifeTime / cadence) + 2, 128);

    /// <summary>The flashes ride on the outlet that fired them: room for them all (and a margin) on each.</summary>
    private void ReserveFlashRoom()
    {
        if (Muzzle is null)
        {
            return;
        }

        int room = 2 * FlashesOut(Cadence(FireRate));
        Transform.EnsureChildCapacity(room);
        foreach (Transform outlet in MissileOuter)
        {
            outlet?.EnsureChildCapacity(room);
        }
    }
}
