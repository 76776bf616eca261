using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Effects;

/// <summary>
/// A piece that flies off: on its first frame it leaves its parent, stands at Euler (0, 0, 1) and
/// is destroyed 3 s later; until then it moves along the scene's Z axis at <see cref="speed1"/>
/// units per second each physics step, whatever its own facing.
/// </summary>
public sealed class Detach : Component
{
    public const float Lifetime = 3f;

    public float speed1 = 5f;

    protected override void Start()
    {
        Transform.SetParent(null, worldPositionStays: true);
        Transform.Rotation = Orientation.Euler(0f, 0f, 1f);
        Destroy(GameObject, Lifetime);
    }

    protected override void FixedUpdate() => Transform.Position += Vector3.UnitZ * (Time.DeltaTime * speed1);
}
