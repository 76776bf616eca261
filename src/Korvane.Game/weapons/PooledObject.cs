using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// Marks a template whose copies the weapon kit's pool keeps warm (projectiles, muzzle flashes,
/// shells, impacts). Ending a use goes through <see cref="ObjectPool.Release"/>: a copy taken from
/// a pool goes back there, a copy made without one (no registry in the scene) is destroyed as any
/// clone would be.
/// </summary>
public sealed class PooledObject : Component
{
    /// <summary>Seconds a copy stays out after each take before it goes back by itself (0: until released).</summary>
    public float LifeTime;

    [NonCloned]
    private PoolMember? _member;

    /// <summary>Taken from a live pool (the platform's mark on the pool's copies says so), and not yet handed back.</summary>
    public bool IsPooled => (_member ??= GetComponent<PoolMember>()) is { IsOut: true };

    /// <summary>Ends this use through the platform's one way: back to the pool when pooled, else destroyed (after <paramref name="delaySeconds"/>).</summary>
    public void Release(float delaySeconds = 0f) => ObjectPool.Release(GameObject, delaySeconds);
}
