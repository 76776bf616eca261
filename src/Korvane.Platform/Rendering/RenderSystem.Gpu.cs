/*
 * Draws a frame through raylib. DrawFrame settles the quality tier, renews or reuses the sun's
 * shadow map, groups visible renderers into batches, draws the opaque world, the sky and then
 * particles, and stretches the picture over the window if it was drawn off-screen. Both mesh
 * passes put their instances into a stream before drawing, then draw through the nested Gpu class
 * between BeginDirect and EndDirect. Batches are kept from frame to frame and emptied by setting
 * Count to zero. DrawFrame begins the library's frame but does not end it, so more can be drawn on
 * top.
 */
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
    /// <summary>
    /// Texture units kept apart from unit 0, where Bind puts a mesh's own texture. SetFrameUniforms
    /// tells the shaders' samplers the same numbers, so both sides must change together.
    /// </summary>
    private const int ShadowSlot = 10;
    private const int PaletteSlot = 11;

    /// <summary>The batch key's look for meshes drawn with their parts joined (material looks are other values).</summary>
    private const int JoinedLook = -3;
    /// <summary>
    /// Null until the first frame with a camera, and again after a tier change or ReleaseGpu;
    /// DrawFrame then makes a new one.
    /// </summary>
    private Gpu? _gpu;
    /// <summary>
    /// How many frames the kept shadow map has served, counting the one it was drawn in; 0 means
    /// there is no map to reuse.
    /// </summary>
    private int _shadowAge;
    /// <summary>
    /// The light, camera position and facing the kept map was drawn for, with its matrix. DrawFrame
    /// compares the first three before it trusts the fourth.
    /// </summary>
    private Light? _shadowSun;
    private Vector3 _shadowFrom;
    private Vector3 _shadowFacing;
    private Matrix4x4 _shadowLightVP;
    private readonly InstanceStream _mainInstances = new();
    private readonly InstanceStream _shadowInstances = new();
    private readonly InstancePalette _palette = new();

    private void DrawFrame(Camera? cam)
    {
        Raylib.BeginDrawing();
        // Zeroed before any pass runs, because DrawShadowMap adds to DrawCalls as well as to its
        // own counters.
        _stats.DrawCalls = 0;
        _stats.Batches = 0;
        _stats.Particles = 0;
        _stats.Triangles = 0;
        _stats.ShadowTriangles = 0;
        _stats.ShadowDrawCalls = 0;
        RenderEnvironment env = Environment;
        Raylib_cs.Color fogColor = RaylibConvert.Color(env.FogColor);
        Raylib.ClearBackground(fogColor);
        // Without a camera the window is only cleared to the fog colour.
        if (cam is null)
        {
            return;
        }

        // The tier is settled here because reading the renderer's name needs a live graphics
        // context, and before Gpu.Create because the tier's shadow filter and map size are built
        // into the shaders and the target.
        if (!_qualityChosen)
        {
            ChooseQuality();
            UpdateScale();
        }

        Gpu gpu = _gpu ??= Gpu.Create(Quality);
        Light? sun = Sun;
        cam.GetViewPose(out Vector3 camPos, out Quaternion camTurn);
        Vector3 camFwd = Vector3.Transform(Vector3.UnitZ, camTurn);
        // From here eye, fwd and up are in the library's mirrored frame, while camPos and camFwd
        // stay in the game's. Batching, the shadow pass and its reuse test take the game's pair.
        Vector3 eye = RaylibConvert.Point(camPos);
        Vector3 fwd = RaylibConvert.Direction(camFwd);
        Vector3 up = RaylibConvert.Direction(Vector3.Transform(Vector3.UnitY, camTurn));

        // The sun in the library's frame: sunDir points towards the sun.
        Vector3 sunTravel = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)) : sun.Direction;
        Vector3 sunDir = -RaylibConvert.Direction(Vector3.Normalize(sunTravel));
        // With no sun the world is still lit, from a fixed slant at 0.9 per channel; that value is
        // already linear, so it skips the conversion.
        Vector3 sunColor = sun is null ? new Vector3(0.9f) : RaylibConvert.Linear(sun.Color) * sun.Intensity;

        // True only when a sun exists, which is what lets the code below use sun without a null
        // check.
        bool shadows = ShadowsEnabled && sun is not null && sun.Shadows && gpu.ShadowOk;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows)
        {
            // A kept map is only good for the light and the camera's reach it was drawn for.
            bool reuse = _shadowAge > 0 && _shadowAge < Quality.ShadowInterval && _shadowSun == sun
                && Vector3.DistanceSquared(_shadowFrom, camPos) < 4f && Vector3.Dot(_shadowFacing, camFwd) > 0.995f;
            // The map survives a camera move under 2 units (4 squared) and a turn under about 5.7
            // degrees (cosine 0.995). With an interval of 2, the drawing frame sets the age to 1,
            // the next passes 1 < 2 and makes it 2, and the third draws again. With an interval of
            // 1 the age test fails each time.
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
            // Forces a fresh map when shadows come back, since the kept one may be long out of
            // date.
            _shadowAge = 0;
        }

        // After the shadow pass: ending a texture mode returns to the window, not to an outer target.
        bool scaled = gpu.BeginScene(SceneScale, _adapting, fogColor);
        BuildBatches(camPos);
        // When shadows are off the strength is 0 and the light's matrix stays the identity.
        gpu.SetFrameUniforms(env, sunDir, sunColor, eye, lightVP, shadows ? sun!.ShadowStrength : 0f, ShadowMapSize);

        var rc = new Camera3D { Position = eye, Target = eye + fwd, Up = up, FovY = cam.ViewFieldOfView, Projection = CameraProjection.Perspective };
        Raylib.BeginMode3D(rc);
        // BeginMode3D has just set matrices from the library's own clip distances and aspect, so
        // the camera's are put in their place after it. BeginDirect reads both back, so they must
        // be set before that call too.
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.ViewFieldOfView * Mathf.Deg2Rad, cam.Aspect, cam.NearClip, cam.FarClip));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, eye + fwd, up));

        if (shadows)
        {
            // The active unit goes back to 0 afterwards, because later texture calls act on
            // whichever unit is active.
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(gpu.ShadowDepthId);
            Rlgl.ActiveTextureSlot(0);
        }

        // Must follow BuildBatches, which fills the batches and the palette, and precede the
        // draws, which read the StreamFirst set here.
        StreamInstances(_frameBatches, _mainInstances);
        _palette.Upload();
        if (_palette.Rows > 0)
        {
            Rlgl.ActiveTextureSlot(PaletteSlot);
            Rlgl.EnableTexture(_palette.TextureId);
            Rlgl.ActiveTextureSlot(0);
        }

        // Takes the view and projection as they stand now; the draws below do not notice a later
        // change.
        gpu.BeginDirect();
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            Batch b = _frameBatches[i];
            Material look = b.First!;
            ref Raylib_cs.Mesh mesh = ref _residency.MeshFor(b.Part);
            // A look without a texture binds the library's default white one, so the sampler has
            // something neutral to read.
            uint texture = look.Texture is null ? gpu.White.Id : _residency.TextureFor(look.Texture).Id;
            // A joined batch goes through the stream even with one instance, because its palette
            // row travels in the instance data. It has no single material, so no material uniforms
            // are set, and texture 0 leaves unit 0 alone.
            if (b.Joined)
            {
                gpu.DrawInstanced(ref mesh, gpu.JoinedShader, 0, _mainInstances, b.StreamFirst, b.Count);
            }
            else if (b.Count > 1)
            {
                // One material throughout: its colours as uniforms, like a textured look's.
                bool mixed = b.Mixed;
                // Materials with the same look key share a batch but may differ in colour. A mixed
                // batch therefore uses the program that takes colours per instance; the rest of
                // the look comes from the batch's first material.
                Shader shader = mixed ? gpu.PlainInstancedShader : gpu.InstancedShader;
                Gpu.SetMaterialUniforms(shader, mixed ? gpu.PlainInstancedLocs : gpu.InstancedLocs, look);
                gpu.DrawInstanced(ref mesh, shader, texture, _mainInstances, b.StreamFirst, b.Count);
            }
            else
            {
                Gpu.SetMaterialUniforms(gpu.LitShader, gpu.LitLocs, look);
                // The instance holds its matrix in the shader's layout, so transposing it gives
                // the form RaylibConvert.Model makes, which the library's matrix calls expect.
                gpu.DrawDirect(ref mesh, gpu.LitShader, texture, Matrix4x4.Transpose(b.Instances[0].Model), normals: true);
            }

            _stats.DrawCalls++;
            _stats.Triangles += b.Part.TriangleCount * b.Count;
        }

        gpu.EndDirect();
        _stats.Batches = _frameBatches.Count;

        // Either texture being bound clears both units; unbinding an empty unit does nothing.
        if (shadows || _palette.Rows > 0)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(PaletteSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        // The sky goes after the opaque world so only the pixels it shows are shaded (early depth test).
        DrawSky(gpu, env, eye, cam.FarClip, sunDir, sunColor);
        // Last, because particles blend over what is already there: they are tested against the
        // finished world's depth but write none of their own.
        DrawParticles(gpu, cam, env);
        Raylib.EndMode3D();
        if (scaled)
        {
            // Comes after EndMode3D since the picture is drawn in flat window coordinates, and
            // counts as one more draw call.
            gpu.EndScene();
            _stats.DrawCalls++;
        }
    }

    private void ChooseQuality()
    {
        // Set first, so DrawFrame does not come here again until something clears the flag.
        _qualityChosen = true;
        GlRenderer ??= RenderQuality.QueryGlRenderer();
        RenderQuality q = RenderQuality.For(QualityChoice, GlRenderer).WithStoredScale(StoredSettings.Current);
        if (GlRenderer is not null)
        {
            // Remembered for the next start, when multisampling has to be decided before a window
            // exists. An unknown renderer leaves the stored value as it was.
            StoredSettings.Current.SetInt(RenderQuality.SoftwareSeenKey, RenderQuality.IsSoftwareRenderer(GlRenderer) ? 1 : 0);
        }

        if (q != Quality || _gpu is null)
        {
            string adapts = q.AdaptiveScale && AdaptsScale && _scalePin is null ? $", moving between {DynamicRenderScale.MinScale:0.##} and {DynamicRenderScale.MaxScale:0.##} with the frame's cost" : "";
            Log.Info($"Render quality {q.Name}, world at {_scalePin ?? q.RenderScale:0.##} of the window{adapts} (renderer: {GlRenderer ?? "unknown"}).");
        }

        // Records compare by value, so a different stored scale counts as a change just as another
        // tier does. The shaders and shadow target were built for the old tier, so they go, and
        // DrawFrame makes new ones. Uploaded meshes and textures do not depend on the tier and
        // stay.
        if (q != Quality && _gpu is not null)
        {
            _gpu.Release();
            _mainInstances.Release();
            _shadowInstances.Release();
            _palette.Release();
            _gpu = null;
            _shadowAge = 0;
        }

        // Assigned last because the tests above compare against the old tier.
        Quality = q;
    }

    /// <summary>Groups this frame's visible renderers into batches (no drawing: tests call it headless).</summary>
    internal void BuildBatches(Vector3 eye)
    {
        // A Count of zero is how BatchFor tells that a batch has not joined this frame's list.
        // Without this reset it would be left out of the new list and keep last frame's instances.
        for (int i = 0; i < _frameBatches.Count; i++)
        {
            _frameBatches[i].Count = 0;
        }

        _frameBatches.Clear();
        _palette.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            if (!r.IsVisible)
            {
                continue;
            }

            // Relies on IsVisible being true only for a renderer that has a mesh.
            Mesh mesh = r.DrawsCoarse ? r.Mesh!.Coarse! : r.Mesh!;
            var instance = new InstanceData { Model = RaylibConvert.InstanceMatrix(r.DrawMatrix) };
            // Left squared, as it is only compared with other squared distances when sorting.
            float distance = Vector3.DistanceSquared(eye, r.WorldBounds.Center);
            if (JoinedFor(r, mesh) is { } joined)
            {
                // The whole mesh becomes one instance; Emissive.W carries its palette row, through
                // which the shader finds the colours of its parts.
                instance.Emissive.W = _palette.Add(r.Materials, mesh.SubMeshCount);
                Batch batch = BatchFor(joined, JoinedLook, r.MaterialFor(0)!);
                batch.Joined = true;
                batch.Add(instance);
                batch.Nearest = MathF.Min(batch.Nearest, distance);
                continue;
            }

            for (int part = 0; part < mesh.SubMeshCount; part++)
            {
                Material? mat = r.MaterialFor(part);
                // A part without a material is not drawn.
                if (mat is null)
                {
                    continue;
                }

                SubMesh sub = mesh.Part(part);
                if (sub.TriangleCount == 0)
                {
                    continue;
                }

                Batch batch = BatchFor(sub, mat.LookKey, mat);
                // Once one instance brings a different material object the flag stays set:
                // materials A, A, B give false, false, true. Objects are compared, not colours, so
                // two equal materials also count as mixed.
                batch.Mixed |= !ReferenceEquals(mat, batch.First);
                // Written for each instance, because whether the batch ends up mixed is known only
                // after the last one is added.
                instance.Color = mat.LinearBase;
                instance.Emissive = mat.LinearEmissive;
                batch.Add(instance);
                batch.Nearest = MathF.Min(batch.Nearest, distance);
            }
        }

        // Near to far, so the depth test rejects hidden pixels before they are shaded.
        _frameBatches.Sort(NearFirst);
    }

    /// <summary>This frame's batch of a part in a look, joining the frame's list with its first material.</summary>
    private Batch BatchFor(SubMesh sub, int look, Material first)
    {
        // The part's key fills the upper 32 bits and the look the lower. The uint cast matters for
        // negative looks: -3 becomes 0xFFFFFFFD, whereas widened with its sign it would set the
        // upper bits as well and wipe out the part's key.
        long key = ((long)sub.Key << 32) | (uint)look;
        if (!_batches.TryGetValue(key, out Batch? batch))
        {
            batch = new Batch(sub);
            _batches.Add(key, batch);
        }

        // First use this frame. The caller must add an instance before asking for the same batch
        // again, or it would be listed twice.
        if (batch.Count == 0)
        {
            // The largest float, so that the caller's first Min takes the real distance.
            batch.Nearest = float.MaxValue;
            batch.First = first;
            batch.Mixed = false;
            _frameBatches.Add(batch);
        }

        return batch;
    }

    /// <summary>The mesh's joined parts when this renderer can draw them in one go: every drawn part in an untextured material.</summary>
    private SubMesh? JoinedFor(Renderer r, Mesh mesh)
    {
        // Too many parts, a full palette or a mesh without joined parts sends the caller back to
        // drawing part by part.
        if (mesh.SubMeshCount > InstancePalette.MaxParts || !_palette.HasRoom || mesh.Joined is not { } joined)
        {
            return null;
        }

        for (int part = 0; part < mesh.SubMeshCount; part++)
        {
            // The pattern fails for a missing material as well as for a textured one, so a mesh
            // with an undrawn part is never joined. Parts without triangles are not checked, as
            // they show nothing.
            if (mesh.Part(part).TriangleCount > 0 && r.MaterialFor(part) is not { Texture: null })
            {
                return null;
            }
        }

        return joined;
    }

    /// <summary>Puts the instances of every batch drawn instanced into the pass's stream, uploaded once.</summary>
    private static void StreamInstances(List<Batch> batches, InstanceStream stream)
    {
        stream.Clear();
        for (int i = 0; i < batches.Count; i++)
        {
            Batch b = batches[i];
            // A lone instance that is not joined is drawn directly from its batch and takes no
            // room in the stream; its StreamFirst is left stale and is not read.
            if (b.Count > 1 || b.Joined)
            {
                b.StreamFirst = stream.Append(b.Instances.AsSpan(0, b.Count));
            }
        }

        stream.Upload();
    }

    /// <summary>
    /// Keyed by the part alone: depth needs no material, so renderers with different looks share
    /// one shadow batch. As in BatchFor, a Count of zero means the batch has yet to join this
    /// frame's list.
    /// </summary>
    private void AddShadow(SubMesh sub, in InstanceData instance)
    {
        if (!_shadowBatches.TryGetValue(sub.Key, out Batch? batch))
        {
            batch = new Batch(sub);
            _shadowBatches.Add(sub.Key, batch);
        }

        if (batch.Count == 0)
        {
            _frameShadowBatches.Add(batch);
        }

        batch.Add(instance);
    }

    /// <summary>
    /// Fills the sun's depth map from a square around a point ahead of the camera, and returns the
    /// light's view-projection that the lit shaders use to look it up. It works in the library's
    /// frame, apart from the camera's position and facing.
    /// </summary>
    private Matrix4x4 DrawShadowMap(Gpu gpu, Light sun, Vector3 camPos, Vector3 camFwd)
    {
        // Half the side of the square the map covers. A shadow distance of 100 with a reach of 0.6
        // gives 30, and the focus then lies 24 units ahead of the camera, so most of the square
        // falls in front of it. It is held to at least 5, so a tiny distance cannot make it
        // vanish.
        float half = MathF.Max(5f, sun.ShadowDistance * Quality.ShadowReach * 0.5f);
        Vector3 focusGame = camPos + (camFwd * half * 0.8f);
        Vector3 travel = RaylibConvert.Direction(Vector3.Normalize(sun.Direction));
        Vector3 focus = RaylibConvert.Point(focusGame);
        // For a sun almost straight overhead the Y axis would be nearly parallel to its travel;
        // their cross product would shrink towards zero and could not be normalised. Z is used
        // instead.
        Vector3 upHint = MathF.Abs(travel.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 right = Vector3.Normalize(Vector3.Cross(travel, upHint));
        // Both inputs are unit length and at right angles, so the result needs no normalising.
        Vector3 lightUp = Vector3.Cross(right, travel);

        // Snap the focus to whole shadow texels so the map does not shimmer as the camera moves.
        float texel = 2f * half / ShadowMapSize;
        float fx = Vector3.Dot(focus, right);
        float fy = Vector3.Dot(focus, lightUp);
        // Moves the focus sideways only, by under one texel. With half 30 and a map of 1024 a
        // texel is about 0.0586; an fx of 10 is 170.67 texels, rounds to 171 and shifts the focus
        // by about 0.02.
        focus += (right * ((MathF.Round(fx / texel) * texel) - fx)) + (lightUp * ((MathF.Round(fy / texel) * texel) - fy));

        // The light's eye sits 250 units back from the focus and the far plane lies at 500, so the
        // map reaches from 249 units on the sun's side to 250 beyond. Geometry outside that is
        // clipped.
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
            // IsVisible is not asked: something outside the picture can still cast a shadow into
            // it.
            if (!r.CastShadows || mesh is null || r.Materials.Length == 0 || !r.IsActiveAndEnabled)
            {
                continue;
            }

            // Only casters whose box reaches into the light's square (depth is the full column).
            Bounds b = r.WorldBounds;
            Vector3 d = RaylibConvert.Point(b.Center) - focus;
            // The radius of a sphere around the box, the same in any direction, so the extents
            // need no mirroring. With half 30 and radius 3, a caster 32 to the side is kept (29)
            // and one at 34 is skipped (31).
            float radius = b.Extents.Length();
            if (MathF.Abs(Vector3.Dot(d, right)) - radius > half || MathF.Abs(Vector3.Dot(d, lightUp)) - radius > half
                || !r.WithinDrawDistance(camPos))
            {
                continue;
            }

            // The map's texels are centimetres wide: bevels and studs do not show in it. Joined
            // parts only where the screen draws them too, so the map needs no copy of its own.
            Mesh caster = mesh.Coarse ?? mesh;
            var instance = new InstanceData { Model = RaylibConvert.InstanceMatrix(r.DrawMatrix) };
            if (JoinedFor(r, caster) is { } joined)
            {
                AddShadow(joined, instance);
                continue;
            }

            for (int part = 0; part < caster.SubMeshCount; part++)
            {
                SubMesh sub = caster.Part(part);
                if (sub.TriangleCount > 0)
                {
                    AddShadow(sub, instance);
                }
            }
        }

        StreamInstances(_frameShadowBatches, _shadowInstances);

        Raylib.BeginTextureMode(gpu.ShadowTarget);
        // The target has no colour texture; what matters here is that the call also clears the
        // depth.
        Raylib.ClearBackground(Raylib_cs.Color.White);
        var lightCam = new Camera3D { Position = eye, Target = focus, Up = lightUp, FovY = half * 2f, Projection = CameraProjection.Orthographic };
        Raylib.BeginMode3D(lightCam);
        // Replaces what BeginMode3D set, so the depths are written with exactly the matrix this
        // method returns. If the two differed, shadows would land in the wrong place.
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        gpu.BeginDirect();
        for (int i = 0; i < _frameShadowBatches.Count; i++)
        {
            Batch b = _frameShadowBatches[i];
            ref Raylib_cs.Mesh mesh = ref _residency.MeshFor(b.Part);
            if (b.Count > 1)
            {
                gpu.DrawInstanced(ref mesh, gpu.DepthInstancedShader, 0, _shadowInstances, b.StreamFirst, b.Count);
            }
            else
            {
                // No normal matrix is needed for depth alone, which saves an inversion per draw.
                gpu.DrawDirect(ref mesh, gpu.DepthShader, 0, Matrix4x4.Transpose(b.Instances[0].Model), normals: false);
            }

            _stats.DrawCalls++;
            _stats.ShadowDrawCalls++;
            _stats.ShadowTriangles += b.Part.TriangleCount * b.Count;
        }

        gpu.EndDirect();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // Raymath's order: the view is applied first, then the projection.
        return Raymath.MatrixMultiply(view, proj);
    }

    /// <summary>
    /// Draws a sphere centred on the eye, so it never comes nearer as the camera moves. Its radius
    /// is 0.8 of the far distance, which keeps it from being clipped. Culling is off because it is
    /// seen from inside, and it writes no depth so that particles drawn later are not hidden by it.
    /// </summary>
    private void DrawSky(Gpu gpu, RenderEnvironment env, Vector3 eye, float far, Vector3 sunDir, Vector3 sunColor)
    {
        gpu.SetSkyUniforms(env, sunDir, sunColor);
        float radius = far * 0.8f;
        Matrix4x4 model = Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // This is the library's own draw, which binds its program itself, so EndDirect must have
        // been called before.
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

        cam.GetViewPose(out Vector3 camPos, out Quaternion camTurn);
        Vector3 right = RaylibConvert.Direction(Vector3.Transform(Vector3.UnitX, camTurn));
        Vector3 up = RaylibConvert.Direction(Vector3.Transform(Vector3.UnitY, camTurn));
        Frustum frustum = cam.GetFrustum();
        // Sends out anything the library still has queued, which would otherwise be drawn with the
        // culling and depth settings changed below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Alpha systems go first and additive ones after, so smoke does not cover the light of
        // sparks. Grouping them also means the blend mode changes at most once per pass, and not
        // at all for a pass without live particles.
        for (int pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? ParticleBlend.Alpha : ParticleBlend.Additive;
            bool begun = false;
            // No texture yet: the first system always differs from it and is counted as a draw
            // call.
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
                // The library joins successive quads of one texture, so draw calls are counted by
                // texture changes. A flush of a full buffer is not counted, which makes the figure
                // an estimate.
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
        // World-space particles already hold world positions; local ones are moved by the
        // emitter's present transform, and so follow it.
        Matrix4x4 world = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
        float fogStart = env.FogStart;
        // Never zero, so equal fog distances turn into a sharp edge and not a division by zero.
        float fogSpan = MathF.Max(0.001f, env.FogEnd - env.FogStart);
        bool additive = ps.Blend == ParticleBlend.Additive;
        Color fog = env.FogColor;
        ReadOnlySpan<ParticleSystem.Particle> list = ps.Particles;
        Rlgl.SetTexture(texture);
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly ParticleSystem.Particle p = ref list[i];
            Vector3 pos = local ? Vector3.Transform(p.Position, world) : p.Position;
            // Simulate removes a particle once its age reaches its lifetime, and Spawn keeps
            // lifetimes at 0.001 or more, so t runs from 0 to just under 1.
            float t = p.Age / p.Lifetime;
            float size = ps.StartSize + ((ps.EndSize - ps.StartSize) * t);
            // The box reaches a full size each way, though the quad's corners lie only about 0.71
            // of a size from its centre, so it holds the quad whichever way the camera turns.
            var bounds = new Bounds { Center = pos, Extents = new Vector3(size) };
            if (!frustum.Intersects(bounds))
            {
                continue;
            }

            Color c = Color.Lerp(ps.StartColor, ps.EndColor, t);
            if (env.Fog)
            {
                float f = Math.Clamp((Vector3.Distance(pos, camPos) - fogStart) / fogSpan, 0f, 1f);
                // An additive particle fades out by its alpha, since blending it towards the fog
                // colour would add the fog's light to the picture. An alpha one turns to the fog
                // colour and keeps its alpha. With fog from 50 to 150, a particle at 100 gets f =
                // 0.5.
                c = additive ? c.WithAlpha(c.A * (1f - f)) : Color.Lerp(c, fog.WithAlpha(c.A), f);
            }

            uint packed = c.ToRgba32();
            Vector3 center = RaylibConvert.Point(pos);
            float h = size * 0.5f;
            Vector3 rx = right * h;
            Vector3 uy = up * h;
            // Flushes the library's buffer if four more vertices do not fit; this has to happen
            // before Begin, so that a quad is never split.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub((byte)packed, (byte)(packed >> 8), (byte)(packed >> 16), (byte)(packed >> 24));
            // Corners run top left, bottom left, bottom right, top right, with v = 0 at the top.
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
        // The coordinate comes first because Vertex3f records the vertex with whatever coordinate
        // and colour are current.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void ReleaseGpu()
    {
        // Graphics calls need the window's context; without it the references are just dropped.
        if (_gpu is not null && Graphics.IsAvailable)
        {
            _gpu.Release();
            _mainInstances.Release();
            _shadowInstances.Release();
            _palette.Release();
        }

        _gpu = null;
        _shadowAge = 0;

        // Copies exist only where a device made them, so this needs no window check.
        _residency.FreeAll();
        // The batches hold on to their parts, so they are dropped along with the copies.
        _batches.Clear();
        _shadowBatches.Clear();
    }

    /// <summary>Shaders, the shadow target and shared resources, made once a window exists.</summary>
    private sealed unsafe class Gpu
    {
        private Gpu()
        {
        }

        /// <summary>
        /// One program for each way of drawing opaque batches: LitShader for a single instance,
        /// InstancedShader for several in one material, PlainInstancedShader for several with
        /// colours of their own, and JoinedShader for whole meshes coloured from the palette.
        /// </summary>
        public Shader LitShader;
        public Shader InstancedShader;
        public Shader PlainInstancedShader;
        public Shader JoinedShader;
        public Shader DepthShader;
        public Shader DepthInstancedShader;
        public RlMaterial SkyMaterial;
        public LitLocations LitLocs;
        public LitLocations InstancedLocs;
        public LitLocations PlainInstancedLocs;
        public LitLocations JoinedLocs;
        public int JoinedPalette;
        public SkyLocations SkyLocs;
        public Texture2D White;
        public RenderTexture2D ShadowTarget;
        public uint ShadowDepthId;
        /// <summary>
        /// Stays false when the framebuffer could not be made or is incomplete, which keeps
        /// DrawFrame from starting a shadow pass.
        /// </summary>
        public bool ShadowOk;
        public SubMesh SkyMesh = null!;
        public Texture SoftDot = null!;
        public RenderTexture2D SceneTarget;
        /// <summary>
        /// The part of SceneTarget used this frame, set by BeginScene for EndScene to read back.
        /// </summary>
        private int _drawnW;
        private int _drawnH;
        /// <summary>
        /// The map array the library allocated for the default material. SkyMaterial points at the
        /// same memory, and Release frees it.
        /// </summary>
        private MaterialMap* _maps;

        public static Gpu Create(RenderQuality quality)
        {
            // The number of shadow taps is written into the fragment shaders' source, so changing
            // it takes a new Gpu.
            int taps = quality.ShadowFilter;
            var g = new Gpu();
            RlMaterial baseMat = Raylib.LoadMaterialDefault();
            g._maps = baseMat.Maps;
            g.White = baseMat.Maps[0].Texture;
            g.LitShader = Load(Shaders.LitVertex, Shaders.LitFragmentFor(taps), "lit");
            g.InstancedShader = Load(Shaders.LitInstancedVertex, Shaders.LitFragmentFor(taps), "lit instanced");
            g.PlainInstancedShader = Load(Shaders.PlainInstancedVertex, Shaders.LitFragmentFor(taps, instanceColours: true, plain: true), "plain instanced");
            g.JoinedShader = Load(Shaders.JoinedVertex, Shaders.LitFragmentFor(taps, instanceColours: true, plain: true), "joined");
            g.DepthShader = Load(Shaders.DepthVertex, Shaders.DepthFragment, "depth");
            g.DepthInstancedShader = Load(Shaders.DepthInstancedVertex, Shaders.DepthFragment, "depth instanced");
            g.SkyMaterial = baseMat;
            // The material is a struct, so this changes the sky's copy only, though the map array
            // is still shared with baseMat.
            g.SkyMaterial.Shader = Load(Shaders.SkyVertex, Shaders.SkyFragment, "sky");
            g.LitLocs = LitLocations.Find(g.LitShader);
            g.InstancedLocs = LitLocations.Find(g.InstancedShader);
            g.PlainInstancedLocs = LitLocations.Find(g.PlainInstancedShader);
            g.JoinedLocs = LitLocations.Find(g.JoinedShader);
            g.JoinedPalette = Raylib.GetShaderLocation(g.JoinedShader, "palette");
            g.SkyLocs = SkyLocations.Find(g.SkyMaterial.Shader);
            g.SkyMesh = new MeshBuilder().Sphere(1f, 24, 14).Build("sky").Part(0);
            g.SkyMesh.KeepUploaded = true;
            g.SoftDot = TextureGenerator.SoftDot();
            g.SoftDot.KeepUploaded = true;
            g.CreateShadowTarget(quality.ShadowMapSize);
            return g;
        }

        /// <summary>
        /// What BeginDirect and Bind believe is bound, to skip repeated binds; 0 stands for no
        /// program and uint.MaxValue for an unknown texture. Binding anything else between
        /// BeginDirect and EndDirect would make these wrong.
        /// </summary>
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
            // Forgets the last run, since the library's own calls in between may have bound other
            // things.
            _boundShader = 0;
            _boundTexture = uint.MaxValue;
            _viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        }

        /// <summary>One mesh with the library's uniforms (model, normal, model-view-projection), as its mesh draw sets them.</summary>
        public void DrawDirect(ref Raylib_cs.Mesh mesh, Shader shader, uint texture, in Matrix4x4 model, bool normals)
        {
            // No vertex array means the mesh was empty or failed to upload, so there is nothing to
            // draw.
            if (mesh.VaoId == 0)
            {
                return;
            }

            Bind(shader, texture);
            int* locs = shader.Locs;
            if (locs[(int)ShaderLocationIndex.MatrixModel] >= 0)
            {
                Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
            }

            if (normals && locs[(int)ShaderLocationIndex.MatrixNormal] >= 0)
            {
                // The inverse transpose keeps normals at right angles to surfaces under uneven
                // scaling.
                Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
            }

            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(model, _viewProjection));
            Rlgl.EnableVertexArray(mesh.VaoId);
            // The pointer only tells whether the mesh is indexed. The indices come from the vertex
            // array's own buffer, and null below means from its start.
            if (mesh.Indices != null)
            {
                Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            }
            else
            {
                Rlgl.DrawVertexArray(0, mesh.VertexCount);
            }
        }

        /// <summary>
        /// <paramref name="count"/> instances of one mesh, their data from <paramref name="stream"/>
        /// at <paramref name="first"/> (already uploaded). The world transform is the instance's, so
        /// the program's matrix is the view and projection alone.
        /// </summary>
        public void DrawInstanced(ref Raylib_cs.Mesh mesh, Shader shader, uint texture, InstanceStream stream, int first, int count)
        {
            if (mesh.VaoId == 0)
            {
                return;
            }

            Bind(shader, texture);
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], _viewProjection);
            Rlgl.EnableVertexArray(mesh.VaoId);
            // Must follow EnableVertexArray, because instance attributes are recorded in whichever
            // vertex array is bound.
            stream.Bind(first);
            if (mesh.Indices != null)
            {
                Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
            }
            else
            {
                Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
            }
        }

        private void Bind(Shader shader, uint texture)
        {
            if (_boundShader != shader.Id)
            {
                Rlgl.EnableShader(shader.Id);
                _boundShader = shader.Id;
                // Makes the next texture bind again after a change of program.
                _boundTexture = uint.MaxValue;
                int slot = 0;
                int sampler = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
                if (sampler >= 0)
                {
                    Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
                }
            }

            // 0 means the caller's shader samples no texture from unit 0.
            if (texture != 0 && texture != _boundTexture)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture);
                _boundTexture = texture;
            }
        }

        public void EndDirect()
        {
            // Unbinds everything, so that the library's own drawing does not inherit the last mesh
            // or program.
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            _boundShader = 0;
        }

        /// <summary>
        /// Starts drawing the world into the scaled target; false when drawing straight to the window
        /// (the whole window's size, and a fixed scale). An adaptive scale draws into the corner of a
        /// target of the window's size, so moving it costs no new target.
        /// </summary>
        public bool BeginScene(float scale, bool adaptive, Raylib_cs.Color clear)
        {
            if (scale >= 1f && !adaptive)
            {
                return false;
            }

            int screenW = Raylib.GetScreenWidth();
            int screenH = Raylib.GetScreenHeight();
            (int w, int h) = RenderQuality.ScaledSize(screenW, screenH, adaptive ? DynamicRenderScale.MaxScale : scale);
            if (SceneTarget.Id == 0 || SceneTarget.Texture.Width != w || SceneTarget.Texture.Height != h)
            {
                // First frame or the window was resized.
                UnloadSceneTarget();
                SceneTarget = Raylib.LoadRenderTexture(w, h);
                if (SceneTarget.Id == 0)
                {
                    // The caller then draws straight to the window; the id is still 0, so the next
                    // frame tries again.
                    return false;
                }

                Raylib.SetTextureFilter(SceneTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
                Raylib.SetTextureWrap(SceneTarget.Texture, Raylib_cs.TextureWrap.Clamp);
            }

            (_drawnW, _drawnH) = RenderQuality.ScaledSize(screenW, screenH, scale);
            _drawnW = Math.Min(_drawnW, w);
            _drawnH = Math.Min(_drawnH, h);
            Raylib.BeginTextureMode(SceneTarget);
            if (_drawnW == w && _drawnH == h)
            {
                Raylib.ClearBackground(clear);
            }
            else
            {
                // BeginTextureMode set the viewport to the whole target, so it is narrowed after
                // that call. A clear ignores the viewport, so the scissor is what limits it to the
                // corner in use.
                Rlgl.Viewport(0, 0, _drawnW, _drawnH);
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(0, 0, _drawnW, _drawnH);
                Raylib.ClearBackground(clear);
                Rlgl.DisableScissorTest();
            }

            return true;
        }

        /// <summary>Stretches the world's picture over the window, upright (targets are stored bottom-up), ready for the interface.</summary>
        public void EndScene()
        {
            Raylib.EndTextureMode();
            Texture2D t = SceneTarget.Texture;

            // A picture in the target's corner is read half a texel in from its edges, so the
            // filter never blends in the unused texels beside it.
            Rectangle source = _drawnW == t.Width && _drawnH == t.Height
                ? new Rectangle(0f, 0f, t.Width, -t.Height)
                : new Rectangle(0.5f, 0.5f, _drawnW - 1f, -(_drawnH - 1f));
            var dest = new Rectangle(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            // Copied, not blended: particles leave alpha below one in the target.
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
            // DrawTexturePro only queues the quad; it has to be sent while blending is still off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        private void UnloadSceneTarget()
        {
            if (SceneTarget.Id != 0)
            {
                Raylib.UnloadRenderTexture(SceneTarget);
                // An id of 0 marks the target as gone, so it is not unloaded twice and BeginScene
                // knows to make another.
                SceneTarget = default;
            }
        }

        public void SetFrameUniforms(RenderEnvironment env, Vector3 sunDir, Vector3 sunColor, Vector3 eye, in Matrix4x4 lightVP, float shadowStrength, int shadowSize)
        {
            float amb = env.AmbientIntensity;
            Vector3 sky = RaylibConvert.Linear(env.AmbientSkyColor) * amb;
            Vector3 ground = RaylibConvert.Linear(env.AmbientGroundColor) * amb;
            Vector3 fog = RaylibConvert.Linear(env.FogColor);
            // With fog off the range starts so far away that nothing drawn reaches it, and the
            // shaders need no switch.
            Vector2 fogRange = env.Fog ? new Vector2(env.FogStart, env.FogEnd) : new Vector2(1e8f, 2e8f);
            // Strength, then the size of one texel in map coordinates (1/2048, about 0.0005, for a
            // 2048 map), then a fixed constant.
            var shadow = new Vector3(shadowStrength, 1f / shadowSize, 0.0008f);
            int slot = ShadowSlot;
            int palette = PaletteSlot;
            Raylib.SetShaderValue(JoinedShader, JoinedPalette, &palette, ShaderUniformDataType.Int);
            // Uniform values belong to one program, so each of the four needs its own copy every
            // frame.
            for (int k = 0; k < 4; k++)
            {
                Shader s = k switch { 0 => LitShader, 1 => InstancedShader, 2 => PlainInstancedShader, _ => JoinedShader };
                LitLocations l = k switch { 0 => LitLocs, 1 => InstancedLocs, 2 => PlainInstancedLocs, _ => JoinedLocs };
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
            // Only red, green and blue become linear; alpha is a coverage and passes unchanged.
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
            // The lower sky takes the fog colour, so it meets distant fogged ground without a
            // seam.
            Vec3(s, SkyLocs.Ground, RaylibConvert.Linear(env.FogColor));
            Vec3(s, SkyLocs.SunDir, sunDir);
            Vec3(s, SkyLocs.SunColor, sunColor);
        }

        public void Release()
        {
            // A program that failed to compile holds the library's default shader, which
            // UnloadShader leaves alone. White is not unloaded either, because it is the library's
            // own texture.
            Raylib.UnloadShader(LitShader);
            Raylib.UnloadShader(InstancedShader);
            Raylib.UnloadShader(PlainInstancedShader);
            Raylib.UnloadShader(JoinedShader);
            Raylib.UnloadShader(DepthShader);
            Raylib.UnloadShader(DepthInstancedShader);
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
                // Frees the array only. UnloadMaterial would also unload the sky's shader, which
                // is already gone.
                Raylib.MemFree(_maps);
                _maps = null;
            }
        }

        private static void Vec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

        private static Shader Load(string vs, string fs, string name)
        {
            Shader s = Raylib.LoadShaderFromMemory(vs, fs);
            // On failure the library hands back its default shader, not an error, so comparing ids
            // is how it is noticed.
            if (s.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Error($"The {name} shader did not compile; drawing with the library's default shader.");
            }

            return s;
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
            // False asks for a texture and not a renderbuffer, since the lit shaders have to
            // sample the depth.
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            bool ok = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            // Filled in by hand because there is no colour texture (Id 0); BeginTextureMode still
            // takes the viewport's size from the Texture entry. It is set even for an incomplete
            // framebuffer, so that Release can free it.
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

    /// <summary>
    /// Uniform locations looked up once per program. A name a program lacks gives -1, and setting a
    /// value there does nothing, so one struct serves all four lit programs.
    /// </summary>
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

    /// <summary>
    /// The same for the sky's program. The names in the lookups must match the uniforms in the
    /// shader source, or the value is silently not set.
    /// </summary>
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
