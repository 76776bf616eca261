using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Scenes.Gallery;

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

/// <summary>Spins its object about its up axis.</summary>
public sealed class GallerySpin : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() => Transform.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f);
}

/// <summary>Scrolls its renderer's "_MainTex" offset (a moving arrow or conveyor texture).</summary>
public sealed class GalleryScroll : Component
{
    public Vector2 Speed { get; set; } = new(0f, -1f);

    protected override void LateUpdate()
    {
        var r = GetComponent<Korvane.Platform.Rendering.Renderer>();
        r?.Material?.SetTextureOffset("_MainTex", Speed * Time.GameTime);
    }
}
