using System.Numerics;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Actors;

/// <summary>
/// An enemy human's rifle, a gun of the weapon kit: from up to <see cref="range"/> away it fires a
/// burst of <see cref="burst"/> rounds at the target's chest, one every <see cref="cadence"/>
/// seconds, at the launcher's own fire rate; the rounds come from the kit's pool and hit through
/// its one way (the player's form loses health, a shot that misses strikes what lies beyond).
/// </summary>
public sealed class EnemyGunAttack : Component, IEnemyAttack
{
    /// <summary>The rifle's launcher, on its muzzle.</summary>
    public WeaponLauncher? gun;

    public float range = 20f;

    /// <summary>Seconds from one burst to the next.</summary>
    public float cadence = 1.8f;

    public int burst = 3;

    /// <summary>Metres above the target's feet the rifle aims.</summary>
    public float aimHeight = 1.3f;

    [NonCloned]
    private float _next;

    [NonCloned]
    private int _left;

    [NonCloned]
    private Transform? _target;

    public float Range => range;

    public bool Ready => _left == 0 && Time.GameTime >= _next;

    /// <summary>Rounds fired since the object was made.</summary>
    public int Fired { get; private set; }

    public void Attack(Transform target)
    {
        if (!Ready || gun is null)
        {
            return;
        }

        _next = Time.GameTime + cadence;
        _target = target;
        _left = burst;
    }

    protected override void OnEnable()
    {
        _next = 0f;
        _left = 0;
        _target = null;
    }

    protected override void Update()
    {
        if (_left == 0)
        {
            return;
        }

        if (!gun.Exists() || _target is not { GameObject.ActiveInHierarchy: true } target)
        {
            _left = 0;
            return;
        }

        gun.Transform.LookAt(target.Position + new Vector3(0f, aimHeight, 0f));
        int before = gun.ShotCount;
        gun.Shoot();
        if (gun.ShotCount != before)
        {
            _left--;
            Fired++;
        }
    }
}
