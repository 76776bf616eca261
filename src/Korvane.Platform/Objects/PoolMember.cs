namespace Korvane.Platform.Objects;

/// <summary>
/// Marks an object that a pool made: which pool it belongs to and which use it is in. The pool puts
/// one on every clone it makes, so whoever ends a use can hand the object back without knowing the
/// pool (<see cref="ObjectPool.Release"/>), and a component can tell one use of its object from the
/// next (<see cref="Use"/>).
/// </summary>
public sealed class PoolMember : Component
{
    [NonCloned]
    internal ObjectPool? Owner;

    /// <summary>The pool the object belongs to, while that pool lasts.</summary>
    public ObjectPool? Pool => Owner is { IsDisposed: false } pool ? pool : null;

    /// <summary>True while the object is out of its pool.</summary>
    public bool IsOut => Pool is { } pool && pool.IsTaken(GameObject);

    [NonCloned]
    internal int Uses;

    /// <summary>Woken in stock (<see cref="ObjectPool.Wake"/>) before its first use.</summary>
    [NonCloned]
    internal bool Woke;

    /// <summary>Counts the takes of this object: each use has its own number.</summary>
    public int Use => Uses;
}
