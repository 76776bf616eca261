using System.Numerics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Settings;
using Raylib_cs;
using Transform = Korvane.Platform.Objects.Transform;
using RlMaterial = Raylib_cs.Material;

namespace Korvane.Platform.Rendering;

// The frame as the graphics library sees it. Every call here needs a window.
public sealed partial class RenderSystem
{
    private const int ShadowSlot = 10;
    private Gpu? _gpu;
    private int _shadowAge;
    private Light? _shadowSun;
    private Vector3 _shadowFrom;
    private Vector3 _shadowFacing;
    private Matrix4x4 _shadowLightVP;

    private void DrawFrame(Camera? cam)
    {
        Raylib.BeginDrawing();
        _stats.DrawCalls = 0;
        _stats.Batches = 0;
        _stats.Particles = 0;
        _stats.Triangles = 0;
        _stats.ShadowTriangles = 0;
        RenderEnvironment env = Environment;
        Raylib_cs.Color fogColor = RaylibConvert.Color(env.FogColor);
        Raylib.ClearBackground(fogColor);
        if (cam is null)
        {
            return;
        }

        if (!_qualityChosen)
        {
            ChooseQuality();
        }

        Gpu gpu = _gpu ??= Gpu.Create(Quality);
        Light? sun = Sun;
        Transform camT = cam.Transform;
        Vector3 camPos = camT.Position;
        Vector3 camFwd = camT.Forward;
        Vector3 eye = RaylibConvert.Point(camPos);
        Vector3 fwd = RaylibConvert.Direction(camFwd);
        Vector3 up = RaylibConvert.Direction(camT.Up);

        // The sun in the library's frame: sunDir points towards the sun.
        Vector3 sunTravel = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)) : sun.Direction;
        Vector3 sunDir = -RaylibConvert.Direction(Vector3.Normalize(sunTravel));
        Vector3 sunColor = sun is null ? new Vector3(0.9f) : RaylibConvert.Linear(sun.Color) * sun.Intensity;

        bool shadows = ShadowsEnabled && sun is not null && sun.Shadows && gpu.ShadowOk;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows)
        {
            // A kept map is only good for the light and the camera's reach it was drawn for.
            bool reuse = _shadowAge > 0 && _shadowAge < Quality.ShadowInterval && _shadowSun == sun
                && Vector3.DistanceSquared(_shadowFrom, camPos) < 4f && Vector3.Dot(_shadowFacing, camFwd) > 0.995f;
            if (reuse)
            {
                lightVP = _shadowLightVP;
                _shadowAge++;
            }
            else
            {
                lightVP = DrawShadowMap(gpu, sun!, camPos, camFwd);
                _shadowLightVP = lightVP;
                _shadowSun = sun;
                _shadowFrom = camPos;
                _shadowFacing = camFwd;
                _shadowAge = 1;
            }
        }
        else
        {
            _shadowAge = 0;
        }

        // After the shadow pass: ending a texture mode returns to the window, not to an outer target.
        bool scaled = gpu.BeginScene(Quality, fogColor);
        BuildBatches(camPos);
        gpu.SetFrameUniforms(env, sunDir, sunColor, eye, lightVP, shadows ? sun!.ShadowStrength : 0f, ShadowMapSize);

        var rc = new Camera3D { Position = eye, Target = eye + fwd, Up = up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective };
        Raylib.BeginMode3D(rc);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FieldOfView * Mathf.Deg2Rad, cam.Aspect, cam.NearClip, cam.FarClip));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, eye + fwd, up));

        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(gpu.ShadowDepthId);
            Rlgl.ActiveTextureSlot(0);
        }

        gpu.BeginDirect();
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            Batch b = _frameBatches[i];
            Material mat = b.Material!;
            ref Raylib_cs.Mesh mesh = ref _residency.MeshFor(b.Part);
            bool instanced = b.Count > 1;
            RlMaterial rm = instanced ? gpu.InstancedMaterial : gpu.LitMaterial;
            Gpu.SetMaterialUniforms(rm.Shader, instanced ? gpu.InstancedLocs : gpu.LitLocs, mat);
            Texture2D texture = mat.Texture is null ? gpu.White : _residency.TextureFor(mat.Texture);
            unsafe
            {
                if (instanced)
                {
                    rm.Maps[0].Texture = texture;
                    fixed (Matrix4x4* p = b.Transforms)
                    {
                        gpu.DrawInstanced(ref mesh, rm, p, b.Count);
                    }
                }
                else
                {
                    gpu.DrawDirect(ref mesh, rm.Shader, texture.Id, b.Transforms[0], normals: true);
                }
            }

            _stats.DrawCalls++;
            _stats.Triangles += b.Part.TriangleCount * b.Count;
        }

        gpu.EndDirect();
        _stats.Batches = _frameBatches.Count;

        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        // The sky goes after the opaque world so only the pixels it shows are shaded (early depth test).
        DrawSky(gpu, env, eye, cam.FarClip, sunDir, sunColor);
        DrawParticles(gpu, cam, env);
        Raylib.EndMode3D();
        if (scaled)
        {
            gpu.EndScene();
            _stats.DrawCalls++;
        }
    }

    private void ChooseQuality()
    {
        _qualityChosen = true;
        GlRenderer ??= RenderQuality.QueryGlRenderer();
        RenderQuality q = RenderQuality.For(QualityChoice, GlRenderer).WithStoredScale(StoredSettings.Current);
        if (GlRenderer is not null)
        {
            StoredSettings.Current.SetInt(RenderQuality.SoftwareSeenKey, RenderQuality.IsSoftwareRenderer(GlRenderer) ? 1 : 0);
        }

        if (q != Quality || _gpu is null)
        {
            Log.Info($"Render quality {q.Name}, world at {q.RenderScale:0.##} of the window (renderer: {GlRenderer ?? "unknown"}).");
        }

        if (q != Quality && _gpu is not null)
        {
            _gpu.Release();
            _gpu = null;
            _shadowAge = 0;
        }

        Quality = q;
    }

    private void BuildBatches(Vector3 eye)
    {
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            _frameBatches[i].Count = 0;
        }

        _frameBatches.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            if (!r.IsVisible)
            {
                continue;
            }

            Mesh mesh = r.Mesh!;
            Matrix4x4 model = RaylibConvert.Model(r.DrawMatrix);
            for (int part = 0; part < mesh.SubMeshCount; part++)
            {
                Material? mat = r.MaterialFor(part);
                if (mat is null)
                {
                    continue;
                }

                SubMesh sub = mesh.Part(part);
                if (sub.TriangleCount == 0)
                {
                    continue;
                }

                long key = ((long)sub.Key << 32) | (uint)mat.Id;
                if (!_batches.TryGetValue(key, out Batch? batch))
                {
                    batch = new Batch(sub, mat);
                    _batches.Add(key, batch);
                }

                if (batch.Count == 0)
                {
                    batch.Nearest = float.MaxValue;
                    _frameBatches.Add(batch);
                }

                batch.Add(model);
                batch.Nearest = MathF.Min(batch.Nearest, Vector3.DistanceSquared(eye, r.WorldBounds.Center));
            }
        }

        // Near to far, so the depth test rejects hidden pixels before they are shaded.
        _frameBatches.Sort(NearFirst);
    }

    private Matrix4x4 DrawShadowMap(Gpu gpu, Light sun, Vector3 camPos, Vector3 camFwd)
    {
        float half = MathF.Max(5f, sun.ShadowDistance * Quality.ShadowReach * 0.5f);
        Vector3 focusGame = camPos + (camFwd * half * 0.8f);
        Vector3 travel = RaylibConvert.Direction(Vector3.Normalize(sun.Direction));
        Vector3 focus = RaylibConvert.Point(focusGame);
        Vector3 upHint = MathF.Abs(travel.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 right = Vector3.Normalize(Vector3.Cross(travel, upHint));
        Vector3 lightUp = Vector3.Cross(right, travel);

        // Snap the focus to whole shadow texels so the map does not shimmer as the camera moves.
        float texel = 2f * half / ShadowMapSize;
        float fx = Vector3.Dot(focus, right);
        float fy = Vector3.Dot(focus, lightUp);
        focus += (right * ((MathF.Round(fx / texel) * texel) - fx)) + (lightUp * ((MathF.Round(fy / texel) * texel) - fy));

        const float back = 250f;
        Vector3 eye = focus - (travel * back);
        Matrix4x4 view = Raymath.MatrixLookAt(eye, focus, lightUp);
        Matrix4x4 proj = Raymath.MatrixOrtho(-half, half, -half, half, 1.0, back * 2f);

        for (int i = 0; i < _frameShadowBatches.Count; i++)
        {
            _frameShadowBatches[i].Count = 0;
        }

        _frameShadowBatches.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            Mesh? mesh = r.Mesh;
            if (!r.CastShadows || mesh is null || r.Materials.Length == 0 || !r.IsActiveAndEnabled)
            {
                continue;
            }

            // Only casters whose box reaches into the light's square (depth is the full column).
            Bounds b = r.WorldBounds;
            Vector3 d = RaylibConvert.Point(b.Center) - focus;
            float radius = b.Extents.Length();
            if (MathF.Abs(Vector3.Dot(d, right)) - radius > half || MathF.Abs(Vector3.Dot(d, lightUp)) - radius > half
                || !r.WithinDrawDistance(camPos))
            {
                continue;
            }

            Matrix4x4 model = RaylibConvert.Model(r.DrawMatrix);
            for (int part = 0; part < mesh.SubMeshCount; part++)
            {
                SubMesh sub = mesh.Part(part);
                if (sub.TriangleCount == 0)
                {
                    continue;
                }

                if (!_shadowBatches.TryGetValue(sub.Key, out Batch? batch))
                {
                    batch = new Batch(sub, null);
                    _shadowBatches.Add(sub.Key, batch);
                }

                if (batch.Count == 0)
                {
                    _frameShadowBatches.Add(batch);
                }

                batch.Add(model);
            }
        }

        Raylib.BeginTextureMode(gpu.ShadowTarget);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        var lightCam = new Camera3D { Position = eye, Target = focus, Up = lightUp, FovY = half * 2f, Projection = CameraProjection.Orthographic };
        Raylib.BeginMode3D(lightCam);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        gpu.BeginDirect();
        for (int i = 0; i < _frameShadowBatches.Count; i++)
        {
            Batch b = _frameShadowBatches[i];
            ref Raylib_cs.Mesh mesh = ref _residency.MeshFor(b.Part);
            unsafe
            {
                if (b.Count > 1)
                {
                    fixed (Matrix4x4* p = b.Transforms)
                    {
                        gpu.DrawInstanced(ref mesh, gpu.DepthInstancedMaterial, p, b.Count);
                    }
                }
                else
                {
                    gpu.DrawDirect(ref mesh, gpu.DepthMaterial.Shader, 0, b.Transforms[0], normals: false);
                }
            }

            _stats.DrawCalls++;
            _stats.ShadowTriangles += b.Part.TriangleCount * b.Count;
        }

        gpu.EndDirect();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return Raymath.MatrixMultiply(view, proj);
    }

    private void DrawSky(Gpu gpu, RenderEnvironment env, Vector3 eye, float far, Vector3 sunDir, Vector3 sunColor)
    {
        gpu.SetSkyUniforms(env, sunDir, sunColor);
        float radius = far * 0.8f;
        Matrix4x4 model = Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(_residency.MeshFor(gpu.SkyMesh), gpu.SkyMaterial, model);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _stats.DrawCalls++;
    }

    private void DrawParticles(Gpu gpu, Camera cam, RenderEnvironment env)
    {
        if (_particles.Count == 0)
        {
            return;
        }

        Transform ct = cam.Transform;
        Vector3 right = RaylibConvert.Direction(ct.Right);
        Vector3 up = RaylibConvert.Direction(ct.Up);
        Vector3 camPos = ct.Position;
        Frustum frustum = cam.GetFrustum();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? ParticleBlend.Alpha : ParticleBlend.Additive;
            bool begun = false;
            uint texture = uint.MaxValue;
            for (int s = 0; s < _particles.Count; s++)
            {
                ParticleSystem ps = _particles[s];
                if (ps.Blend != blend || ps.ParticleCount == 0)
                {
                    continue;
                }

                if (!begun)
                {
                    Raylib.BeginBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
                    begun = true;
                }

                uint tex = _residency.TextureFor(ps.Texture ?? gpu.SoftDot).Id;
                if (tex != texture)
                {
                    texture = tex;
                    _stats.DrawCalls++;
                }

                DrawSystem(ps, tex, right, up, camPos, frustum, env);
            }

            if (begun)
            {
                Rlgl.SetTexture(0);
                Raylib.EndBlendMode();
            }
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSystem(ParticleSystem ps, uint texture, Vector3 right, Vector3 up, Vector3 camPos, in Frustum frustum, RenderEnvironment env)
    {
        bool local = ps.SimulationSpace == ParticleSpace.Local;
        Matrix4x4 world = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
        float fogStart = env.FogStart;
        float fogSpan = MathF.Max(0.001f, env.FogEnd - env.FogStart);
        bool additive = ps.Blend == ParticleBlend.Additive;
        Color fog = env.FogColor;
        ReadOnlySpan<ParticleSystem.Particle> list = ps.Particles;
        Rlgl.SetTexture(texture);
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly ParticleSystem.Particle p = ref list[i];
            Vector3 pos = local ? Vector3.Transform(p.Position, world) : p.Position;
            float t = p.Age / p.Lifetime;
            float size = ps.StartSize + ((ps.EndSize - ps.StartSize) * t);
            var bounds = new Bounds { Center = pos, Extents = new Vector3(size) };
            if (!frustum.Intersects(bounds))
            {
                continue;
            }

            Color c = Color.Lerp(ps.StartColor, ps.EndColor, t);
            if (env.Fog)
            {
                float f = Math.Clamp((Vector3.Distance(pos, camPos) - fogStart) / fogSpan, 0f, 1f);
                c = additive ? c.WithAlpha(c.A * (1f - f)) : Color.Lerp(c, fog.WithAlpha(c.A), f);
            }

            uint packed = c.ToRgba32();
            Vector3 center = RaylibConvert.Point(pos);
            float h = size * 0.5f;
            Vector3 rx = right * h;
            Vector3 uy = up * h;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub((byte)packed, (byte)(packed >> 8), (byte)(packed >> 16), (byte)(packed >> 24));
            Vertex(center - rx + uy, 0f, 0f);
            Vertex(center - rx - uy, 0f, 1f);
            Vertex(center + rx - uy, 1f, 1f);
            Vertex(center + rx + uy, 1f, 0f);
            Rlgl.End();
            _stats.Particles++;
        }
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void ReleaseGpu()
    {
        if (_gpu is not null && Graphics.IsAvailable)
        {
            _gpu.Release();
        }

        _gpu = null;
        _shadowAge = 0;

        // Copies exist only where a device made them, so this needs no window check.
        _residency.FreeAll();
        _batches.Clear();
        _shadowBatches.Clear();
    }

    /// <summary>Shaders, the shadow target and shared resources, made once a window exists.</summary>
    private sealed unsafe class Gpu
    {
        private Gpu()
        {
        }

        public RlMaterial LitMaterial;
        public RlMaterial InstancedMaterial;
        public RlMaterial DepthMaterial;
        public RlMaterial DepthInstancedMaterial;
        public RlMaterial SkyMaterial;
        public LitLocations LitLocs;
        public LitLocations InstancedLocs;
        public SkyLocations SkyLocs;
        public Texture2D White;
        public RenderTexture2D ShadowTarget;
        public uint ShadowDepthId;
        public bool ShadowOk;
        public SubMesh SkyMesh = null!;
        public Texture SoftDot = null!;
        public RenderTexture2D SceneTarget;
        private MaterialMap* _maps;

        public static Gpu Create(RenderQuality quality)
        {
            string lit = Shaders.LitFragmentFor(quality.ShadowFilter);
            var g = new Gpu();
            RlMaterial baseMat = Raylib.LoadMaterialDefault();
            g._maps = baseMat.Maps;
            g.White = baseMat.Maps[0].Texture;
            g.LitMaterial = WithShader(baseMat, Load(Shaders.LitVertex, lit, "lit"), instanced: false);
            g.InstancedMaterial = WithShader(baseMat, Load(Shaders.LitInstancedVertex, lit, "lit instanced"), instanced: true);
            g.DepthMaterial = WithShader(baseMat, Load(Shaders.DepthVertex, Shaders.DepthFragment, "depth"), instanced: false);
            g.DepthInstancedMaterial = WithShader(baseMat, Load(Shaders.DepthInstancedVertex, Shaders.DepthFragment, "depth instanced"), instanced: true);
            g.SkyMaterial = WithShader(baseMat, Load(Shaders.SkyVertex, Shaders.SkyFragment, "sky"), instanced: false);
            g.LitLocs = LitLocations.Find(g.LitMaterial.Shader);
            g.InstancedLocs = LitLocations.Find(g.InstancedMaterial.Shader);
            g.SkyLocs = SkyLocations.Find(g.SkyMaterial.Shader);
            g.SkyMesh = new MeshBuilder().Sphere(1f, 24, 14).Build("sky").Part(0);
            g.SkyMesh.KeepUploaded = true;
            g.SoftDot = TextureGenerator.SoftDot();
            g.SoftDot.KeepUploaded = true;
            g.CreateShadowTarget(quality.ShadowMapSize);
            return g;
        }

        private uint _boundShader;
        private uint _boundTexture;
        private Matrix4x4 _viewProjection;

        /// <summary>
        /// Starts a run of draws that keep their program bound between calls. The library's own mesh
        /// draw binds and unbinds the program, textures and vertex array around every call, and on a
        /// software rasteriser each rebinding costs tens of microseconds of revalidation.
        /// </summary>
        public void BeginDirect()
        {
            _boundShader = 0;
            _boundTexture = uint.MaxValue;
            _viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        }

        /// <summary>One mesh with the library's uniforms (model, normal, model-view-projection), as its mesh draw sets them.</summary>
        public void DrawDirect(ref Raylib_cs.Mesh mesh, Shader shader, uint texture, in Matrix4x4 model, bool normals)
        {
            if (mesh.VaoId == 0)
            {
                return;
            }

            if (_boundShader != shader.Id)
            {
                Rlgl.EnableShader(shader.Id);
                _boundShader = shader.Id;
                _boundTexture = uint.MaxValue;
                int slot = 0;
                int sampler = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
                if (sampler >= 0)
                {
                    Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
                }
            }

            if (texture != 0 && texture != _boundTexture)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture);
                _boundTexture = texture;
            }

            int* locs = shader.Locs;
            if (locs[(int)ShaderLocationIndex.MatrixModel] >= 0)
            {
                Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
            }

            if (normals && locs[(int)ShaderLocationIndex.MatrixNormal] >= 0)
            {
                Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
            }

            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(model, _viewProjection));
            Rlgl.EnableVertexArray(mesh.VaoId);
            if (mesh.Indices != null)
            {
                Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            }
            else
            {
                Rlgl.DrawVertexArray(0, mesh.VertexCount);
            }
        }

        /// <summary>Instanced draws go through the library, which leaves nothing bound behind it.</summary>
        public void DrawInstanced(ref Raylib_cs.Mesh mesh, RlMaterial material, Matrix4x4* transforms, int count)
        {
            if (mesh.VaoId == 0)
            {
                return;
            }

            Raylib.DrawMeshInstanced(mesh, material, transforms, count);
            _boundShader = 0;
            _boundTexture = uint.MaxValue;
        }

        public void EndDirect()
        {
            Rlgl.DisableVertexArray();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            _boundShader = 0;
        }

        /// <summary>Starts drawing the world into the scaled target when the tier asks for one; false when drawing straight to the window.</summary>
        public bool BeginScene(RenderQuality quality, Raylib_cs.Color clear)
        {
            if (quality.RenderScale >= 1f)
            {
                return false;
            }

            (int w, int h) = quality.ScaledSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (SceneTarget.Id == 0 || SceneTarget.Texture.Width != w || SceneTarget.Texture.Height != h)
            {
                // First frame or the window was resized.
                UnloadSceneTarget();
                SceneTarget = Raylib.LoadRenderTexture(w, h);
                if (SceneTarget.Id == 0)
                {
                    return false;
                }

                Raylib.SetTextureFilter(SceneTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
                Raylib.SetTextureWrap(SceneTarget.Texture, Raylib_cs.TextureWrap.Clamp);
            }

            Raylib.BeginTextureMode(SceneTarget);
            Raylib.ClearBackground(clear);
            return true;
        }

        /// <summary>Stretches the world's picture over the window, upright (targets are stored bottom-up), ready for the interface.</summary>
        public void EndScene()
        {
            Raylib.EndTextureMode();
            Texture2D t = SceneTarget.Texture;
            var source = new Rectangle(0f, 0f, t.Width, -t.Height);
            var dest = new Rectangle(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            // Copied, not blended: particles leave alpha below one in the target.
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        private void UnloadSceneTarget()
        {
            if (SceneTarget.Id != 0)
            {
                Raylib.UnloadRenderTexture(SceneTarget);
                SceneTarget = default;
            }
        }

        public void SetFrameUniforms(RenderEnvironment env, Vector3 sunDir, Vector3 sunColor, Vector3 eye, in Matrix4x4 lightVP, float shadowStrength, int shadowSize)
        {
            float amb = env.AmbientIntensity;
            Vector3 sky = RaylibConvert.Linear(env.AmbientSkyColor) * amb;
            Vector3 ground = RaylibConvert.Linear(env.AmbientGroundColor) * amb;
            Vector3 fog = RaylibConvert.Linear(env.FogColor);
            Vector2 fogRange = env.Fog ? new Vector2(env.FogStart, env.FogEnd) : new Vector2(1e8f, 2e8f);
            var shadow = new Vector3(shadowStrength, 1f / shadowSize, 0.0008f);
            int slot = ShadowSlot;
            for (int k = 0; k < 2; k++)
            {
                Shader s = k == 0 ? LitMaterial.Shader : InstancedMaterial.Shader;
                LitLocations l = k == 0 ? LitLocs : InstancedLocs;
                Vec3(s, l.SunDir, sunDir);
                Vec3(s, l.SunColor, sunColor);
                Vec3(s, l.AmbientSky, sky);
                Vec3(s, l.AmbientGround, ground);
                Vec3(s, l.FogColor, fog);
                Raylib.SetShaderValue(s, l.FogRange, &fogRange, ShaderUniformDataType.Vec2);
                Vec3(s, l.ViewPos, eye);
                Vec3(s, l.ShadowParams, shadow);
                Raylib.SetShaderValue(s, l.ShadowMap, &slot, ShaderUniformDataType.Int);
                Raylib.SetShaderValueMatrix(s, l.LightVP, lightVP);
            }
        }

        public static void SetMaterialUniforms(Shader s, in LitLocations l, Material m)
        {
            Color bc = m.BaseColor;
            Vector3 lin = RaylibConvert.Linear(bc);
            var baseColor = new Vector4(lin, bc.A);
            Vector3 emissive = RaylibConvert.Linear(m.EmissiveColor);
            var uv = new Vector4(m.TextureOffset, m.TextureScale.X, m.TextureScale.Y);
            float unlit = m.Unlit ? 1f : 0f;
            Vector2 cell = m.AtlasCellSize;
            Raylib.SetShaderValue(s, l.BaseColor, &baseColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, l.AtlasCell, &cell, ShaderUniformDataType.Vec2);
            Vec3(s, l.Emissive, emissive);
            Raylib.SetShaderValue(s, l.UvTransform, &uv, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, l.Unlit, &unlit, ShaderUniformDataType.Float);
        }

        public void SetSkyUniforms(RenderEnvironment env, Vector3 sunDir, Vector3 sunColor)
        {
            Shader s = SkyMaterial.Shader;
            Vec3(s, SkyLocs.Top, RaylibConvert.Linear(env.SkyTopColor));
            Vec3(s, SkyLocs.Horizon, RaylibConvert.Linear(env.SkyHorizonColor));
            Vec3(s, SkyLocs.Ground, RaylibConvert.Linear(env.FogColor));
            Vec3(s, SkyLocs.SunDir, sunDir);
            Vec3(s, SkyLocs.SunColor, sunColor);
        }

        public void Release()
        {
            Raylib.UnloadShader(LitMaterial.Shader);
            Raylib.UnloadShader(InstancedMaterial.Shader);
            Raylib.UnloadShader(DepthMaterial.Shader);
            Raylib.UnloadShader(DepthInstancedMaterial.Shader);
            Raylib.UnloadShader(SkyMaterial.Shader);
            SkyMesh.FreeCopy();
            SoftDot.Dispose();
            UnloadSceneTarget();
            if (ShadowTarget.Id != 0)
            {
                Rlgl.UnloadTexture(ShadowDepthId);
                Rlgl.UnloadFramebuffer(ShadowTarget.Id);
            }

            if (_maps is not null)
            {
                Raylib.MemFree(_maps);
                _maps = null;
            }
        }

        private static void Vec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

        private static Shader Load(string vs, string fs, string name)
        {
            Shader s = Raylib.LoadShaderFromMemory(vs, fs);
            if (s.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Error($"The {name} shader did not compile; drawing with the library's default shader.");
            }

            return s;
        }

        private static RlMaterial WithShader(RlMaterial baseMat, Shader s, bool instanced)
        {
            if (instanced)
            {
                // The library feeds per-instance matrices to the attribute at the model-matrix slot.
                s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
            }

            RlMaterial m = baseMat;
            m.Shader = s;
            return m;
        }

        private void CreateShadowTarget(int size)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            if (fbo == 0)
            {
                Log.Warn("Shadows are off: the graphics driver gave no framebuffer for the shadow map.");
                return;
            }

            Rlgl.EnableFramebuffer(fbo);
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            bool ok = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            ShadowTarget = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
            };
            ShadowDepthId = depth;
            ShadowOk = ok;
            if (!ok)
            {
                Log.Warn("Shadows are off: the shadow map framebuffer is incomplete on this driver.");
            }
        }
    }

    private struct LitLocations
    {
        public int SunDir;
        public int SunColor;
        public int AmbientSky;
        public int AmbientGround;
        public int FogColor;
        public int FogRange;
        public int ViewPos;
        public int ShadowParams;
        public int ShadowMap;
        public int LightVP;
        public int BaseColor;
        public int Emissive;
        public int UvTransform;
        public int Unlit;
        public int AtlasCell;

        public static LitLocations Find(Shader s) => new()
        {
            SunDir = Raylib.GetShaderLocation(s, "sunDir"),
            SunColor = Raylib.GetShaderLocation(s, "sunColor"),
            AmbientSky = Raylib.GetShaderLocation(s, "ambientSky"),
            AmbientGround = Raylib.GetShaderLocation(s, "ambientGround"),
            FogColor = Raylib.GetShaderLocation(s, "fogColor"),
            FogRange = Raylib.GetShaderLocation(s, "fogRange"),
            ViewPos = Raylib.GetShaderLocation(s, "viewPos"),
            ShadowParams = Raylib.GetShaderLocation(s, "shadowParams"),
            ShadowMap = Raylib.GetShaderLocation(s, "shadowMap"),
            LightVP = Raylib.GetShaderLocation(s, "lightVP"),
            BaseColor = Raylib.GetShaderLocation(s, "baseColor"),
            Emissive = Raylib.GetShaderLocation(s, "emissive"),
            UvTransform = Raylib.GetShaderLocation(s, "uvTransform"),
            Unlit = Raylib.GetShaderLocation(s, "unlit"),
            AtlasCell = Raylib.GetShaderLocation(s, "atlasCell"),
        };
    }

    private struct SkyLocations
    {
        public int Top;
        public int Horizon;
        public int Ground;
        public int SunDir;
        public int SunColor;

        public static SkyLocations Find(Shader s) => new()
        {
            Top = Raylib.GetShaderLocation(s, "skyTop"),
            Horizon = Raylib.GetShaderLocation(s, "skyHorizon"),
            Ground = Raylib.GetShaderLocation(s, "skyGround"),
            SunDir = Raylib.GetShaderLocation(s, "sunDir"),
            SunColor = Raylib.GetShaderLocation(s, "sunColor"),
        };
    }
}
