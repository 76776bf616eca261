using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Effects;

/// <summary>Turns its object about its own Z axis at −<see cref="rotateSpeed"/> degrees per second (a checkpoint ring's spin).</summary>
public sealed class RotateCheckpoint : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed;

    protected override void Update() => Transform.Rotate(0f, 0f, -rotateSpeed * Time.DeltaTime, Space.Self);
}
