using System.Numerics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Settings;

namespace Korvane.Platform.Rendering;

/// <summary>Counts from the last drawn frame.</summary>
public struct RenderStats
{
    /// <summary>Draw submissions to the graphics library: meshes, instanced batches, sky, particle batches.</summary>
    public int DrawCalls;

    /// <summary>Distinct mesh part and look pairs drawn (see <see cref="Material"/>); a mesh drawn with its parts joined counts once.</summary>
    public int Batches;

    public int VisibleRenderers;

    public int Particles;

    /// <summary>Triangles submitted for the camera's view (every instance counted).</summary>
    public int Triangles;

    /// <summary>Triangles submitted to the sun's shadow map.</summary>
    public int ShadowTriangles;

    /// <summary>Of <see cref="DrawCalls"/>, those into the sun's shadow map (0 on a frame that reuses the last map).</summary>
    public int ShadowDrawCalls;

    /// <summary>Visible renderers drawn with their mesh's coarse version.</summary>
    public int CoarseRenderers;
}

/// <summary>
/// Draws the 3D world in the engine's draw phase (order 100): it starts the frame, draws the sun's
/// shadow map, the sky, every visible renderer and the particles. Renderers are grouped by mesh
/// part and look (a textured material, or any untextured one: those differ only in colour), each
/// group in one instanced call whose instances carry their own colours where they differ; a small
/// mesh whose parts are all untextured goes with its parts joined, on screen and into the shadow
/// map, so a crowd sharing its part meshes costs a few calls whatever its size. A mesh with a coarse version is drawn coarse where what it lacks
/// covers under a pixel, and casts its shadow coarse where that is under a texel of the map. The interface draws after it; <see cref="FramePresenter"/>
/// ends the frame. Without a window it still simulates particles and works out which renderers the
/// active camera sees, so game logic behaves the same headless. The GPU copies of meshes and
/// textures it draws are its own; at each scene switch it frees those the new scene does not use
/// (see <see cref="GpuResidency"/>).
/// </summary>
public sealed partial class RenderSystem : EngineSystem
{
    private static readonly RenderEnvironment DefaultEnvironment = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private Camera? _lastDrawn;
    private readonly List<Light> _lights = new();
    private readonly List<RenderEnvironment> _environments = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly Dictionary<long, Batch> _batches = new();
    private readonly List<Batch> _frameBatches = new();
    private readonly Dictionary<long, Batch> _shadowBatches = new();
    private readonly List<Batch> _frameShadowBatches = new();
    private static readonly Comparison<Batch> NearFirst = static (a, b) => a.Nearest.CompareTo(b.Nearest);
    private readonly GpuResidency _residency;
    private RenderStats _stats;
    private RenderQualityChoice? _choice;
    private bool _qualityChosen;
    private readonly DynamicRenderScale _dynamic = new();
    private float? _scalePin;
    private bool _adapting;
    private long _frameStart;

    public RenderSystem()
        : this(RaylibGpuDevice.Instance)
    {
    }

    /// <summary>With another device than the window's (tests count handles through one).</summary>
    internal RenderSystem(IGpuDevice device) => _residency = new GpuResidency(device);

    public override int Order => 100;

    /// <summary>Where drawn poses come from when not the transforms (the physics layer's interpolation).</summary>
    public IRenderPoseSource? PoseSource { get; set; }

    /// <summary>Turns the sun's shadows off for every light (a quality setting).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Texels along each side of the shadow map (set by <see cref="Quality"/>).</summary>
    public int ShadowMapSize => Quality.ShadowMapSize;

    /// <summary>
    /// The player's quality choice. Unset, the stored setting decides when the first frame is drawn;
    /// setting it rebuilds the shaders and shadow map on the next frame (multisampling waits for a restart).
    /// </summary>
    public RenderQualityChoice QualityChoice
    {
        get => _choice ?? RenderQuality.StoredChoice(StoredSettings.Current);
        set
        {
            _choice = value;
            _qualityChosen = false;
        }
    }

    /// <summary>The tier in use: high until a window's driver has been asked (see <see cref="RenderQuality"/>).</summary>
    public RenderQuality Quality { get; private set; } = RenderQuality.High;

    /// <summary>Share of each window side the 3D world was drawn at in the last frame (1 = the window's own size).</summary>
    public float SceneScale { get; private set; } = 1f;

    /// <summary>
    /// Pins the 3D world's scale (a share of each window side, 0.25 to 1) over the tier, the stored
    /// setting and the dynamic scale; null lets them decide. Benchmarks pin it so their figures
    /// are of a known resolution (and report <see cref="SceneScale"/>).
    /// </summary>
    public float? ScalePin
    {
        get => _scalePin;
        set
        {
            if (value is { } v && !(v >= 0.25f && v <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), v, "A pinned scale is a share of the window's side from 0.25 to 1.");
            }

            _scalePin = value;
        }
    }

    /// <summary>
    /// Whether the low tier may move the scale with the frame's cost (<see cref="DynamicRenderScale"/>).
    /// A script on fixed frames turns it off, so its pictures come out the same on any machine.
    /// </summary>
    public bool AdaptsScale { get; set; } = true;

    /// <summary>The dynamic scale while it sets the picture's size; null when the scale is fixed.</summary>
    public DynamicRenderScale? AdaptiveScale => _adapting ? _dynamic : null;

    /// <summary>The graphics driver's renderer name, once a window has drawn.</summary>
    public string? GlRenderer { get; private set; }

    public RenderStats LastFrame => _stats;

    /// <summary>Mesh parts with a copy on the GPU now.</summary>
    public int UploadedMeshes => _residency.MeshCount;

    /// <summary>Textures with a copy on the GPU now.</summary>
    public int UploadedTextures => _residency.TextureCount;

    internal GpuResidency Residency => _residency;

    /// <summary>The batches of the last frame drawn (or built), nearest first.</summary>
    internal IReadOnlyList<Batch> FrameBatches => _frameBatches;

    internal InstancePalette Palette => _palette;

    public int RendererCount => _renderers.Count;

    /// <summary>The highest-depth enabled camera on an active object; ties go to the one that came to life first.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var cam in _cameras)
            {
                if (!cam.IsActiveAndEnabled)
                {
                    continue;
                }

                if (best is null || cam.Depth > best.Depth || (cam.Depth == best.Depth && cam.CreationOrder < best.CreationOrder))
                {
                    best = cam;
                }
            }

            return best;
        }
    }

    /// <summary>The light that shines: the most intense enabled one.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in _lights)
            {
                if (l.IsActiveAndEnabled && (best is null || l.Intensity > best.Intensity))
                {
                    best = l;
                }
            }

            return best;
        }
    }

    public RenderEnvironment Environment
    {
        get
        {
            for (int i = _environments.Count - 1; i >= 0; i--)
            {
                if (_environments[i].IsActiveAndEnabled)
                {
                    return _environments[i];
                }
            }

            return DefaultEnvironment;
        }
    }

    internal void Add(Renderer r) => Register(_renderers, r, ref r.RegistryIndex);

    internal void Remove(Renderer r) => Unregister(_renderers, r, ref r.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    internal void Add(Camera c) => Register(_cameras, c, ref c.RegistryIndex);

    internal void Remove(Camera c) => Unregister(_cameras, c, ref c.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    internal void Add(ParticleSystem p) => Register(_particles, p, ref p.RegistryIndex);

    internal void Remove(ParticleSystem p) => Unregister(_particles, p, ref p.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l))
        {
            _lights.Add(l);
        }
    }

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(RenderEnvironment e)
    {
        _environments.Remove(e);
        _environments.Add(e);
    }

    internal void Remove(RenderEnvironment e) => _environments.Remove(e);

    /// <summary>When this frame began (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), for its measured cost.</summary>
    internal long FrameStart => _frameStart;

    /// <summary>Whether the frame's cost is wanted (the dynamic scale runs).</summary>
    internal bool MeasuresFrames => _adapting;

    protected internal override void BeginFrame() => _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>The finished frame cost <paramref name="costSeconds"/> over <paramref name="elapsedSeconds"/> of real time.</summary>
    internal void FrameMeasured(float costSeconds, float elapsedSeconds)
    {
        if (_adapting)
        {
            _dynamic.Observe(costSeconds, elapsedSeconds);
        }
    }

    /// <summary>This frame's scale: pinned, or the dynamic scale's on a tier that adapts, or the tier's own.</summary>
    private void UpdateScale()
    {
        bool adapt = Quality.AdaptiveScale && AdaptsScale && _scalePin is null;
        if (adapt && !_adapting)
        {
            _dynamic.Reset(Quality.RenderScale);
        }

        _adapting = adapt;
        SceneScale = _scalePin ?? (adapt ? _dynamic.Scale : Quality.RenderScale);
    }

    protected internal override void Animate(float deltaTime)
    {
        for (int i = 0; i < _particles.Count; i++)
        {
            _particles[i].Simulate(deltaTime);
        }
    }

    /// <summary>The camera the frame is drawn from: the active one, or the last one to draw when it holds its view.</summary>
    public Camera? DrawingCamera
    {
        get
        {
            Camera? cam = ActiveCamera;
            if (cam is not null)
            {
                return cam;
            }

            return _lastDrawn is { HoldViewWhenOff: true, IsDestroyed: false } held ? held : null;
        }
    }

    protected internal override void Draw()
    {
        Camera? cam = DrawingCamera;
        _lastDrawn = cam;
        UpdateScale();
        Cull(cam);
        if (Graphics.IsAvailable)
        {
            DrawFrame(cam);
        }
    }

    protected internal override void SceneSwitched(Scene previous, Scene current)
    {
        _lastDrawn = null;
        // Batches hold their mesh parts and materials: keeping them would keep every scene's meshes alive.
        _batches.Clear();
        _shadowBatches.Clear();
        int meshes = _residency.MeshCount;
        int textures = _residency.TextureCount;
        GpuSweep freed = _residency.Sweep(current);

        // What the new scene may show (its pools' stock too) goes up now, during the load, not mid-play.
        if (Graphics.IsAvailable)
        {
            _residency.UploadUsedBy(current);
        }

        if (meshes + textures > 0)
        {
            Log.Info($"GPU after the switch to '{current.Name}': {_residency.MeshCount} mesh parts and {_residency.TextureCount} textures kept, {freed.FreedMeshes} and {freed.FreedTextures} freed.");
        }
    }

    protected internal override void Shutdown() => ReleaseGpu();

    private static void Register<T>(List<T> list, T item, ref int index)
    {
        if (index != 0)
        {
            return;
        }

        list.Add(item);
        index = list.Count;
    }

    // Swap-remove: O(1), and registration order matters to nobody (cameras break ties by creation order).
    private static void Unregister<T>(List<T> list, T item, ref int index, Action<T, int> setIndex)
    {
        if (index == 0)
        {
            return;
        }

        int i = index - 1;
        int last = list.Count - 1;
        if (i != last)
        {
            T moved = list[last];
            list[i] = moved;
            setIndex(moved, i + 1);
        }

        list.RemoveAt(last);
        index = 0;
    }

    private void Cull(Camera? cam)
    {
        int visible = 0;
        Frustum frustum = cam is null ? default : cam.GetFrustum();
        IRenderPoseSource? poses = PoseSource;
        Vector3 camPos = cam is null ? default : cam.Transform.Position;

        // Whatever lies wholly past the fog's end would be drawn in the fog's colour alone.
        RenderEnvironment env = Environment;
        float fogEnd2 = env.Fog && env.FogEnd > 0f ? env.FogEnd * env.FogEnd : float.MaxValue;

        // Pixels of the drawn picture per radian of view, to tell how big a detail looks.
        float pixelsPerRadian = cam is null ? 0f : Graphics.ScreenHeight * SceneScale / (2f * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad));
        int coarse = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            Mesh? mesh = r.Mesh;
            if (mesh is null || r.Materials.Length == 0)
            {
                r.IsVisible = false;
                continue;
            }

            Transform t = r.Transform;
            if (poses is not null && poses.TryGetInterpolatedPose(t, out Vector3 p, out Quaternion q))
            {
                r.DrawMatrix = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
            }
            else
            {
                r.DrawMatrix = t.LocalToWorld;
            }

            Bounds b = mesh.Bounds.Transformed(r.DrawMatrix);
            r.WorldBounds = b;
            r.DistanceWorldBounds = r.DistanceBounds is { } db ? db.Transformed(r.DrawMatrix) : b;
            bool seen = cam is not null && !r.ShadowsOnly && frustum.Intersects(b) && r.WithinDrawDistance(camPos)
                && b.SqrDistance(camPos) < fogEnd2;
            r.IsVisible = seen;
            if (seen)
            {
                visible++;
            }

            if (mesh.Coarse is null)
            {
                r.DrawsCoarse = false;
                r.CoarseDetail = 0f;
            }
            else
            {
                float detail = mesh.CoarseDetail * LargestAxis(r.DrawMatrix);
                float reach = detail * pixelsPerRadian;
                r.CoarseDetail = detail;
                r.DrawsCoarse = cam is not null && b.SqrDistance(camPos) >= reach * reach;
                if (seen && r.DrawsCoarse)
                {
                    coarse++;
                }
            }
        }

        _stats.VisibleRenderers = visible;
        _stats.CoarseRenderers = coarse;
    }

    private static float LargestAxis(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
        MathF.Max((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))));

    /// <summary>The instances of one mesh part in one look (see <see cref="Material.LookKey"/>) this frame.</summary>
    internal sealed class Batch(SubMesh part)
    {
        public SubMesh Part { get; } = part;

        /// <summary>This frame's first material: its texture, offsets and lighting switch serve the whole batch, its colours a lone instance.</summary>
        public Material? First;

        public InstanceData[] Instances = new InstanceData[16];

        public int Count;

        /// <summary>A mesh's joined parts (see <see cref="Mesh.Joined"/>), the colours from each instance's palette row.</summary>
        public bool Joined;

        /// <summary>This frame's instances are in more than one material (untextured ones of several colours): the colours go per instance.</summary>
        public bool Mixed;

        /// <summary>Where this frame's instances start in the pass's <see cref="InstanceStream"/>.</summary>
        public int StreamFirst;

        /// <summary>Squared distance from the camera to the nearest instance's centre this frame.</summary>
        public float Nearest;

        public void Add(in InstanceData instance)
        {
            if (Count == Instances.Length)
            {
                Array.Resize(ref Instances, Instances.Length * 2);
            }

            Instances[Count++] = instance;
        }
    }
}
