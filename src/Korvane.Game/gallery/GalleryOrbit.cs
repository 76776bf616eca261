using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Gallery;

/// <summary>Circles its object around a point, looking at it: the gallery's slow showcase camera.</summary>
public sealed class GalleryOrbit : Component
{
    public Vector3 Target { get; set; }

    public float Radius { get; set; } = 40f;

    public float Height { get; set; } = 14f;

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 5f;

    public float StartAngle { get; set; } = 35f;

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        float a = (StartAngle + (Speed * Time.GameTime)) * Mathf.Deg2Rad;
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(Target);
    }
}
