using Korvane.Platform.Objects;

namespace Korvane.Game.Effects;

/// <summary>Removes an impact effect 2 s after its first frame.</summary>
public sealed class DestroyImpact : Component
{
    public const float Lifetime = 2f;

    protected override void Start() => Destroy(GameObject, Lifetime);
}
