using Korvane.Platform.Objects;

namespace Korvane.Game.Effects;

/// <summary>Removes a particle effect 1 s after its first frame (or 1 s after <see cref="Destroy()"/>).</summary>
public sealed class DestroyPartcile : Component
{
    public const float Lifetime = 1f;

    public void Destroy() => Destroy(GameObject, Lifetime);

    protected override void Start() => Destroy(GameObject, Lifetime);
}
