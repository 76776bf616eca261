using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>What a projectile's hit carries: its effect, who fired it, how hard it hits, and what it spares.</summary>
public abstract class DamageBase : Component
{
    /// <summary>The impact or explosion effect.</summary>
    public GameObject? Effect;

    /// <summary>Who fired; set by the launcher.</summary>
    public GameObject? Owner;

    /// <summary>Damage of one hit.</summary>
    public int Damage = 20;

    /// <summary>This projectile's pool entry, when pooled.</summary>
    [NonCloned]
    public PooledObject? objectPool;

    /// <summary>Copied from the launcher.</summary>
    public string[] TargetTag = ["Enemy"];

    /// <summary>Tags never damaged; copied from the launcher.</summary>
    public string[] IgnoreTag = [];
}
