using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Game.Gallery;

/// <summary>
/// The model viewer's camera: circles the shown model's box at a steady speed, frames it whatever its
/// size, eases into zoom changes, and keeps the model right of centre, clear of the info panel.
/// </summary>
public sealed class TemplateGalleryOrbit : Component
{
    /// <summary>Degrees per second around the model.</summary>
    public float Speed = 12f;

    /// <summary>Camera elevation in degrees.</summary>
    public float Elevation = 17f;

    /// <summary>Where the model sits across the screen: 0 is the centre, 1 the right edge.</summary>
    public float ScreenShift = 0.28f;

    /// <summary>How far up the screen the model sits: 0 is the centre, 1 the top edge (clear of the button bar).</summary>
    public float ScreenLift = 0.08f;

    public const float MinZoom = 0.45f;
    public const float MaxZoom = 2.5f;

    [NonCloned]
    private Bounds _bounds = new(new Vector3(0f, 1.5f, 0f), new Vector3(1.5f));

    [NonCloned]
    private float _yaw = 35f;

    [NonCloned]
    private float _zoom = 1f;

    [NonCloned]
    private float _shownZoom = 1f;

    /// <summary>Zoom factor on the framing distance (below 1 is closer).</summary>
    public float Zoom
    {
        get => _zoom;
        set => _zoom = Math.Clamp(value, MinZoom, MaxZoom);
    }

    /// <summary>How far the camera sits from the model's centre at the current zoom.</summary>
    public float Distance => FramingDistance(_bounds) * _shownZoom;

    public Bounds Target => _bounds;

    /// <summary>Frames a new model box, snapping to it.</summary>
    public void Frame(Bounds bounds)
    {
        _bounds = bounds;
        _shownZoom = _zoom;
        Place();
    }

    /// <summary>The distance that fits a box of <paramref name="bounds"/> in the view at zoom 1.</summary>
    public float FramingDistance(Bounds bounds)
    {
        float radius = MathF.Max(0.35f, bounds.Extents.Length());
        float fov = (_camera?.FieldOfView ?? 40f) * Mathf.Deg2Rad;
        return radius / MathF.Sin(fov * 0.5f) * 1.12f;
    }

    [NonCloned]
    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        _yaw += Speed * Time.DeltaTime;
        _shownZoom = Mathf.Lerp(_shownZoom, _zoom, 1f - MathF.Exp(-8f * Time.DeltaTime));
        Place();
    }

    private void Place()
    {
        Camera? cam = _camera;
        float distance = Distance;
        Quaternion view = Orientation.Euler(Elevation, 180f + _yaw, 0f);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, view);
        Vector3 right = Vector3.Transform(Vector3.UnitX, view);
        float fov = (cam?.FieldOfView ?? 40f) * Mathf.Deg2Rad;
        float aspect = Math.Clamp(cam?.Aspect ?? (16f / 9f), 1f, 2.6f);
        float halfHeight = MathF.Tan(fov * 0.5f) * distance;
        Vector3 up = Vector3.Transform(Vector3.UnitY, view);

        // Sliding the camera left and down (not turning it) moves the model right and up on the screen.
        Vector3 target = _bounds.Center;
        Transform.Position = target - (forward * distance) - (right * (ScreenShift * halfHeight * aspect)) - (up * (ScreenLift * halfHeight));
        Transform.Rotation = view;
        if (cam is not null)
        {
            cam.NearClip = MathF.Max(0.02f, distance * 0.02f);
            cam.FarClip = MathF.Max(300f, distance * 60f);
        }
    }
}
