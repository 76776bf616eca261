using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>Makes a blast effect go 1.5 s after it appears (each time, when it comes from a pool).</summary>
public sealed class DestroyBlastEnemies : Component
{
    public const float Lifetime = 1.5f;

    /// <summary>Removes the blast at once.</summary>
    public void Destroy() => ObjectPool.Release(GameObject);

    protected override void OnEnable() => ObjectPool.Release(GameObject, Lifetime);
}
