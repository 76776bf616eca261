/*
 * Follows GPU copies of meshes and textures through scene switches. Start puts a CountingGpu
 * behind the RenderSystem. LoadAndDraw switches the scene, runs a frame, and asks the residency
 * for each part and texture on show, which uploads whatever has no copy yet. The tests then
 * compare the device's live handles and upload counts with what the scenes share, keep or drop.
 * The device itself fails a test when a handle is freed twice.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Rendering;

/// <summary>
/// Which GPU copies survive a scene switch, counted through a device that hands out numbered
/// handles. "Drawing" uploads what the active scene's active renderers show, as a frame does.
/// </summary>
public class GpuResidencyTests
{
    // Built per test (not static): parallel tests must not share copies.
    private readonly Mesh _shared = MeshBuilder.CreateBox(Vector3.One);
    /// <summary>
    /// Marked KeepUploaded in the constructor, so its copy has to outlive a switch to scene B,
    /// which does not show it.
    /// </summary>
    private readonly Mesh _kept = MeshBuilder.CreateSphere(1f, 8, 6);
    private readonly Mesh _onlyA = MeshBuilder.CreateBox(new Vector3(2f, 1f, 1f));
    /// <summary>
    /// Shown in A and present but inactive in B, which tests that hidden objects still hold on to
    /// their copies.
    /// </summary>
    private readonly Mesh _dialog = MeshBuilder.CreatePlane(1f, 1f, 1);
    private readonly Mesh _onlyB = MeshBuilder.CreateBox(new Vector3(1f, 3f, 1f));
    private readonly Texture _onlyATexture = TextureGenerator.SoftDot(8, 0.5f);
    private readonly Texture _sharedTexture = TextureGenerator.SoftDot(8, 0.25f);

    public GpuResidencyTests() => _kept.KeepUploaded = true;

    /// <summary>
    /// The lambdas use the fixture's own meshes, so loading a scene again makes new game objects
    /// around the same mesh objects. Copies can only be reused across loads because of that.
    /// </summary>
    private SceneCatalog Scenes() => new SceneCatalog()
        .Add("A", scene =>
        {
            Show("shared", _shared, _sharedTexture);
            Show("kept", _kept, null);
            Show("onlyA", _onlyA, _onlyATexture);
            Show("dialog", _dialog, null);
            return [1f];
        })
        .Add("B", scene =>
        {
            Show("shared", _shared, _sharedTexture);
            Show("onlyB", _onlyB, null);

            // A dialog waiting to be shown is the scene's even while hidden.
            Show("dialog", _dialog, null).GameObject.SetActive(false);
            return [1f];
        });

    /// <summary>
    /// A null texture still gives the renderer a material, which LoadAndDraw then passes over.
    /// </summary>
    private static MeshRenderer Show(string name, Mesh mesh, Texture? texture)
        => new GameObject(name).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Materials = [new Material { Texture = texture }];
        });

    /// <summary>
    /// Returns the device along with the renderer so a test can compare both sides' counts. The
    /// caller disposes the engine, which must free what is left.
    /// </summary>
    private static (Engine Engine, RenderSystem Render, CountingGpu Gpu) Start(SceneCatalog scenes)
    {
        var gpu = new CountingGpu();
        Engine engine = TestEngine.Create(scenes);
        var render = new RenderSystem(gpu);
        engine.AddSystem(render);
        return (engine, render, gpu);
    }

    private static void LoadAndDraw(Engine engine, RenderSystem render, string scene)
    {
        engine.Scenes.Load(scene);
        // One frame has to be enough to complete the switch, and the name check that follows
        // proves it before anything is uploaded for the wrong scene.
        engine.Frames(1);
        Assert.Equal(scene, engine.Scenes.Active.Name);
        foreach (Renderer r in engine.Scenes.FindComponents<Renderer>())
        {
            for (int i = 0; i < r.Mesh!.SubMeshCount; i++)
            {
                // Copies belong to sub-meshes, not to whole meshes, so each part is asked for
                // separately. A part that already has a copy adds no upload.
                render.Residency.MeshFor(r.Mesh.Part(i));
            }

            foreach (Material m in r.Materials)
            {
                if (m.Texture is not null)
                {
                    render.Residency.TextureFor(m.Texture);
                }
            }
        }
    }

    [Fact]
    public void A_switch_frees_what_the_old_scene_alone_used_and_keeps_what_the_new_one_uses_or_a_cache_keeps()
    {
        (Engine engine, RenderSystem render, CountingGpu gpu) = Start(Scenes());
        using (engine)
        {
            LoadAndDraw(engine, render, "A");
            // Shared, kept, onlyA and dialog make four meshes; the shared texture and A's own make
            // two.
            Assert.Equal(4, gpu.LiveMeshes);
            Assert.Equal(2, gpu.LiveTextures);

            LoadAndDraw(engine, render, "B");

            // Freed: onlyA and its texture. Kept: shared (drawn again), kept (cached), dialog (hidden in B); onlyB is new.
            Assert.Equal(4, gpu.LiveMeshes);
            Assert.Equal(1, gpu.LiveTextures);
            // Four uploads for A and one for onlyB. Any other sum would mean a mesh that stayed
            // had been sent again.
            Assert.Equal(5, gpu.MeshUploads);
            Assert.Null(_onlyA.Part(0).Copy);
            Assert.Null(_onlyATexture.Copy);
            Assert.NotNull(_shared.Part(0).Copy);
            Assert.NotNull(_kept.Part(0).Copy);
            Assert.NotNull(_dialog.Part(0).Copy);
            // The renderer's own totals must agree with the handles the device holds.
            Assert.Equal(gpu.LiveMeshes, render.UploadedMeshes);
            Assert.Equal(gpu.LiveTextures, render.UploadedTextures);
        }

        // Disposing the engine frees the remaining copies too, including the one marked
        // KeepUploaded.
        Assert.Equal(0, gpu.LiveMeshes);
        Assert.Equal(0, gpu.LiveTextures);
    }

    [Fact]
    public void Cycling_scenes_keeps_the_live_handles_flat_and_uploads_shared_meshes_once()
    {
        (Engine engine, RenderSystem render, CountingGpu gpu) = Start(Scenes());
        using (engine)
        {
            LoadAndDraw(engine, render, "A");
            // The baseline is taken after a first A and B, so each later cycle ends in the same
            // scene as the baseline and the counts can be compared directly.
            LoadAndDraw(engine, render, "B");
            (int meshes, int textures) = (gpu.LiveMeshes, gpu.LiveTextures);
            int uploadsPerCycle = 0;
            for (int cycle = 0; cycle < 25; cycle++)
            {
                int before = gpu.MeshUploads;
                LoadAndDraw(engine, render, "A");
                LoadAndDraw(engine, render, "B");
                Assert.Equal(meshes, gpu.LiveMeshes);
                Assert.Equal(textures, gpu.LiveTextures);
                // Holds the last cycle's figure only, once the pattern has had 25 rounds to
                // settle.
                uploadsPerCycle = gpu.MeshUploads - before;
            }

            // Only the two meshes each scene alone uses come and go.
            Assert.Equal(2, uploadsPerCycle);
            // One upload each over 26 visits to both scenes: shared because both use it, kept
            // because of its flag.
            Assert.Equal(1, gpu.UploadsOf(_shared.Part(0)));
            Assert.Equal(1, gpu.UploadsOf(_kept.Part(0)));
        }
    }

    [Fact]
    public void A_kept_mesh_its_cache_let_go_of_is_freed_at_the_next_switch()
    {
        var scenes = new SceneCatalog()
            .Add("Fresh", scene =>
            {
                // A cache made for this load only: the mesh dies with the scene.
                var mesh = MeshBuilder.CreateBox(Vector3.One);
                mesh.KeepUploaded = true;
                Show("fresh", mesh, null);
                return [1f];
            })
            .Add("Empty", scene => [1f]);
        (Engine engine, RenderSystem render, CountingGpu gpu) = Start(scenes);
        using (engine)
        {
            // Each load builds a new mesh and nothing outside the scene holds on to it, so six
            // flagged meshes pass through in turn.
            for (int i = 0; i < 6; i++)
            {
                LoadAndDraw(engine, render, "Fresh");
            }

            // The first Empty load drops the last Fresh scene, and only then can Collect reclaim
            // its mesh. The second load is the switch that has to free copies whose mesh is gone.
            // This works only if the renderer does not itself keep those meshes alive.
            LoadAndDraw(engine, render, "Empty");
            Collect();
            LoadAndDraw(engine, render, "Empty");
            Assert.Equal(0, gpu.LiveMeshes);
        }
    }

    [Fact]
    public void Disposing_a_mesh_frees_its_copy_and_drawing_it_again_uploads_again()
    {
        (Engine engine, RenderSystem render, CountingGpu gpu) = Start(Scenes());
        using (engine)
        {
            LoadAndDraw(engine, render, "A");
            _kept.Dispose();
            // Dispose frees the copy at once, without waiting for a switch and in spite of
            // KeepUploaded.
            Assert.Equal(3, gpu.LiveMeshes);
            // A disposed mesh can still be drawn: asking for its part again makes a second upload.
            render.Residency.MeshFor(_kept.Part(0));
            Assert.Equal(4, gpu.LiveMeshes);
            Assert.Equal(2, gpu.UploadsOf(_kept.Part(0)));
        }
    }

    [Fact]
    public void A_meshs_coarse_version_and_joined_parts_stay_and_go_with_it()
    {
        var b = new MeshBuilder { BuildsCoarse = true };
        b.InSubMesh(0).BevelledBox(Vector3.One, 0.1f);
        b.InSubMesh(1).Sphere(0.5f, 16, 10, new Vector3(0f, 1f, 0f));
        Mesh figure = b.Build("figure");
        var scenes = new SceneCatalog()
            .Add("Figure", scene =>
            {
                Show("figure", figure, null);
                return [1f];
            })
            .Add("Empty", scene => [1f]);
        // Six copies in all: two parts and their joined form, for both the full and the coarse
        // version.
        SubMesh[] copies = [figure.Part(0), figure.Part(1), figure.Joined!, figure.Coarse!.Part(0), figure.Coarse.Part(1), figure.Coarse.Joined!];
        (Engine engine, RenderSystem render, CountingGpu gpu) = Start(scenes);
        using (engine)
        {
            LoadAndDraw(engine, render, "Figure");
            foreach (SubMesh part in copies)
            {
                // LoadAndDraw asked only for the two plain parts, so this adds the other four.
                render.Residency.MeshFor(part);
            }

            // Loading the same scene again must neither free nor resend any of the six. Only the
            // full mesh sits on a renderer, so the others have to count as in use through it.
            LoadAndDraw(engine, render, "Figure");
            Assert.Equal(copies.Length, gpu.LiveMeshes);
            Assert.Equal(copies.Length, gpu.MeshUploads);

            LoadAndDraw(engine, render, "Empty");
            Assert.Equal(0, gpu.LiveMeshes);

            foreach (SubMesh part in copies)
            {
                // Uploaded again with no scene using them, so that Dispose alone is left to free
                // all six.
                render.Residency.MeshFor(part);
            }

            figure.Dispose();
            Assert.Equal(0, gpu.LiveMeshes);
        }
    }

    /// <summary>
    /// Kept out of line so the collection runs in a stack frame of its own. The first pass may only
    /// queue finalizers; waiting and collecting again reclaims what those objects still held.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Collect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    /// <summary>Hands out numbered handles and checks each is freed once.</summary>
    private sealed class CountingGpu : IGpuDevice
    {
        private readonly HashSet<uint> _meshes = new();
        private readonly HashSet<uint> _textures = new();
        /// <summary>
        /// Keyed weakly, so counting uploads does not keep a sub-mesh alive. An ordinary dictionary
        /// would stop the collected mesh test from working.
        /// </summary>
        private readonly ConditionalWeakTable<SubMesh, StrongBox<int>> _uploadsOf = new();
        /// <summary>
        /// Meshes and textures draw from one counter, so no number is handed out twice. It is
        /// raised before use, which makes the first handle 1.
        /// </summary>
        private uint _next;

        public int LiveMeshes => _meshes.Count;

        public int LiveTextures => _textures.Count;

        /// <summary>
        /// Grows with each upload and does not drop when a copy is freed, unlike LiveMeshes.
        /// </summary>
        public int MeshUploads { get; private set; }

        public int UploadsOf(SubMesh part) => _uploadsOf.TryGetValue(part, out StrongBox<int>? n) ? n.Value : 0;

        public Raylib_cs.Mesh UploadMesh(SubMesh part)
        {
            MeshUploads++;
            // The first upload of a part creates a box holding 0, which is then raised to 1.
            _uploadsOf.GetOrCreateValue(part).Value++;
            _meshes.Add(++_next);
            return new Raylib_cs.Mesh { VaoId = _next, TriangleCount = part.TriangleCount };
        }

        /// <summary>
        /// Remove returns false for a handle that is not live, so a second free fails at the moment
        /// it happens.
        /// </summary>
        public void FreeMesh(in Raylib_cs.Mesh mesh) => Assert.True(_meshes.Remove(mesh.VaoId), $"mesh handle {mesh.VaoId} freed twice or never made");

        public Raylib_cs.Texture2D UploadTexture(Texture texture)
        {
            _textures.Add(++_next);
            return new Raylib_cs.Texture2D { Id = _next, Width = texture.Width, Height = texture.Height };
        }

        /// <summary>
        /// Updating creates no handle; it only requires that the copy is still live.
        /// </summary>
        public void UpdateTexture(Texture texture, ref Raylib_cs.Texture2D copy) => Assert.Contains(copy.Id, _textures);

        public void FreeTexture(in Raylib_cs.Texture2D texture) => Assert.True(_textures.Remove(texture.Id), $"texture handle {texture.Id} freed twice or never made");
    }
}
