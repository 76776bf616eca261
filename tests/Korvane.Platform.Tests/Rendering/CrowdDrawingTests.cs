/*
 * Groups a crowd into batches and checks what each batch holds, without drawing. Each test makes
 * an engine and camera with Street, sets out renderers with Place, and runs one frame. It then
 * reads the renderers' own choice of detail, or calls BuildBatches with the camera's position and
 * reads FrameBatches. The frame comes first because visibility and the coarse choice are read as
 * its results. Per-member colours are looked up through the palette row carried in the instance
 * data.
 */
using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

/// <summary>
/// How a crowd sharing its part meshes is grouped for drawing, and which renderers draw their
/// coarse versions. Grouping is worked out headless (the draws themselves need a window).
/// </summary>
public class CrowdDrawingTests
{
    /// <summary>
    /// Two sub-meshes give two material slots. The upper box spans -0.3 to 0.3 in height and the
    /// lower one -1.1 to -0.3, so they meet. The 5 cm bevel is the detail the distance tests depend
    /// on.
    /// </summary>
    private static Mesh Figure(bool coarse = false)
    {
        var b = new MeshBuilder { BuildsCoarse = coarse };
        b.InSubMesh(0).BevelledBox(new Vector3(0.4f, 0.6f, 0.25f), 0.05f);
        b.InSubMesh(1).BevelledBox(new Vector3(0.2f, 0.8f, 0.2f), 0.05f, new Vector3(0f, -0.7f, 0f));
        return b.Build("figure");
    }

    /// <summary>
    /// The engine is made before the camera object, and the caller has to dispose it. The 60 degree
    /// view is a default that the distance theory overrides.
    /// </summary>
    private static (Engine Engine, RenderSystem Render, Camera Camera) Street()
    {
        Engine engine = TestEngine.Create();
        var cam = new GameObject("cam").AddComponent<Camera>(c => c.FieldOfView = 60f);
        return (engine, engine.GetSystem<RenderSystem>(), cam);
    }

    /// <summary>
    /// Materials are matched to sub-meshes by index, so their order must follow the slots Figure
    /// fills.
    /// </summary>
    private static MeshRenderer Place(Mesh mesh, Vector3 at, params Material[] materials)
    {
        var go = new GameObject("member");
        go.Transform.Position = at;
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Materials = materials;
        });
    }

    [Fact]
    public void A_crowd_in_many_outfits_draws_once_per_mesh_each_member_in_its_own_colours()
    {
        (Engine engine, RenderSystem render, Camera cam) = Street();
        using (engine)
        {
            Mesh figure = Figure();
            Material[][] outfits =
            [
                [new Material(Color.Red), new Material(Color.FromHex("#223344"))],
                [new Material(Color.Green), new Material(Color.White) { Unlit = true }],
                [new Material(Color.Blue), new Material(Color.Black) { EmissiveColor = Color.FromHex("#FF9A1F") }],
            ];
            var members = new List<MeshRenderer>();
            // Ten members wear each outfit. Z grows by one per member, so no two share a position,
            // and the lookup by position further down relies on that.
            for (int i = 0; i < 30; i++)
            {
                members.Add(Place(figure, new Vector3((i % 6) - 3f, 0f, 8f + i), outfits[i % 3]));
            }

            // A textured top keeps its own look; the plain trousers still join the crowd's part.
            var poster = new Material(Color.White) { Texture = TextureGenerator.SoftDot(8, 0.5f) };
            // The shared poster fills slot 0 of both figures, while their slot 1 materials differ.
            // That gives one batch of a single material and one of mixed colours, besides the
            // crowd's.
            Place(figure, new Vector3(0f, 0f, 12f), poster, outfits[0][1]);
            Place(figure, new Vector3(1f, 0f, 14f), poster, outfits[2][1]);

            engine.Frames(1);
            render.BuildBatches(cam.Transform.Position);
            IReadOnlyList<RenderSystem.Batch> batches = render.FrameBatches;
            // One joined batch of 30, one for the textured part 0 and one for the plain part 1.
            Assert.Equal(3, batches.Count);

            RenderSystem.Batch crowd = batches.Single(b => b.Joined);
            Assert.Same(figure.Joined, crowd.Part);
            Assert.Equal(30, crowd.Count);
            for (int i = 0; i < crowd.Count; i++)
            {
                // Each member's row holds its outfit: base colours, emissive colours, lighting switches.
                InstanceData instance = crowd.Instances[i];
                // The instance matrix holds Z with its sign turned, so it is negated to compare
                // with the transform. Single then fails if a member is missing or drawn from the
                // wrong place.
                Vector3 at = new Vector3(instance.Model.M41, instance.Model.M42, -instance.Model.M43);
                MeshRenderer member = members.Single(m => Vector3.Distance(m.Transform.Position, at) < 1e-4f);
                // Emissive.W carries the palette row in a joined batch. Each part takes two texels
                // of that row, base colour then emissive, so part 1 reads texels 2 and 3.
                int row = (int)instance.Emissive.W;
                for (int part = 0; part < 2; part++)
                {
                    Material m = member.Materials[part];
                    Assert.Equal(m.LinearBase, render.Palette.Texel(row, part * 2));
                    Vector4 e = render.Palette.Texel(row, (part * 2) + 1);
                    // The W of the emissive texel is the lighting switch: 1 for the unlit white
                    // trousers, 0 for lit materials.
                    Assert.Equal(m.LinearEmissive with { W = m.Unlit ? 1f : 0f }, e);
                }
            }

            RenderSystem.Batch textured = batches.Single(b => b.Part == figure.Part(0));
            Assert.Equal(2, textured.Count);
            Assert.Same(poster, textured.First);
            // Both instances use the very same material object, so the batch needs no colours of
            // its own per instance.
            Assert.False(textured.Mixed);
            RenderSystem.Batch trousers = batches.Single(b => b.Part == figure.Part(1));
            Assert.Equal(2, trousers.Count);
            Assert.True(trousers.Mixed);
            // Sorting makes the check independent of instance order: the glowing material has the
            // larger red emissive, and the black one the smaller red base. Take(2) reads no
            // further than the batch's Count.
            Assert.Equal([outfits[2][1].LinearEmissive, outfits[0][1].LinearEmissive], trousers.Instances.Take(2).Select(x => x.Emissive).OrderByDescending(c => c.X));
            Assert.Equal([outfits[2][1].LinearBase, outfits[0][1].LinearBase], trousers.Instances.Take(2).Select(x => x.Color).OrderBy(c => c.X));
        }
    }

    [Fact]
    public void A_hundred_members_draw_in_as_many_batches_as_ten()
    {
        (Engine engine, RenderSystem render, Camera cam) = Street();
        using (engine)
        {
            Mesh figure = Figure();
            Mesh other = Figure();
            // Members pile up in the same scene, so the second call adds 90 to the 10 already
            // there and counts batches for 100.
            int BatchesFor(int members)
            {
                for (int i = 0; i < members; i++)
                {
                    // The two meshes are equal in shape but are separate objects, so two batches
                    // is the least to expect.
                    Mesh mesh = i % 2 == 0 ? figure : other;
                    // Each member gets new material objects and most colours differ, so a grouping
                    // that split by material would show up as extra batches.
                    Place(mesh, new Vector3((i % 10) - 5f, 0f, 10f + (i / 10)), new Material(new Color(i / 100f, 0.5f, 0.5f)), new Material(Color.White));
                }

                engine.Frames(1);
                render.BuildBatches(cam.Transform.Position);
                return render.FrameBatches.Count;
            }

            Assert.Equal(2, BatchesFor(10));
            Assert.Equal(2, BatchesFor(90));
        }
    }

    /// <summary>
    /// A null scale leaves ScalePin unset. Starting from a pixel and a half at 20 m, 45 m gives 1.5
    /// × 20 / 45, about 0.7 pixel, which is coarse. Narrowing the view to 20 degrees enlarges that
    /// about 3.3 times to over two pixels, and halving the picture at 20 m brings it to about 0.75.
    /// </summary>
    public static TheoryData<float, float, float?, bool> Distances => new()
    {
        // distance to the box, field of view, pinned scale, drawn coarse
        { 20f, 60f, null, false }, // a 5 cm bevel covers about a pixel and a half at 20 m
        { 45f, 60f, null, true },
        { 45f, 20f, null, false }, // zoomed in, it shows again
        { 20f, 60f, 0.5f, true },  // on a picture half the size it does not
        { 1f, 60f, null, false },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void A_renderer_draws_its_coarse_version_once_what_it_lacks_covers_under_a_pixel(float distance, float fov, float? scale, bool coarse)
    {
        (Engine engine, RenderSystem render, Camera cam) = Street();
        using (engine)
        {
            cam.FieldOfView = fov;
            render.ScalePin = scale;
            Mesh figure = Figure(coarse: true);
            // It starts at the origin and is then moved by the box's own depth: Min.Z is -0.125,
            // so a distance of 20 puts the centre at 20.125 and the near face at 20.
            MeshRenderer member = Place(figure, Vector3.Zero, new Material(Color.Red), new Material(Color.Blue));

            // Its box's nearest face at the distance asked, straight ahead.
            member.Transform.Position = new Vector3(0f, 0f, distance - figure.Bounds.Min.Z);
            engine.Frames(1);
            // Checked first so that the coarse choice is read from a renderer the camera really
            // sees.
            Assert.True(member.IsVisible);
            Assert.Equal(coarse, member.DrawsCoarse);
            render.BuildBatches(cam.Transform.Position);
            Assert.Same(coarse ? figure.Coarse!.Joined : figure.Joined, render.FrameBatches.Single().Part);
        }
    }

    [Fact]
    public void A_scaled_model_keeps_its_detail_farther()
    {
        (Engine engine, RenderSystem render, Camera cam) = Street();
        using (engine)
        {
            Mesh figure = Figure(coarse: true);
            // Both stand equally far from the camera, two metres to either side, so size alone
            // decides between them.
            MeshRenderer small = Place(figure, new Vector3(-2f, 0f, 40f), new Material(Color.Red));
            MeshRenderer big = Place(figure, new Vector3(2f, 0f, 40f), new Material(Color.Red));
            // Three times the size turns the 5 cm bevel into 15 cm: about 0.75 pixel at 40 m
            // becomes over two.
            big.Transform.LocalScale = new Vector3(3f);
            // With a turn of 30 degrees the matrix diagonal no longer reads 3 (3 × cos 30 is about
            // 2.6), so the scale has to be found in a way that survives rotation.
            big.Transform.Rotation = Orientation.Euler(0f, 30f, 0f);
            engine.Frames(1);
            Assert.True(small.DrawsCoarse);
            Assert.False(big.DrawsCoarse);
        }
    }
}
