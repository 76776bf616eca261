/*
 * Puts a number on what the engine adds to a frame by timing it against a hand-written Raylib loop
 * over the same city. City owns the meshes, materials and poses: its Build turns them into scene
 * objects for the engine, while RawLoop reads the arrays directly. Run times the engine without
 * and then with shadows, disposes it, and times RawLoop with the same Time method in the same
 * window. Moving objects follow City.MoverPosition in both loops, fed with game time by Mover and
 * with a private clock by RawLoop. Changes to camera, culling or content must reach both sides, or
 * the ratio stops meaning anything.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Timing;
using Raylib_cs;
using Color = Korvane.Platform.Rendering.Color;
using Material = Korvane.Platform.Rendering.Material;
using Mesh = Korvane.Platform.Rendering.Mesh;

namespace Korvane.Bench.Rendering;

/// <summary>
/// A city block of 2,000 buildings (20 distinct meshes, instanced) and 200 moving objects at
/// 1280×720, drawn by the engine's full frame and by a raw Raylib-cs loop that draws the same
/// uploaded meshes with the same shaders and the same instancing. Needs a display (run under
/// xvfb-run); without one it says so and reports nothing.
/// </summary>
public sealed class RenderBenchmarks : IBenchmark
{
    private const int Buildings = 2000;
    private const int Movers = 200;
    private const int DistinctMeshes = 20;
    private const int MoverMeshes = 4;
    /// <summary>
    /// Timed frames per measurement, which Time splits into 5 samples of 48.
    /// </summary>
    private const int Frames = 240;
    /// <summary>
    /// Shared by the engine's camera and by the raw loop's frustum and camera, so that both look at
    /// the same part of the city.
    /// </summary>
    private static readonly Vector3 CameraPosition = new(0f, 160f, -120f);
    private static readonly Vector3 CameraTarget = new(0f, 0f, 260f);

    public string Name => "render.city";

    public void Run(Report report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            report.Note("render.* skipped: no display (run under xvfb-run)");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Korvane bench");
        if (!Raylib.IsWindowReady())
        {
            report.Note("render.* skipped: the window did not open");
            return;
        }

        Graphics.IsAvailable = true;
        try
        {
            var content = new City();
            double engineShadowless;
            double engineWithShadows;
            int drawCalls;
            int batches;
            float scale;
            // The engine is disposed at the end of this block, before the raw loop exists, so the
            // two never run side by side. The City is created outside because RawLoop needs it
            // afterwards.
            using (var engine = new Engine(new EngineOptions { Scenes = new SceneCatalog().Add("city", content.Build) }))
            {
                engine.GetSystem<RenderSystem>();
                engine.GetSystem<FramePresenter>();
                engine.Scenes.Load("city");
                RenderSystem rs = engine.GetSystem<RenderSystem>();
                // Keeps the resolution from changing between the timed runs; the scale in use is
                // reported at the end.
                rs.AdaptsScale = false;
                // Shadows are off for the first timing because the raw loop draws none, and only
                // this timing enters the ratio. The second timing, the draw calls and the
                // allocations are taken with shadows on.
                rs.ShadowsEnabled = false;
                engineShadowless = Time(() => engine.RunFrame(1.0 / 60.0));
                rs.ShadowsEnabled = true;
                engineWithShadows = Time(() => engine.RunFrame(1.0 / 60.0));
                // Copied into locals while the engine is alive, since they are reported after it
                // is gone. They describe the last frame that Time ran.
                drawCalls = rs.LastFrame.DrawCalls;
                scale = rs.SceneScale;
                batches = rs.LastFrame.Batches;
                long allocated = Measure.AllocatedBytes(() =>
                {
                    for (int i = 0; i < 60; i++)
                    {
                        engine.RunFrame(1.0 / 60.0);
                    }
                });
                report.Figure("render.frame_alloc_bytes", allocated / 60.0, "bytes/frame");
            }

            // Being declared inside the try, it is disposed before the finally closes the window,
            // whose GL context is needed to free shaders and meshes.
            using var raw = new RawLoop(content);
            double rawFrame = Time(raw.Frame);
            report.Figure("render.raw_frame_ms", rawFrame * 1000.0, "ms");
            report.Figure("render.engine_frame_ms", engineShadowless * 1000.0, "ms");
            // The engine's shadowless time over the raw time: 6 ms against 5 ms gives 1.2, a fifth
            // more.
            report.Figure("render.overhead_ratio", engineShadowless / rawFrame, "x (goal <= 1.2)");
            report.Figure("render.engine_frame_with_shadows_ms", engineWithShadows * 1000.0, "ms");
            report.Note($"the engine's frames drew the world at {scale * 100f:0} % of the window's side (pinned)");
            report.Figure("render.draw_calls", drawCalls, $"calls/frame with shadows (goal <= {batches} mesh-material pairs + 50 = {batches + 50})");
        }
        finally
        {
            Graphics.IsAvailable = false;
            Raylib.CloseWindow();
        }
    }

    // Median frame time over several batches of frames.
    private static double Time(Action frame)
    {
        // Thirty untimed frames let uploads and first-use compilation happen outside the samples.
        for (int i = 0; i < 30; i++)
        {
            frame();
        }

        var samples = new double[5];
        for (int s = 0; s < samples.Length; s++)
        {
            long start = Stopwatch.GetTimestamp();
            // Integer division gives 240 / 5 = 48 frames. The same expression is the divisor
            // below, so the average stays right even if Frames is not a multiple of 5.
            for (int i = 0; i < Frames / samples.Length; i++)
            {
                frame();
            }

            samples[s] = Stopwatch.GetElapsedTime(start).TotalSeconds / (Frames / samples.Length);
        }

        // Once sorted, index 5 / 2 = 2 is the median, so a single stalled sample does not decide
        // the result.
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    /// <summary>The benchmark city: its meshes, materials and placements, shared by both loops.</summary>
    private sealed class City
    {
        public readonly Mesh[] Meshes = new Mesh[DistinctMeshes];
        public readonly Material[] Materials = new Material[DistinctMeshes];
        public readonly Mesh[] MoverMeshesArr = new Mesh[MoverMeshes];
        public readonly Material MoverMaterial = new(Color.FromHex("#E8322C"), "mover");
        public readonly Matrix4x4[] BuildingPoses = new Matrix4x4[Buildings];
        /// <summary>
        /// Index into Meshes and Materials for each building, parallel to BuildingPoses.
        /// </summary>
        public readonly int[] BuildingMesh = new int[Buildings];

        public City()
        {
            for (int i = 0; i < DistinctMeshes; i++)
            {
                // The width cycles through 6 to 10 and the height climbs from 8 to 55.5, so no two
                // meshes are alike and each needs an instanced call of its own.
                float w = 6f + (i % 5);
                float h = 8f + (i * 2.5f);
                Meshes[i] = new MeshBuilder().BevelledBox(new Vector3(w, h, w), 0.4f, new Vector3(0f, h * 0.5f, 0f)).Build($"building {i}");
                // The cast forces a float division; with integers the blend would be 0 for each i.
                // It runs from 0 to 0.95.
                Materials[i] = new Material(Color.Lerp(Color.FromHex("#F2C57C"), Color.FromHex("#8AB6D6"), i / (float)DistinctMeshes), $"wall {i}");
            }

            for (int i = 0; i < MoverMeshes; i++)
            {
                MoverMeshesArr[i] = new MeshBuilder().BevelledBox(new Vector3(2f, 1.2f + (i * 0.3f), 4f), 0.3f).Build($"mover {i}");
            }

            for (int i = 0; i < Buildings; i++)
            {
                // Column and row in a grid of 50 by 40. With 14 units between neighbours, x runs
                // from -350 to 336 and z from 20 to 566.
                int gx = i % 50;
                int gz = i / 50;
                BuildingPoses[i] = Matrix4x4.CreateTranslation((gx - 25f) * 14f, 0f, (gz * 14f) + 20f);
                // 7 and 20 share no factor, so 20 consecutive buildings use 20 different meshes
                // (0, 7, 14, 1, ...) and each mesh ends up with 100 buildings.
                BuildingMesh[i] = (i * 7) % DistinctMeshes;
            }
        }

        /// <summary>
        /// Depends on nothing but index and time, so both loops can compute a mover's place on
        /// their own. Movers circle the point (0, 3, 280) at half a radian per unit of t, on radii
        /// from 40 to 192 in steps of 8; mover 0 is at (40, 3, 280) when t is 0.
        /// </summary>
        public static Vector3 MoverPosition(int i, float t)
        {
            float a = (i * 0.37f) + (t * 0.5f);
            float r = 40f + (i % 20 * 8f);
            return new Vector3(MathF.Cos(a) * r, 3f, 280f + (MathF.Sin(a) * r));
        }

        public IEnumerable<float> Build(Scene scene)
        {
            var sun = new GameObject("sun");
            sun.Transform.Rotation = Orientation.Euler(50f, 30f, 0f);
            sun.AddComponent<Light>();
            new GameObject("env").AddComponent<RenderEnvironment>();
            var cam = new GameObject("cam");
            cam.Transform.Position = CameraPosition;
            cam.Transform.LookAt(CameraTarget);
            // The raw loop repeats this far distance in its frustum and projection. Its 60° field
            // of view and 0.3 near distance are not set here, so they have to agree with the
            // camera's defaults.
            cam.AddComponent<Camera>(c => c.FarClip = 1200f);
            for (int i = 0; i < Buildings; i++)
            {
                var go = new GameObject("b");
                go.Transform.Position = BuildingPoses[i].Translation;
                int m = BuildingMesh[i];
                go.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = Meshes[m];
                    r.Materials = [Materials[m]];
                });
            }

            for (int i = 0; i < Movers; i++)
            {
                var go = new GameObject("mover");
                // A copy for each pass: closures share the variable of a for loop, so a lambda run
                // after i has moved on would see a later value.
                int index = i;
                go.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = MoverMeshesArr[index % MoverMeshes];
                    r.Materials = [MoverMaterial];
                });
                go.AddComponent<Mover>(mv => mv.Index = index);
            }

            yield return 1f;
        }
    }

    private sealed class Mover : Component
    {
        public int Index;

        protected override void Update() => Transform.Position = City.MoverPosition(Index, Korvane.Platform.Timing.Time.GameTime);
    }

    /// <summary>The baseline: the same meshes and shaders, instanced by hand, no engine.</summary>
    private sealed class RawLoop : IDisposable
    {
        private readonly City _city;
        private readonly Shader _lit;
        private readonly Shader _sky;
        private readonly Raylib_cs.Material _mat;
        private readonly Raylib_cs.Material _skyMat;
        /// <summary>
        /// One array per building mesh, each with _counts[m] valid entries at its front in the
        /// current frame.
        /// </summary>
        private readonly Matrix4x4[][] _batches;
        private readonly int[] _counts;
        private readonly Matrix4x4[] _movers = new Matrix4x4[Movers];
        private readonly Mesh _skyMesh = MeshBuilder.CreateSphere(1f, 24, 14);
        private readonly GpuResidency _gpu = new(RaylibGpuDevice.Instance);
        private readonly int _baseColor;
        private readonly int[] _moverMesh = new int[Movers];
        /// <summary>
        /// Built once because the raw camera does not move. It works in the engine's coordinates,
        /// so poses are tested first and converted for Raylib only afterwards.
        /// </summary>
        private readonly Frustum _view = Frustum.FromView(CameraPosition, Orientation.LookRotation(CameraTarget - CameraPosition), 60f, 1280f / 720f, 0.3f, 1200f);
        private int _moverCount;
        /// <summary>
        /// The raw loop's own clock, in seconds, which only Frame advances.
        /// </summary>
        private float _t;

        public RawLoop(City city)
        {
            _city = city;
            _lit = Shaders.LoadInstanced(Shaders.LitInstancedVertex, Shaders.LitFragment);
            _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
            _mat = Raylib.LoadMaterialDefault();
            _mat.Shader = _lit;
            // Raylib's Material is a struct, so this makes a copy: giving the copy the sky shader
            // leaves _mat with the lit one.
            _skyMat = _mat;
            _skyMat.Shader = _sky;
            // Looked up once, because Draw sets this uniform before each instanced call.
            _baseColor = Raylib.GetShaderLocation(_lit, "baseColor");
            // Uniforms keep their values in the shader program until they are set again, so light,
            // texture transform and fog are set once here and only the base colour changes between
            // draws.
            var sun = new Vector3(0.4f, 0.8f, 0.3f);
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "sunDir"), sun, ShaderUniformDataType.Vec3);
            var white = new Vector3(1f);
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "sunColor"), white, ShaderUniformDataType.Vec3);
            var uv = new Vector4(0f, 0f, 1f, 1f);
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "uvTransform"), uv, ShaderUniformDataType.Vec4);
            var fog = new Vector2(60f, 320f);
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogRange"), fog, ShaderUniformDataType.Vec2);
            _batches = new Matrix4x4[DistinctMeshes][];
            _counts = new int[DistinctMeshes];
            for (int m = 0; m < DistinctMeshes; m++)
            {
                // Room for the worst case, in which one mesh takes each building. That is 20
                // arrays of 2,000 matrices at 64 bytes, about 2.56 MB, reserved now so that Frame
                // does not have to grow them.
                _batches[m] = new Matrix4x4[Buildings];
            }
        }

        public void Frame()
        {
            // A fixed step, the same 1/60 s that the engine's frames are given, however long the
            // frame really takes.
            _t += 1f / 60f;
            // Resetting the counts is enough: old matrices stay in the arrays, but entries past
            // the count are not drawn.
            Array.Clear(_counts);

            // The same view culling the engine does, so both loops draw the same instances.
            for (int i = 0; i < Buildings; i++)
            {
                int m = _city.BuildingMesh[i];
                if (_view.Intersects(_city.Meshes[m].Bounds.Transformed(_city.BuildingPoses[i])))
                {
                    _batches[m][_counts[m]++] = RaylibConvert.Model(_city.BuildingPoses[i]);
                }
            }

            _moverCount = 0;
            for (int i = 0; i < Movers; i++)
            {
                Matrix4x4 pose = Matrix4x4.CreateTranslation(City.MoverPosition(i, _t));
                if (_view.Intersects(_city.MoverMeshesArr[i % MoverMeshes].Bounds.Transformed(pose)))
                {
                    _movers[_moverCount] = RaylibConvert.Model(pose);
                    // Pose and mesh index share one slot, so the increment belongs to the second
                    // of the two writes.
                    _moverMesh[_moverCount++] = i % MoverMeshes;
                }
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(191, 224, 245, 255));
            Vector3 eye = RaylibConvert.Point(CameraPosition);
            Vector3 target = RaylibConvert.Point(CameraTarget);
            Raylib.BeginMode3D(new Camera3D { Position = eye, Target = target, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective });
            // BeginMode3D sets a projection with Raylib's own clip distances, so this has to
            // follow it. The values match the frustum used for culling; with a nearer far plane,
            // instances that passed the test could be cut off.
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(60f * Mathf.Deg2Rad, 1280.0 / 720.0, 0.3, 1200.0));
            // The camera sits inside the sky sphere and sees its back faces, so culling is off.
            // Depth writes are off too, so that the sphere cannot hide buildings drawn after it;
            // both states must be restored before the city is drawn.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            // System.Numerics multiplies from left to right, so the sphere is scaled first and
            // then centred on the eye. The transpose gives the layout that Raylib reads.
            Raylib.DrawMesh(_gpu.MeshFor(_skyMesh.Part(0)), _skyMat, Matrix4x4.Transpose(Matrix4x4.CreateScale(900f) * Matrix4x4.CreateTranslation(eye)));
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            for (int m = 0; m < DistinctMeshes; m++)
            {
                Draw(_city.Meshes[m], _city.Materials[m], _batches[m], _counts[m]);
            }

            // The movers share one material; each of their meshes is one instanced call.
            for (int k = 0; k < MoverMeshes; k++)
            {
                int n = 0;
                for (int i = 0; i < _moverCount; i++)
                {
                    if (_moverMesh[i] == k)
                    {
                        // Borrows the first building array as scratch space. That works because
                        // the buildings are already drawn by now and the next frame refills the
                        // array; at most 200 movers go into its 2,000 slots.
                        _batches[0][n++] = _movers[i];
                    }
                }

                Draw(_city.MoverMeshesArr[k], _city.MoverMaterial, _batches[0], n);
            }

            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Releases the meshes uploaded through _gpu and the two shaders loaded in the constructor,
        /// and needs the window to be still open. The City is only borrowed and stays untouched.
        /// </summary>
        public void Dispose()
        {
            _gpu.FreeAll();
            Raylib.UnloadShader(_lit);
            Raylib.UnloadShader(_sky);
        }

        private void Draw(Mesh mesh, Material material, Matrix4x4[] transforms, int count)
        {
            // One colour serves the whole instanced call, so it is set just before the draw. It
            // goes through RaylibConvert.Linear first, and alpha is fixed at 1.
            Vector3 lin = RaylibConvert.Linear(material.BaseColor);
            var c = new Vector4(lin, 1f);
            Raylib.SetShaderValue(_lit, _baseColor, c, ShaderUniformDataType.Vec4);
            Raylib.DrawMeshInstanced(_gpu.MeshFor(mesh.Part(0)), _mat, transforms, count);
        }
    }
}
