/*
 * Checks the two extra versions a mesh can carry: a coarse one with small features dropped, and a
 * joined one that puts all its parts into a single submesh. Figure builds the shared sample, whose
 * bevel, round head and studs each give the coarse build something to simplify. A builder must be
 * told to build the coarse version before its first shape, and the coarse mesh must keep the same
 * number of parts as the full one.
 */
using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public class CoarseMeshTests
{
    /// <summary>A small figure: a bevelled body (slot 0), a round head (slot 1), two studs for eyes (slot 2).</summary>
    private static Mesh Figure(float scale = 1f)
    {
        var b = new MeshBuilder { BuildsCoarse = true };
        b.At(Vector3.Zero, scale: new Vector3(scale));
        b.InSubMesh(0).BevelledBox(new Vector3(0.4f, 0.6f, 0.25f), 0.05f);
        b.InSubMesh(1).Cylinder(0.15f, 0.3f, 16, new Vector3(0f, 0.5f, 0f));
        b.InSubMesh(2).Box(new Vector3(0.04f, 0.04f, 0.02f), new Vector3(-0.06f, 0.55f, 0.15f));
        // InSubMesh stays in force until it is called again, so this second stud also goes into
        // slot 2.
        b.Box(new Vector3(0.04f, 0.04f, 0.02f), new Vector3(0.06f, 0.55f, 0.15f));
        return b.Build("figure");
    }

    [Fact]
    public void The_coarse_version_keeps_every_part_and_the_outline_in_far_fewer_triangles()
    {
        Mesh full = Figure();
        Mesh coarse = full.Coarse!;
        Assert.NotNull(coarse);
        Assert.Equal(full.SubMeshCount, coarse.SubMeshCount);
        Assert.Equal(12, coarse.GetIndices(0).Length / 3); // the bevelled body is a plain box
        // Halving 16 facets leaves 8, each with two side triangles and one in each cap, 32 in all.
        Assert.Equal(8 * 4, coarse.GetIndices(1).Length / 3); // the head at half its facets
        // The slot stays although it is empty, so part numbers mean the same in both versions.
        Assert.Equal(0, coarse.GetIndices(2).Length); // studs thinner than the least feature go
        Assert.True(coarse.TriangleCount * 2 < full.TriangleCount, $"{coarse.TriangleCount} of {full.TriangleCount}");
        Assert.Equal(full.Bounds.Size.X, coarse.Bounds.Size.X, 3);
        Assert.Equal(full.Bounds.Size.Y, coarse.Bounds.Size.Y, 3);
        Assert.Null(coarse.Coarse);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Its_detail_is_the_largest_feature_it_lacks_in_the_meshs_own_units(float scale)
    {
        // The bevel (5 cm) outweighs the studs (4 cm) and the head's facets (under a centimetre).
        Assert.Equal(0.05f * scale, Figure(scale).CoarseDetail, 4);
    }

    [Fact]
    public void A_mesh_with_nothing_to_drop_has_no_coarse_version_and_one_built_without_asking_neither()
    {
        var plain = new MeshBuilder { BuildsCoarse = true };
        plain.Box(Vector3.One).Box(new Vector3(2f, 0.5f, 0.5f), new Vector3(0f, 1f, 0f));
        Assert.Null(plain.Build("boxes").Coarse);
        // This box does have a bevel to drop, so the null comes from not asking for a coarse
        // version.
        Assert.Null(MeshBuilder.CreateBevelledBox(Vector3.One, 0.1f).Coarse);
    }

    [Fact]
    public void A_merged_mesh_brings_its_coarse_version_and_detail_into_the_coarse_build()
    {
        Mesh figure = Figure();
        var b = new MeshBuilder { BuildsCoarse = true };
        b.At(new Vector3(1f, 0f, 0f), scale: new Vector3(2f));
        b.Merge(figure, Matrix4x4.Identity);
        Mesh merged = b.Build("two figures");
        Assert.Equal(figure.Coarse!.TriangleCount, merged.Coarse!.TriangleCount);
        // The merge matrix is the identity, so the factor of 2 comes from the builder's own scale:
        // 0.05 becomes 0.1.
        Assert.Equal(figure.CoarseDetail * 2f, merged.CoarseDetail, 4);
    }

    [Fact]
    public void Asking_for_a_coarse_version_after_the_first_shape_is_refused()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.One);
        Assert.Throws<InvalidOperationException>(() => b.BuildsCoarse = true);
    }

    [Fact]
    public void A_coarse_version_must_have_the_same_parts()
    {
        Mesh figure = Figure();
        Assert.Throws<ArgumentException>(() => figure.SetCoarse(MeshBuilder.CreateBox(Vector3.One), 0.1f));
        // The part count matches here, so a check on the count alone would not refuse it.
        Assert.Throws<ArgumentException>(() => figure.SetCoarse(figure, 0.1f));
    }

    [Fact]
    public void Joined_parts_hold_every_drawn_part_each_vertex_naming_its_own()
    {
        Mesh figure = Figure();
        SubMesh joined = figure.Joined!;
        int vertices = 0;
        int triangles = 0;
        for (int part = 0; part < figure.SubMeshCount; part++)
        {
            ReadOnlySpan<Vector3> positions = figure.GetPositions(part);
            ReadOnlySpan<int> indices = figure.GetIndices(part);
            for (int t = 0; t < indices.Length; t++)
            {
                // The same corner, at the same place, tagged with its part.
                int j = joined.Indices[(triangles * 3) + t];
                Assert.Equal(positions[indices[t]], joined.Positions[j]);
                Assert.Equal(figure.GetNormals(part)[indices[t]], joined.Normals[j]);
                Assert.Equal(new Vector2(part, 0f), joined.Uv2s![j]);
            }

            vertices += positions.Length;
            triangles += indices.Length / 3;
        }

        // Vertices add up exactly, so none are shared or welded between parts.
        Assert.Equal(vertices, joined.Positions.Length);
        Assert.Equal(triangles, joined.TriangleCount);
        // Asking again returns the same object, so the join is not rebuilt on each read.
        Assert.Same(joined, figure.Joined);
    }

    [Fact]
    public void A_mesh_of_one_part_has_nothing_to_join_and_keeping_a_mesh_keeps_its_other_versions()
    {
        Assert.Null(MeshBuilder.CreateBox(Vector3.One).Joined);
        Mesh figure = Figure();
        // This reads the joined version before the flag is set, while the coarse mesh's joined
        // version is first read after it. The flag has to reach both.
        _ = figure.Joined;
        figure.KeepUploaded = true;
        Assert.True(figure.Coarse!.KeepUploaded);
        Assert.True(figure.Joined!.KeepUploaded);
        Assert.True(figure.Coarse.Joined!.KeepUploaded);
    }
}
