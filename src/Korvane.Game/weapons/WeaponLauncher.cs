using System.Numerics;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Weapons;

/// <summary>
/// One gun of the weapon kit: it fires <see cref="NumBullet"/> copies of <see cref="Missile"/> per
/// shot with a spread, from its outlets in turn, at a cadence set by <see cref="FireRate"/>, with a
/// muzzle flash, an ejected shell, a shot sound and a camera shake; it counts its magazine and
/// reloads it, aims (along its barrel or through the pointer), locks on targets in its cone when it
/// is a seeker, and shows its crosshair, lock marks and magazine on the HUD while it is its
/// controller's current gun. The work is split by phase: shooting (<c>.Shoot</c>), aiming and
/// locking (<c>.Aim</c>).
/// </summary>
/// <remarks>
/// Shots are at least twice <see cref="FireRate"/> apart: a shot stores its own time as the next
/// allowed one and then adds <see cref="FireRate"/>, and the next must come later than that plus
/// <see cref="FireRate"/> again. A held button (<see cref="isPressing"/>) fires at that cadence.
/// </remarks>
public sealed partial class WeaponLauncher : WeaponBase
{
    // ---- Configuration ----

    /// <summary>This is its controller's current launcher (refreshed by the controller each frame).</summary>
    public bool OnActive;

    /// <summary>Locks on targets.</summary>
    public bool Seeker;

    /// <summary>Aims through the screen point under the pointer instead of along the gun.</summary>
    public bool OnScreenAiming;

    /// <summary>Least cosine between the gun's forward and a target to lock it.</summary>
    public float AimDirection = 0.8f;

    public int MaxAimRange = 10000;

    /// <summary>The aim point snaps to what the aiming ray hits.</summary>
    public bool SnapCrosshair = true;

    /// <summary>Outlets the shots leave from in turn.</summary>
    public Transform[] MissileOuter = [];

    /// <summary>The projectile fired.</summary>
    public GameObject? Missile;

    /// <summary>Spacing unit of shots, seconds.</summary>
    public float FireRate = 0.1f;

    /// <summary>Spread of the shot direction, in hundredths of a unit per axis.</summary>
    public float Spread = 1f;

    /// <summary>Force on projectiles that are physics bodies.</summary>
    public float ForceShoot = 8000f;

    public int NumBullet = 1;
    public int Ammo = 10;
    public int AmmoMax = 10;
    public bool InfinityAmmo;
    public float ReloadTime = 1f;
    public bool ShowHUD = true;
    public bool ShowCrosshair = true;
    public UiIcon CrosshairTexture = UiIcon.Crosshair;
    public UiIcon TargetLockOnTexture = UiIcon.Plus;
    public UiIcon TargetLockedTexture = UiIcon.Crosshair;
    public float DistanceLock = 200f;

    /// <summary>Seconds a target must stay in the cone before it is locked.</summary>
    public float TimeToLock = 2f;

    public GameObject? Shell;
    public float ShellLifeTime = 4f;
    public Transform[] ShellOuter = [];
    public int ShellOutForce = 300;
    public GameObject? Muzzle;
    public float MuzzleLifeTime = 2f;
    public Vector3 ShakeForce = new(0f, 1f, 0f);
    public AudioClip[] SoundGun = [];
    public AudioClip? SoundReloading;
    public AudioClip? SoundReloaded;

    /// <summary>A world-space crosshair template, cloned on the first frame.</summary>
    public GameObject? CrosshairObject;

    public UiIcon Icon = UiIcon.Crosshair;

    /// <summary>Not read by any component.</summary>
    public GameObject[] DiffBullets = [];

    /// <summary>The projectile may be swapped by the bullet pickups.</summary>
    public bool CanHaveBullets;

    /// <summary>Operations bound in scene data, called once per shot (a gun's own sound, a barrel's spin).</summary>
    public List<ActionBinding> OnShoot = new();

    // ---- State ----

    public float timetolockcount;
    public float nextFireTime;

    /// <summary>The locked target.</summary>
    public GameObject? target;

    public Vector3 torqueTemp;
    public float reloadTimeTemp;

    [NonCloned]
    public AudioSource? audioSource;

    public bool Reloading;

    /// <summary>Remaining share of the reload, 1 at its start down to 0.</summary>
    public float ReloadingProcess;

    [NonCloned]
    public GameObject? crosshair;

    /// <summary>Where the gun aims.</summary>
    public Vector3 AimPoint;

    /// <summary>The object under the aiming ray.</summary>
    public GameObject? AimObject;

    public Camera? CurrentCamera;
    public int currentOuter;

    /// <summary>The gun's fire button is held.</summary>
    public bool isPressing;

    /// <summary>Shots fired since the scene started (a shot counts once, whatever its number of projectiles).</summary>
    public int ShotCount { get; private set; }

    /// <summary>The nearest object in the cone while its lock is still being timed (for the HUD's lock mark).</summary>
    public GameObject? LockCandidate { get; private set; }

    /// <summary>Share of <see cref="TimeToLock"/> passed for the candidate, 0..1.</summary>
    public float LockProgress => TimeToLock <= 0f ? 1f : Math.Clamp((Time.GameTime - timetolockcount) / TimeToLock, 0f, 1f);

    /// <summary>The fire button of the gun went down (bound to an on-screen button's press).</summary>
    public void OnPointerDown() => isPressing = true;

    public void OnPointerUp() => isPressing = false;

    /// <summary>Drops the lock; the lock timer starts again now.</summary>
    public void Unlock()
    {
        timetolockcount = Time.GameTime;
        target = null;
    }

    protected override void OnEnable()
    {
        Roster.Of(Engine.Current).Add(this);
        crosshair?.SetActive(false);
    }

    protected override void OnDisable()
    {
        Roster.Of(Engine.Current).Remove(this);
        isPressing = false;
        crosshair?.SetActive(false);
    }

    protected override void Start()
    {
        Owner ??= Transform.Root.GameObject;
        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        if (WeaponRegistry.Current is null)
        {
            Log.Warn($"WeaponLauncher '{Name}': the scene has no weapon registry object; nothing can be locked on, and shots clone and destroy their projectiles.");
        }

        if (CrosshairObject is not null)
        {
            crosshair = Instantiate(CrosshairObject, AimPoint, Quaternion.Identity);
            crosshair.SetActive(false);
        }

        WarmPools();
    }

    protected override void Update()
    {
        if (isPressing)
        {
            Shoot();
        }

        CurrentCamera ??= MainCamera();
        if (!OnActive)
        {
            LockCandidate = null;
            crosshair?.SetActive(false);
            return;
        }

        float dt = Time.DeltaTime;
        if (TorqueObject is not null)
        {
            TorqueObject.Transform.Rotate(torqueTemp * dt);
            torqueTemp = Vector3.Lerp(torqueTemp, Vector3.Zero, Math.Clamp(dt, 0f, 1f));
        }

        if (Seeker)
        {
            LockOn();
        }

        KeepLock();
        Reload();
        PlaceCrosshair();
    }

    protected override void OnDestroy() => Roster.Of(Engine.Current).Remove(this);

    private void Reload()
    {
        float now = Time.GameTime;
        if (!Reloading && Ammo < 1)
        {
            Unlock();
            Reloading = true;
            reloadTimeTemp = now;
            audioSource?.PlayOneShot(SoundReloading);
        }

        if (!Reloading)
        {
            return;
        }

        ReloadingProcess = (1f / ReloadTime) * (ReloadTime + reloadTimeTemp - now);
        if (now >= reloadTimeTemp + ReloadTime)
        {
            Reloading = false;
            ReloadingProcess = 0f;
            audioSource?.PlayOneShot(SoundReloaded);
            Ammo = AmmoMax;
        }
    }

    private void PlaceCrosshair()
    {
        if (crosshair is null)
        {
            return;
        }

        crosshair.SetActive(ShowCrosshair);
        crosshair.Transform.Position = AimPoint;
        if (CurrentCamera.Exists())
        {
            crosshair.Transform.Rotation = CurrentCamera.Transform.Rotation;
        }
    }

    private static Camera? MainCamera()
    {
        GameObject? tagged = GameObject.FindWithTag("MainCamera");
        return tagged?.GetComponent<Camera>() ?? Camera.Main;
    }

    /// <summary>The launchers alive in a running game, for the HUD to show the current ones.</summary>
    internal sealed class Roster
    {
        private readonly List<WeaponLauncher> _launchers = new();

        public int Count => _launchers.Count;

        public WeaponLauncher this[int index] => _launchers[index];

        public static Roster Of(Engine engine) => engine.GetService<Roster>();

        public void Add(WeaponLauncher launcher)
        {
            if (!_launchers.Contains(launcher))
            {
                _launchers.Add(launcher);
            }
        }

        public void Remove(WeaponLauncher launcher) => _launchers.Remove(launcher);
    }
}
