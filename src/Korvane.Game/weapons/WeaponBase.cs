using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>What launchers and projectile movers share: who fired, what to lock on or spare, and the barrel they spin.</summary>
public abstract class WeaponBase : Component
{
    /// <summary>Who fired; a launcher without one takes the root of its hierarchy on its first frame.</summary>
    public GameObject? Owner;

    /// <summary>The locked target handed to a homing projectile.</summary>
    public GameObject? Target;

    /// <summary>This object's pool entry, when its template is pooled.</summary>
    [NonCloned]
    public PooledObject? objectPool;

    /// <summary>Tags of objects that may be locked on.</summary>
    public string[] TargetTag = ["Enemy"];

    /// <summary>Tags of objects a hit never damages.</summary>
    public string[] IgnoreTag = [];

    /// <summary>Launched projectiles are physics bodies pushed by a force.</summary>
    public bool RigidbodyProjectile;

    /// <summary>Spin (degrees per second per axis) given to <see cref="TorqueObject"/> by each shot.</summary>
    public Vector3 TorqueSpeedAxis;

    /// <summary>A barrel spun by shots.</summary>
    public GameObject? TorqueObject;

    protected override void Awake() => objectPool = GetComponent<PooledObject>();

    /// <summary>Whether <paramref name="tag"/> is one of <paramref name="tags"/>.</summary>
    internal static bool HasTag(string[] tags, string tag)
    {
        for (int i = 0; i < tags.Length; i++)
        {
            if (string.Equals(tags[i], tag, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
