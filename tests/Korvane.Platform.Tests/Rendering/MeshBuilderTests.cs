/*
 * Checks the geometry MeshBuilder produces, on the CPU alone and with no engine. A theory builds
 * each named shape through Make and walks its triangles, testing normals, winding and size.
 * AssertOutward repeats the direction checks for mirrored boxes. The remaining tests cover
 * merging, tiled texture coordinates, and the optional second set of coordinates.
 */
using System.Numerics;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Triangles counted by hand. A bevelled box has 6 faces and 12 edge strips of two triangles
    /// each, plus 8 corners, so 44. The sphere has 16 at each pole and 8 bands of 16 quads between.
    /// The plane has 3 × 3 cells of two. The capsule's 0 means its count is not checked.
    /// </summary>
    public static TheoryData<string, int, Vector3> Shapes => new()
    {
        // name, triangles, bounds size
        { "box", 12, new Vector3(2f, 1f, 3f) },
        { "bevelled box", 44, new Vector3(2f, 1f, 3f) },
        { "cylinder", 12 * 4, new Vector3(2f, 3f, 2f) },
        { "cone", 12 * 2, new Vector3(2f, 3f, 2f) },
        { "sphere", (16 * 2) + (16 * 2 * 8), new Vector3(2f, 2f, 2f) },
        { "capsule", 0, new Vector3(2f, 4f, 2f) },
        { "plane", 2 * 9, new Vector3(4f, 0f, 6f) },
        { "extrusion", (5 * 2) + (3 * 2), new Vector3(2f, 2f, 0.5f) },
    };

    /// <summary>
    /// The names must match those in Shapes, since an unknown one throws. Radius 1 and height 3
    /// have to give bounds of 2 × 3 × 2, and the capsule's 4 is its whole height, caps included.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.CreateBox(new Vector3(2f, 1f, 3f)),
        "bevelled box" => MeshBuilder.CreateBevelledBox(new Vector3(2f, 1f, 3f), 0.2f),
        "cylinder" => MeshBuilder.CreateCylinder(1f, 3f, 12),
        "cone" => MeshBuilder.CreateCone(1f, 3f, 12),
        "sphere" => MeshBuilder.CreateSphere(1f, 16, 10),
        "capsule" => MeshBuilder.CreateCapsule(1f, 4f, 12),
        "plane" => MeshBuilder.CreatePlane(4f, 6f, 3),
        // A house-shaped pentagon: one reflex-free outline, ear clipping gives three triangles per cap.
        "extrusion" => MeshBuilder.CreateExtrusion([new(-1f, -1f), new(1f, -1f), new(1f, 0.5f), new(0f, 1f), new(-1f, 0.5f)], 0.5f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_has_unit_face_normals_that_agree_with_its_winding_and_point_outwards(string name, int triangles, Vector3 size)
    {
        Mesh mesh = Make(name);
        ReadOnlySpan<Vector3> p = mesh.GetPositions();
        ReadOnlySpan<Vector3> n = mesh.GetNormals();
        ReadOnlySpan<int> idx = mesh.GetIndices();
        Assert.Equal(0, idx.Length % 3);
        if (triangles > 0)
        {
            Assert.Equal(triangles, mesh.TriangleCount);
        }

        // Faces share corners, never across an edge between faces (the low-poly look).
        Assert.True(p.Length < idx.Length, $"{name}: no vertex is shared");
        Vector3 center = mesh.Bounds.Center;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]];
            Vector3 b = p[idx[t + 1]];
            Vector3 c = p[idx[t + 2]];
            // The corner order gives the direction, so this is the normal the winding implies. A
            // triangle without area would give NaN and fail the comparisons below.
            Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
            {
                Vector3 normal = n[idx[t + k]];
                Assert.Equal(1f, normal.Length(), 3);
                // Within about 2.6 degrees at each corner, which also holds spheres and capsules
                // to flat faces with no smoothed normals.
                Assert.True(Vector3.Dot(face, normal) > 0.999f, $"{name}: triangle {t / 3} normal disagrees with its winding");
            }

            if (name != "plane")
            {
                // Every shape here is convex or star-shaped about its centre (the plane is flat and faces up).
                Vector3 centroid = (a + b + c) / 3f;
                // The direction from the middle of the shape to the middle of the triangle must
                // lie on the side the face points to.
                Assert.True(Vector3.Dot(face, centroid - center) > 0f, $"{name}: triangle {t / 3} faces inwards");
            }
            else
            {
                Assert.Equal(Vector3.UnitY, face);
            }
        }

        // Round shapes reach their full width only when ring corners lie on both axes. The 12 and
        // 16 segments used here divide by four and allow that; ten segments would fall short on
        // one axis.
        Assert.Equal(size.X, mesh.Bounds.Size.X, 3);
        Assert.Equal(size.Y, mesh.Bounds.Size.Y, 3);
        Assert.Equal(size.Z, mesh.Bounds.Size.Z, 3);
    }

    [Fact]
    public void Shapes_placed_with_a_transform_land_there_and_a_mirroring_transform_keeps_faces_outward()
    {
        var b = new MeshBuilder();
        // A negative scale on one axis turns the winding inside out, so the builder has to reverse
        // the corner order to keep faces outward.
        b.At(new Vector3(10f, 0f, 0f), scale: new Vector3(-1f, 1f, 1f));
        b.Box(Vector3.One);
        Mesh mesh = b.Build();
        // The box is symmetric, so mirroring leaves its centre where the position put it.
        Assert.Equal(new Vector3(10f, 0f, 0f), mesh.Bounds.Center);
        AssertOutward(mesh);

        // Merged mirrored, the same holds, normals included.
        Mesh merged = new MeshBuilder().Merge(MeshBuilder.CreateBox(Vector3.One), Matrix4x4.CreateScale(-1f, 2f, 1f)).Build();
        AssertOutward(merged);
    }

    /// <summary>
    /// Looks at the first corner's normal of each triangle, and suits shapes such as boxes where
    /// outward means away from the centre of the bounds.
    /// </summary>
    private static void AssertOutward(Mesh mesh)
    {
        ReadOnlySpan<Vector3> p = mesh.GetPositions();
        ReadOnlySpan<Vector3> n = mesh.GetNormals();
        ReadOnlySpan<int> idx = mesh.GetIndices();
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]];
            Vector3 face = Vector3.Normalize(Vector3.Cross(p[idx[t + 1]] - a, p[idx[t + 2]] - a));
            Vector3 centroid = (a + p[idx[t + 1]] + p[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - mesh.Bounds.Center) > 0f);
            Assert.True(Vector3.Dot(face, n[idx[t]]) > 0.999f);
        }
    }

    [Fact]
    public void Merging_keeps_parts_in_their_material_slots_and_carries_vertex_colours()
    {
        // Colour and slot apply to the shapes added after them, so the box is red in slot 0 and
        // the sphere blue in slot 1.
        var part = new MeshBuilder().WithColor(Color.Red).Box(Vector3.One).InSubMesh(1).WithColor(Color.Blue).Sphere(0.5f, 8, 4).Build();
        var b = new MeshBuilder();
        b.Merge(part, Matrix4x4.CreateTranslation(0f, 2f, 0f));
        b.Merge(part, Matrix4x4.CreateTranslation(0f, -2f, 0f));
        Mesh merged = b.Build();
        Assert.Equal(2, merged.SubMeshCount);
        // Two merges of the same part double each slot's size. If merging moved shapes between
        // slots, these counts and the colours below would not match.
        Assert.Equal(part.GetPositions(0).Length * 2, merged.GetPositions(0).Length);
        Assert.Equal(part.GetIndices(1).Length * 2, merged.GetIndices(1).Length);
        Assert.All(merged.GetColors(0).ToArray(), c => Assert.Equal(Color.Red.ToRgba32(), c));
        Assert.All(merged.GetColors(1).ToArray(), c => Assert.Equal(Color.Blue.ToRgba32(), c));
        // Both shapes reach 0.5 above and below their centre, so copies at 2 and -2 span from -2.5
        // to 2.5.
        Assert.Equal(5f, merged.Bounds.Size.Y, 3);
    }

    [Fact]
    public void Tiled_uvs_repeat_once_per_tile_size_along_a_face()
    {
        var b = new MeshBuilder { UvTileSize = 2f };
        b.Box(new Vector3(8f, 8f, 8f));
        Mesh mesh = b.Build();
        float minU = float.MaxValue;
        float maxU = float.MinValue;
        foreach (var uv in mesh.GetUVs())
        {
            minU = MathF.Min(minU, uv.X);
            maxU = MathF.Max(maxU, uv.X);
        }

        // A face of 8 with tiles of 2 repeats 4 times. The range is taken over all six faces
        // together, so they must also cover the same stretch of U.
        Assert.Equal(4f, maxU - minU, 3);
    }

    [Fact]
    public void Second_uvs_exist_only_from_the_first_shape_that_sets_them_and_survive_a_merge()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.One);
        Assert.Empty(b.Build().GetUv2s().ToArray());

        // The value applies to shapes added while it is set, so it goes in after the box and is
        // cleared after the plane. The builder carries on from its first Build.
        b.Uv2 = new Vector2(0.25f, 0.5f);
        b.Plane(1f, 1f, 1, new Vector3(0f, 2f, 0f));
        b.Uv2 = null;
        Mesh mesh = b.Build();
        ReadOnlySpan<Vector2> uv2 = mesh.GetUv2s();
        // Once one shape has second coordinates, each vertex needs an entry, or the array would no
        // longer line up with the positions.
        Assert.Equal(mesh.GetPositions().Length, uv2.Length);
        // Height tells the shapes apart: the box ends at 0.5 and the plane lies at 2.
        for (int i = 0; i < uv2.Length; i++)
        {
            // The box before gets zeros; the plane carries its cell.
            Assert.Equal(mesh.GetPositions()[i].Y > 1f ? new Vector2(0.25f, 0.5f) : Vector2.Zero, uv2[i]);
        }

        Mesh merged = new MeshBuilder().Merge(mesh, Matrix4x4.CreateTranslation(5f, 0f, 0f)).Build();
        // Compared in order, so a merge must keep the vertex order as well as the values.
        Assert.Equal(uv2.ToArray(), merged.GetUv2s().ToArray());
    }
}
