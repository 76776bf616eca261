using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// Marks a template whose copies the weapon kit's pool keeps warm (projectiles, muzzle flashes,
/// shells, impacts): a copy taken from the pool knows its pool, and ending its use hands it back
/// there instead of destroying it. A copy made without the pool (no registry in the scene) is
/// destroyed as any clone would be.
/// </summary>
public sealed class PooledObject : Component
{
    /// <summary>Seconds a copy stays out after each take before it goes back by itself (0: until released).</summary>
    public float LifeTime;

    [NonCloned]
    private ObjectPool? _pool;

    /// <summary>Taken from a live pool, and not yet handed back.</summary>
    public bool IsPooled => _pool is { IsDisposed: false } pool && pool.IsTaken(GameObject);

    /// <summary>Ends this use: back to the pool when pooled, else destroyed (after <paramref name="delaySeconds"/>).</summary>
    public void Release(float delaySeconds = 0f) => Release(GameObject, this, delaySeconds);

    /// <summary>Ends the use of <paramref name="obj"/>, pooled or not.</summary>
    public static void Release(GameObject obj, PooledObject? entry, float delaySeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (entry is { _pool: { IsDisposed: false } pool } && pool.IsTaken(obj))
        {
            if (delaySeconds > 0f)
            {
                pool.Return(obj, delaySeconds);
            }
            else
            {
                pool.Return(obj);
            }

            return;
        }

        if (!obj.IsDestroying)
        {
            obj.Destroy(delaySeconds);
        }
    }

    internal void TakenFrom(ObjectPool pool) => _pool = pool;
}
