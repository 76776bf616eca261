using Korvane.Platform.Animation;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Effects;

/// <summary>
/// Turns its object about the vertical axis by <see cref="curve"/>(time) × <see cref="speed"/>
/// degrees each frame (a turn per frame, not per second) and keeps it upright: any tilt about the
/// other two axes is reset every frame.
/// </summary>
public sealed class Rotator : Component
{
    /// <summary>Turning amount over time.</summary>
    public AnimationCurve? curve;

    public float speed;

    /// <summary>Seconds of game time since it started turning.</summary>
    public float time;

    protected override void Update()
    {
        time += Time.DeltaTime;
        float yaw = Transform.EulerAngles.Y;
        float turn = curve is null ? 0f : curve.Evaluate(time) * speed;
        Transform.Rotation = Orientation.Euler(0f, yaw + turn, 0f);
    }
}
