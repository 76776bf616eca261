using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Effects;

/// <summary>Turns its object about a local axis at a set rate (propellers, minigun barrels, pickups).</summary>
public sealed class Spinner : Component
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>Degrees per second of game time (0 stops it).</summary>
    public float DegreesPerSecond { get; set; } = 90f;

    protected override void Update()
    {
        if (DegreesPerSecond != 0f)
        {
            Transform.LocalRotation = Transform.LocalRotation * Orientation.AngleAxis(DegreesPerSecond * Time.DeltaTime, Axis);
        }
    }
}
