using System.Numerics;
using Korvane.Game.Content;
using Korvane.Platform.Animation;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Game.Gallery;

/// <summary>
/// Shows one content template at a time on a stand, framed by its camera: <see cref="Show"/> by name,
/// <see cref="Play"/> an animation state, <see cref="Turn"/> it. Used by the gallery and for the
/// content screenshots. With <see cref="Spin"/> set the model turns like a turntable.
/// </summary>
public sealed class ContentShowcase : Component
{
    public Camera? ViewCamera { get; set; }

    /// <summary>Degrees per second of turntable spin (0 holds still).</summary>
    public float Spin { get; set; }

    /// <summary>Camera elevation in degrees.</summary>
    public float Elevation { get; set; } = 16f;

    /// <summary>Zoom factor on the framing distance (below 1 is closer).</summary>
    public float Zoom { get; set; } = 1f;

    [NonCloned]
    private GameObject? _shown;

    [NonCloned]
    private float _yaw = 35f;

    [NonCloned]
    private Bounds _bounds;

    public GameObject? Shown => _shown;

    /// <summary>Clones the template named <paramref name="name"/> onto the stand (replacing the one shown).</summary>
    public void Show(string name)
    {
        ContentEntry entry = ContentGallery.Find(name) ?? throw new ArgumentException($"No content named '{name}'.", nameof(name));
        _shown?.Destroy();
        _shown = entry.Template.Clone(Vector3.Zero, Quaternion.Identity);
        _shown.SetActive(true);
        _bounds = MeasureModel(_shown);
        Frame();
    }

    /// <summary>Plays a state on the shown model's animators that have it.</summary>
    public void Play(string state)
    {
        if (_shown is null)
        {
            return;
        }

        foreach (var animator in _shown.GetComponentsInChildren<Animator>())
        {
            if (animator.Controller is { } c && c.Layers.Any(l => l.FindState(state) is not null))
            {
                animator.Play(state);
            }
        }
    }

    /// <summary>Sets the viewing angle around the model, degrees (0: from the front).</summary>
    public void Turn(float yaw)
    {
        _yaw = yaw;
        Frame();
    }

    public void SetZoom(float zoom)
    {
        Zoom = zoom;
        Frame();
    }

    public void SetElevation(float degrees)
    {
        Elevation = degrees;
        Frame();
    }

    /// <summary>The model's box from its meshes at its current pose.</summary>
    public static Bounds MeasureModel(GameObject model)
    {
        Bounds b = default;
        bool any = false;
        foreach (var r in model.GetComponentsInChildren<Renderer>())
        {
            if (r.Mesh is not { } mesh || mesh.VertexCount == 0)
            {
                continue;
            }

            Matrix4x4 m = r.Transform.LocalToWorld;
            Vector3 min = mesh.Bounds.Min;
            Vector3 max = mesh.Bounds.Max;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 4) != 0 ? max.Z : min.Z);
                Vector3 w = Vector3.Transform(corner, m);
                b = any ? b.Encapsulate(w) : new Bounds(w, Vector3.Zero);
                any = true;
            }
        }

        return b;
    }

    protected override void Update()
    {
        if (Spin != 0f && _shown is not null)
        {
            _yaw += Spin * Time.DeltaTime;
            Frame();
        }
    }

    private void Frame()
    {
        if (ViewCamera is null || _shown is null)
        {
            return;
        }

        Bounds b = _bounds;
        if (b.Extents == Vector3.Zero)
        {
            // Effects have no meshes: frame the space they fill.
            b = new Bounds(new Vector3(0, 2f, 0), new Vector3(7f));
        }

        float radius = MathF.Max(0.5f, b.Extents.Length());
        float fov = ViewCamera.FieldOfView * Mathf.Deg2Rad;
        float distance = radius / MathF.Sin(fov * 0.5f) * 1.0f * Zoom;
        Quaternion view = Orientation.Euler(Elevation, 180f + _yaw, 0f);
        Vector3 back = Vector3.Transform(Vector3.UnitZ, view);
        Vector3 target = b.Center;
        ViewCamera.Transform.Position = target - (back * distance);
        ViewCamera.Transform.LookAt(target);
    }
}
