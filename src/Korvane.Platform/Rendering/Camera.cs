using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Rendering;

/// <summary>
/// A perspective view from its object's pose, looking along its forward (+Z). Of all enabled
/// cameras on active objects, the one with the highest <see cref="Depth"/> draws the frame; on a
/// tie, the one that came to life first.
/// </summary>
public sealed class Camera : Component
{
    private static long _nextOrder;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public float Depth { get; set; }

    /// <summary>
    /// A shake on top of the camera's pose, in metres along its own right, up and forward. It moves
    /// the drawn view only: the camera's object stays where its drivers put it.
    /// </summary>
    public Vector3 ViewOffset { get; set; }

    /// <summary>Degrees of roll added to the drawn view.</summary>
    public float ViewRoll { get; set; }

    /// <summary>Scales the drawn field of view: below 1 zooms in, above 1 out (clamped to 0.2..3).</summary>
    public float ViewZoom { get; set; } = 1f;

    /// <summary>The field of view the frame is drawn with.</summary>
    public float ViewFieldOfView => Math.Clamp(FieldOfView * Math.Clamp(ViewZoom, 0.2f, 3f), 1f, 179f);

    /// <summary>
    /// When this camera was the last to draw and goes off with no other camera on, the renderer keeps
    /// drawing its last view until one comes on (a game that swaps cameras through a short gap, such
    /// as a transformation, shows what it left rather than an empty sky).
    /// </summary>
    public bool HoldViewWhenOff { get; set; }

    /// <summary>The camera drawing the frame, if any.</summary>
    public static Camera? Main => Engine.CurrentOrNull?.TryGetSystem<RenderSystem>()?.ActiveCamera;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A camera's own aspect; every camera draws to the whole window today.")]
    public float Aspect => Graphics.ScreenWidth / (float)Math.Max(1, Graphics.ScreenHeight);

    [NonCloned]
    internal long CreationOrder;

    [NonCloned]
    internal int RegistryIndex; // index + 1; 0 when not registered

    /// <summary>Screen pixels (origin top-left) of a world point; Z is the distance along the view (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        GetViewPose(out Vector3 eye, out Quaternion turn);
        Vector3 rel = world - eye;
        Quaternion inv = Quaternion.Inverse(turn);
        Vector3 v = Vector3.Transform(rel, inv);
        float tan = MathF.Tan(ViewFieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X / (z * tan * Aspect);
        float ny = v.Y / (z * tan);
        return new Vector3((nx * 0.5f + 0.5f) * Graphics.ScreenWidth, (0.5f - (ny * 0.5f)) * Graphics.ScreenHeight, v.Z);
    }

    /// <summary>
    /// The ray from the eye through a screen pixel (origin top-left): its origin on the near plane and
    /// its unit direction, for aiming at what lies under the pointer.
    /// </summary>
    public void ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
    {
        GetViewPose(out Vector3 eye, out Quaternion turn);
        float tan = MathF.Tan(ViewFieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = ((screenPoint.X / Math.Max(1, Graphics.ScreenWidth)) * 2f) - 1f;
        float ny = 1f - ((screenPoint.Y / Math.Max(1, Graphics.ScreenHeight)) * 2f);
        Vector3 local = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        direction = Vector3.Transform(local, turn);
        origin = eye + (direction * (NearClip / local.Z));
    }

    /// <summary>The world-space view volume (for culling and "is this on screen" tests).</summary>
    public Frustum GetFrustum()
    {
        GetViewPose(out Vector3 eye, out Quaternion turn);
        return Frustum.FromView(eye, turn, ViewFieldOfView, Aspect, NearClip, FarClip);
    }

    /// <summary>Where the frame is drawn from: the object's pose with <see cref="ViewOffset"/> and <see cref="ViewRoll"/> added.</summary>
    public void GetViewPose(out Vector3 position, out Quaternion rotation)
    {
        Transform t = Transform;
        rotation = t.Rotation;
        position = t.Position;
        if (ViewOffset != Vector3.Zero)
        {
            position += Vector3.Transform(ViewOffset, rotation);
        }

        if (ViewRoll != 0f)
        {
            rotation = Quaternion.Normalize(rotation * Orientation.Euler(0f, 0f, ViewRoll));
        }
    }

    protected override void Awake() => CreationOrder = Interlocked.Increment(ref _nextOrder);

    protected override void OnEnable() => Engine.Current.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.CurrentOrNull?.TryGetSystem<RenderSystem>()?.Remove(this);
}

/// <summary>
/// The sun: a directional light shining along its object's forward. One light (the brightest
/// enabled one) lights and shadows the scene.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    public bool Shadows { get; set; } = true;

    /// <summary>How dark shadows are, 0 (none) to 1 (only ambient light).</summary>
    public float ShadowStrength { get; set; } = 0.8f;

    /// <summary>Metres in front of the camera that receive shadows.</summary>
    public float ShadowDistance { get; set; } = 90f;

    /// <summary>The direction the light travels, in the world.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Engine.Current.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.CurrentOrNull?.TryGetSystem<RenderSystem>()?.Remove(this);
}

/// <summary>
/// The scene's sky, ambient light and fog. Ambient light is hemispheric: surfaces facing up take
/// the sky's ambient colour, surfaces facing down the ground's. The last enabled one counts.
/// </summary>
public sealed class RenderEnvironment : Component
{
    public Color SkyTopColor { get; set; } = Color.FromHex("#3F86E0");

    public Color SkyHorizonColor { get; set; } = Color.FromHex("#BFE0F5");

    public Color AmbientSkyColor { get; set; } = Color.FromHex("#9DC4EA");

    public Color AmbientGroundColor { get; set; } = Color.FromHex("#8C7E6A");

    public float AmbientIntensity { get; set; } = 0.55f;

    public bool Fog { get; set; } = true;

    /// <summary>Fog colour; usually the horizon's, so far objects melt into the sky.</summary>
    public Color FogColor { get; set; } = Color.FromHex("#BFE0F5");

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 320f;

    protected override void OnEnable() => Engine.Current.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Engine.CurrentOrNull?.TryGetSystem<RenderSystem>()?.Remove(this);
}
