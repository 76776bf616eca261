using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Builds flat-shaded meshes in code. Shapes are added at the builder's current
/// <see cref="Transform"/> (see <see cref="At"/>), in its current <see cref="Color"/> (vertex colour)
/// and into its current <see cref="SubMesh"/> (material slot); <see cref="Build"/> makes the mesh.
/// Every triangle is wound so that Cross(b - a, c - a) points out of the shape; its three vertices
/// carry that face normal. With <see cref="BuildsCoarse"/> it builds a coarse version alongside.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>A shape thinner than this in two of its three sizes is left out of the coarse version.</summary>
    public const float CoarseMinFeature = 0.08f;

    /// <summary>Round shapes keep at least this many facets around in the coarse version.</summary>
    private const int CoarseMinSegments = 6;

    private readonly List<Part> _parts = new() { new Part() };
    private int _subMesh;
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Color _color = Color.White;
    private float _uvTileSize;
    private Vector2? _uv2;

    // The coarse version is built by a twin that takes the same placements with simpler shapes.
    private MeshBuilder? _coarse;
    private float _coarseDetail;

    /// <summary>Local-to-mesh placement of the next shapes (row-vector convention).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _coarse?.Transform = value;
        }
    }

    /// <summary>Vertex colour of the next shapes (multiplied with the material's colour).</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            _coarse?.Color = value;
        }
    }

    /// <summary>Metres per texture repeat; 0 stretches the texture once over each face of a shape.</summary>
    public float UvTileSize
    {
        get => _uvTileSize;
        set
        {
            _uvTileSize = value;
            _coarse?.UvTileSize = value;
        }
    }

    /// <summary>
    /// Second texture coordinates of the next shapes, or none. Materials that tile one cell of an
    /// atlas (<see cref="Material.AtlasCellSize"/>) read the cell's corner here.
    /// </summary>
    public Vector2? Uv2
    {
        get => _uv2;
        set
        {
            _uv2 = value;
            _coarse?.Uv2 = value;
        }
    }

    /// <summary>The part (material slot) the next shapes go into.</summary>
    public int SubMesh
    {
        get => _subMesh;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_parts.Count <= value)
            {
                _parts.Add(new Part());
            }

            _subMesh = value;
            _coarse?.SubMesh = value;
        }
    }

    /// <summary>
    /// Also build the mesh's <see cref="Mesh.Coarse"/> version: the same placements and parts, with
    /// boxes for bevelled boxes, round shapes at half their facets (at least six around), and
    /// shapes thinner than <see cref="CoarseMinFeature"/> in two sizes left out. <see cref="Build"/>
    /// attaches it when it saves triangles, with the largest feature it lacks as
    /// <see cref="Mesh.CoarseDetail"/>. Set it before adding shapes.
    /// </summary>
    public bool BuildsCoarse
    {
        get => _coarse is not null;
        set
        {
            if (value == BuildsCoarse)
            {
                return;
            }

            if (VertexCount > 0)
            {
                throw new InvalidOperationException("Choose whether a builder makes a coarse version before adding shapes.");
            }

            _coarse = value ? new MeshBuilder { _transform = _transform, _color = _color, _uvTileSize = _uvTileSize, _uv2 = _uv2 } : null;
            _coarse?.SubMesh = _subMesh;
            _coarseDetail = 0f;
        }
    }

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var p in _parts)
            {
                n += p.Positions.Count;
            }

            return n;
        }
    }

    /// <summary>Places the next shapes.</summary>
    public MeshBuilder At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        Transform = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder WithColor(Color color)
    {
        Color = color;
        return this;
    }

    public MeshBuilder InSubMesh(int index)
    {
        SubMesh = index;
        return this;
    }

    // ---- shapes ----

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 size, Vector3 center = default)
    {
        if (_coarse is not null && !LeftOutOfCoarse(size))
        {
            _coarse.Box(size, center);
        }

        Vector3 h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            c[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        }

        ConvexQuad(c[1], c[3], c[7], c[5], center, center, size); // +X
        ConvexQuad(c[0], c[4], c[6], c[2], center, center, size); // -X
        ConvexQuad(c[2], c[6], c[7], c[3], center, center, size); // +Y
        ConvexQuad(c[0], c[1], c[5], c[4], center, center, size); // -Y
        ConvexQuad(c[4], c[5], c[7], c[6], center, center, size); // +Z
        ConvexQuad(c[0], c[2], c[3], c[1], center, center, size); // -Z
        return this;
    }

    /// <summary>A box whose edges and corners are cut off by <paramref name="bevel"/> metres.</summary>
    public MeshBuilder BevelledBox(Vector3 size, float bevel, Vector3 center = default)
    {
        Vector3 h = size * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f);
        if (b <= 0f)
        {
            return Box(size, center);
        }

        if (_coarse is not null && !LeftOutOfCoarse(size))
        {
            _coarse.Box(size, center);
            CoarseLacks(b);
        }

        Vector3 i = h - new Vector3(b);
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // Face: the inner rectangle pushed out to the full half-size on this axis.
                int u = (axis + 1) % 3;
                int v = (axis + 2) % 3;
                Vector3 a = Compose(axis, sign * h[axis], u, -i[u], v, -i[v]);
                Vector3 bb = Compose(axis, sign * h[axis], u, i[u], v, -i[v]);
                Vector3 cc = Compose(axis, sign * h[axis], u, i[u], v, i[v]);
                Vector3 d = Compose(axis, sign * h[axis], u, -i[u], v, i[v]);
                ConvexQuad(center + a, center + bb, center + cc, center + d, center, center, size);
            }
        }

        // Edge strips between each pair of axes, along the third.
        for (int along = 0; along < 3; along++)
        {
            int p = (along + 1) % 3;
            int q = (along + 2) % 3;
            for (int sp = -1; sp <= 1; sp += 2)
            {
                for (int sq = -1; sq <= 1; sq += 2)
                {
                    Vector3 a = Compose(along, -i[along], p, sp * h[p], q, sq * i[q]);
                    Vector3 bb = Compose(along, i[along], p, sp * h[p], q, sq * i[q]);
                    Vector3 cc = Compose(along, i[along], p, sp * i[p], q, sq * h[q]);
                    Vector3 d = Compose(along, -i[along], p, sp * i[p], q, sq * h[q]);
                    ConvexQuad(center + a, center + bb, center + cc, center + d, center, center, size);
                }
            }
        }

        for (int k = 0; k < 8; k++)
        {
            var s = new Vector3((k & 1) != 0 ? 1 : -1, (k & 2) != 0 ? 1 : -1, (k & 4) != 0 ? 1 : -1);
            ConvexTriangle(
                center + (s * new Vector3(h.X, i.Y, i.Z)),
                center + (s * new Vector3(i.X, h.Y, i.Z)),
                center + (s * new Vector3(i.X, i.Y, h.Z)),
                center,
                center,
                size);
        }

        return this;
    }

    /// <summary>A cylinder standing on the Y axis, centred on <paramref name="center"/>.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments = 12, Vector3 center = default)
        => Frustum(radius, radius, height, segments, center);

    /// <summary>A cone (or, with a top radius, a truncated cone) standing on the Y axis.</summary>
    public MeshBuilder Cone(float radius, float height, int segments = 12, Vector3 center = default, float topRadius = 0f)
        => Frustum(radius, topRadius, height, segments, center);

    /// <summary>A faceted sphere.</summary>
    public MeshBuilder Sphere(float radius, int segments = 16, int rings = 10, Vector3 center = default)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        if (_coarse is not null && !LeftOutOfCoarse(new Vector3(radius * 2f)))
        {
            int s2 = CoarseSegments(segments);
            int r2 = Math.Min(rings, Math.Max(3, rings / 2));
            _coarse.Sphere(radius, s2, r2, center);
            CoarseLacks(MathF.Max(FacetGap(radius, segments, s2), FacetGap(radius, rings * 2, r2 * 2)));
        }

        var size = new Vector3(radius * 2f);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings;
            float t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float p0 = 2f * MathF.PI * s / segments;
                float p1 = 2f * MathF.PI * (s + 1) / segments;
                Vector3 a = center + (SpherePoint(t0, p0) * radius);
                Vector3 b = center + (SpherePoint(t0, p1) * radius);
                Vector3 c = center + (SpherePoint(t1, p1) * radius);
                Vector3 d = center + (SpherePoint(t1, p0) * radius);
                if (r == 0)
                {
                    ConvexTriangle(a, c, d, center, center, size);
                }
                else if (r == rings - 1)
                {
                    ConvexTriangle(a, b, c, center, center, size);
                }
                else
                {
                    ConvexQuad(a, b, c, d, center, center, size);
                }
            }
        }

        return this;
    }

    /// <summary>A capsule on the Y axis: <paramref name="height"/> is the full length, end caps included.</summary>
    public MeshBuilder Capsule(float radius, float height, int segments = 12, int capRings = 4, Vector3 center = default)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        if (_coarse is not null && !LeftOutOfCoarse(new Vector3(radius * 2f, MathF.Max(height, radius * 2f), radius * 2f)))
        {
            int s2 = CoarseSegments(segments);
            int c2 = Math.Max(1, capRings / 2);
            _coarse.Capsule(radius, height, s2, c2, center);
            CoarseLacks(MathF.Max(FacetGap(radius, segments, s2), FacetGap(radius, capRings * 4, c2 * 4)));
        }

        float half = MathF.Max(0f, (height * 0.5f) - radius);
        var size = new Vector3(radius * 2f, MathF.Max(height, radius * 2f), radius * 2f);
        int rings = capRings * 2;
        for (int r = 0; r < rings; r++)
        {
            // Upper cap for the first half of the rings, lower cap after; the band between is the body.
            float t0 = MathF.PI * r / rings;
            float t1 = MathF.PI * (r + 1) / rings;
            float y0 = r < capRings ? half : -half;
            float y1 = r + 1 <= capRings ? half : -half;
            for (int s = 0; s < segments; s++)
            {
                float p0 = 2f * MathF.PI * s / segments;
                float p1 = 2f * MathF.PI * (s + 1) / segments;
                Vector3 a = center + (SpherePoint(t0, p0) * radius) + new Vector3(0, y0, 0);
                Vector3 b = center + (SpherePoint(t0, p1) * radius) + new Vector3(0, y0, 0);
                Vector3 c = center + (SpherePoint(t1, p1) * radius) + new Vector3(0, y1, 0);
                Vector3 d = center + (SpherePoint(t1, p0) * radius) + new Vector3(0, y1, 0);
                Vector3 inside = center + new Vector3(0, r < capRings ? half : -half, 0);
                if (r == 0)
                {
                    ConvexTriangle(a, c, d, inside, center, size);
                }
                else if (r == rings - 1)
                {
                    ConvexTriangle(a, b, c, inside, center, size);
                }
                else
                {
                    ConvexQuad(a, b, c, d, inside, center, size);
                }

                if (r == capRings - 1 && half > 0f)
                {
                    // The straight body between the caps.
                    Vector3 e = center + (SpherePoint(t1, p1) * radius) + new Vector3(0, -half, 0);
                    Vector3 f = center + (SpherePoint(t1, p0) * radius) + new Vector3(0, -half, 0);
                    Vector3 g = center + (SpherePoint(t1, p0) * radius) + new Vector3(0, half, 0);
                    Vector3 k = center + (SpherePoint(t1, p1) * radius) + new Vector3(0, half, 0);
                    ConvexQuad(g, k, e, f, center, center, size);
                }
            }
        }

        return this;
    }

    /// <summary>A flat rectangle facing up (+Y), split into <paramref name="subdivisions"/>² quads.</summary>
    public MeshBuilder Plane(float width, float depth, int subdivisions = 1, Vector3 center = default)
    {
        subdivisions = Math.Max(1, subdivisions);

        // Flat either way: the coarse plane is one quad.
        _coarse?.Plane(width, depth, 1, center);
        var size = new Vector3(width, 0f, depth);
        for (int x = 0; x < subdivisions; x++)
        {
            for (int z = 0; z < subdivisions; z++)
            {
                float x0 = (-width * 0.5f) + (width * x / subdivisions);
                float x1 = (-width * 0.5f) + (width * (x + 1) / subdivisions);
                float z0 = (-depth * 0.5f) + (depth * z / subdivisions);
                float z1 = (-depth * 0.5f) + (depth * (z + 1) / subdivisions);
                FacingQuad(center + new Vector3(x0, 0, z0), center + new Vector3(x1, 0, z0), center + new Vector3(x1, 0, z1), center + new Vector3(x0, 0, z1), Vector3.UnitY, center, size);
            }
        }

        return this;
    }

    /// <summary>
    /// Extrudes a simple polygon <paramref name="outline"/> (in the XY plane, either winding) along Z
    /// by <paramref name="depth"/>, centred on z = 0, with both ends capped.
    /// </summary>
    public MeshBuilder Extrude(ReadOnlySpan<Vector2> outline, float depth, Vector3 center = default)
    {
        int n = outline.Length;
        if (n < 3)
        {
            throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        }

        _coarse?.Extrude(outline, depth, center);

        float area = 0f;
        Vector2 min = outline[0];
        Vector2 max = outline[0];
        for (int k = 0; k < n; k++)
        {
            Vector2 p = outline[k];
            Vector2 q = outline[(k + 1) % n];
            area += (p.X * q.Y) - (q.X * p.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        bool ccw = area > 0f;
        float hz = depth * 0.5f;
        var size = new Vector3(max.X - min.X, max.Y - min.Y, depth);
        var mid = new Vector3((min + max) * 0.5f, 0f) + center;
        for (int k = 0; k < n; k++)
        {
            Vector2 p = outline[k];
            Vector2 q = outline[(k + 1) % n];
            Vector2 e = q - p;
            var outward = ccw ? new Vector3(e.Y, -e.X, 0f) : new Vector3(-e.Y, e.X, 0f);
            FacingQuad(
                center + new Vector3(p, -hz),
                center + new Vector3(q, -hz),
                center + new Vector3(q, hz),
                center + new Vector3(p, hz),
                outward,
                mid,
                size);
        }

        Span<int> tris = n <= 256 ? stackalloc int[(n - 2) * 3] : new int[(n - 2) * 3];
        int count = Triangulate(outline, ccw, tris);
        for (int t = 0; t < count; t += 3)
        {
            Vector2 a = outline[tris[t]];
            Vector2 b = outline[tris[t + 1]];
            Vector2 c = outline[tris[t + 2]];
            FacingTriangle(center + new Vector3(a, hz), center + new Vector3(b, hz), center + new Vector3(c, hz), Vector3.UnitZ, mid, size);
            FacingTriangle(center + new Vector3(a, -hz), center + new Vector3(b, -hz), center + new Vector3(c, -hz), -Vector3.UnitZ, mid, size);
        }

        return this;
    }

    /// <summary>Adds another mesh's parts (each into the same slot) carried by <paramref name="placement"/>, then by <see cref="Transform"/>.</summary>
    public MeshBuilder Merge(Mesh mesh, Matrix4x4 placement, bool keepColors = true)
    {
        if (_coarse is not null)
        {
            _coarse.Merge(mesh.Coarse ?? mesh, placement, keepColors);
            _coarseDetail = MathF.Max(_coarseDetail, mesh.CoarseDetail * MaxScale(placement * _transform));
        }

        int slot = _subMesh;
        Matrix4x4 m = placement * Transform;
        bool flip = m.GetDeterminant() < 0f;

        // Normals go through the inverse transpose, so a stretched face keeps a true perpendicular.
        Matrix4x4 normals = Matrix4x4.Invert(m, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : m;
        uint tint = Color.ToRgba32();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            SubMesh = slot + s;
            Part part = _parts[_subMesh];
            SubMesh src = mesh.Part(s);
            Vector2[]? uv2 = src.Uv2s;
            int first = part.Positions.Count;
            for (int v = 0; v < src.Positions.Length; v++)
            {
                Vector3 n = Vector3.TransformNormal(src.Normals[v], normals);
                float len = n.Length();
                part.AddVertex(
                    Vector3.Transform(src.Positions[v], m),
                    len > 1e-12f ? n / len : Vector3.UnitY,
                    src.UVs[v],
                    keepColors ? src.Colors[v] : tint,
                    uv2 is null ? Uv2 : uv2[v]);
            }

            int[] idx = src.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                part.Indices.Add(first + idx[t]);
                part.Indices.Add(first + idx[flip ? t + 2 : t + 1]);
                part.Indices.Add(first + idx[flip ? t + 1 : t + 2]);
            }
        }

        SubMesh = slot;
        return this;
    }

    /// <summary>One triangle in mesh space as given (no transform), wound as given.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        _coarse?.Triangle(a, b, c, uvA, uvB, uvC);
        Part part = _parts[_subMesh];
        Vector3 n = FaceNormal(a, b, c);
        uint col = Color.ToRgba32();
        part.Add(a, n, uvA, col, Uv2);
        part.Add(b, n, uvB, col, Uv2);
        part.Add(c, n, uvC, col, Uv2);
        return this;
    }

    public Mesh Build(string name = "mesh")
    {
        var parts = new SubMesh[_parts.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            Part p = _parts[i];
            parts[i] = new SubMesh(p.Positions.ToArray(), p.Normals.ToArray(), p.UVs.ToArray(), p.Colors.ToArray(), p.Indices.ToArray(), p.Uv2s?.ToArray());
        }

        var mesh = new Mesh(name, parts);
        if (_coarse is not null)
        {
            while (_coarse._parts.Count < _parts.Count)
            {
                _coarse._parts.Add(new Part());
            }

            Mesh coarse = _coarse.Build(name + " (coarse)");

            // Worth a second copy only when it saves a fair share of the triangles.
            if (coarse.TriangleCount <= mesh.TriangleCount * 0.8f)
            {
                mesh.SetCoarse(coarse, _coarseDetail);
            }
        }

        return mesh;
    }

    // ---- one-shape helpers ----

    public static Mesh CreateBox(Vector3 size) => new MeshBuilder().Box(size).Build("box");

    public static Mesh CreateBevelledBox(Vector3 size, float bevel) => new MeshBuilder().BevelledBox(size, bevel).Build("bevelled box");

    public static Mesh CreateCylinder(float radius, float height, int segments = 12) => new MeshBuilder().Cylinder(radius, height, segments).Build("cylinder");

    public static Mesh CreateCone(float radius, float height, int segments = 12) => new MeshBuilder().Cone(radius, height, segments).Build("cone");

    public static Mesh CreateSphere(float radius, int segments = 16, int rings = 10) => new MeshBuilder().Sphere(radius, segments, rings).Build("sphere");

    public static Mesh CreateCapsule(float radius, float height, int segments = 12) => new MeshBuilder().Capsule(radius, height, segments).Build("capsule");

    public static Mesh CreatePlane(float width, float depth, int subdivisions = 1) => new MeshBuilder().Plane(width, depth, subdivisions).Build("plane");

    public static Mesh CreateExtrusion(ReadOnlySpan<Vector2> outline, float depth) => new MeshBuilder().Extrude(outline, depth).Build("extrusion");

    // ---- internals ----

    private MeshBuilder Frustum(float bottomRadius, float topRadius, float height, int segments, Vector3 center)
    {
        segments = Math.Max(3, segments);
        float radius = MathF.Max(bottomRadius, topRadius);
        if (_coarse is not null && !LeftOutOfCoarse(new Vector3(radius * 2f, height, radius * 2f)))
        {
            int s2 = CoarseSegments(segments);
            _coarse.Frustum(bottomRadius, topRadius, height, s2, center);
            CoarseLacks(FacetGap(radius, segments, s2));
        }

        float hy = height * 0.5f;
        var size = new Vector3(MathF.Max(bottomRadius, topRadius) * 2f, height, MathF.Max(bottomRadius, topRadius) * 2f);
        Vector3 top = center + new Vector3(0, hy, 0);
        Vector3 bottom = center - new Vector3(0, hy, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2f * MathF.PI * s / segments;
            float a1 = 2f * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 b0 = bottom + (d0 * bottomRadius);
            Vector3 b1 = bottom + (d1 * bottomRadius);
            Vector3 t0 = top + (d0 * topRadius);
            Vector3 t1 = top + (d1 * topRadius);
            if (topRadius > 0f && bottomRadius > 0f)
            {
                ConvexQuad(b0, b1, t1, t0, center, center, size);
            }
            else if (topRadius > 0f)
            {
                ConvexTriangle(bottom, t1, t0, center, center, size);
            }
            else
            {
                ConvexTriangle(b0, b1, top, center, center, size);
            }

            if (bottomRadius > 0f)
            {
                ConvexTriangle(bottom, b0, b1, center, center, size);
            }

            if (topRadius > 0f)
            {
                ConvexTriangle(top, t0, t1, center, center, size);
            }
        }

        return this;
    }

    private static int CoarseSegments(int segments) => Math.Min(segments, Math.Max(CoarseMinSegments, segments / 2));

    /// <summary>How much farther in the facets of a round shape lie with <paramref name="coarse"/> facets than with <paramref name="full"/> (the sagittas' difference).</summary>
    private static float FacetGap(float radius, int full, int coarse)
        => radius * MathF.Max(0f, MathF.Cos(MathF.PI / full) - MathF.Cos(MathF.PI / coarse));

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
        MathF.Max((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))));

    /// <summary>Records a feature of <paramref name="size"/> (in shape units) that the coarse version lacks.</summary>
    private void CoarseLacks(float size) => _coarseDetail = MathF.Max(_coarseDetail, size * MaxScale(_transform));

    /// <summary>Whether a shape of <paramref name="size"/> is too thin to keep in the coarse version (then it is recorded as lacking).</summary>
    private bool LeftOutOfCoarse(Vector3 size)
    {
        float scale = MaxScale(_transform);
        Vector3 s = Vector3.Abs(size) * scale;
        float middle = MathF.Max(MathF.Min(s.X, s.Y), MathF.Min(MathF.Max(s.X, s.Y), s.Z));
        if (middle >= CoarseMinFeature)
        {
            return false;
        }

        _coarseDetail = MathF.Max(_coarseDetail, middle);
        return true;
    }

    private static Vector3 SpherePoint(float theta, float phi)
        => new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    private static Vector3 Compose(int a, float va, int b, float vb, int c, float vc)
    {
        Vector3 r = default;
        r[a] = va;
        r[b] = vb;
        r[c] = vc;
        return r;
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    // A face of a convex shape: wound to face away from a point inside it.
    private void ConvexQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Vector3 uvCenter, Vector3 uvSize)
    {
        ConvexTriangle(a, b, c, inside, uvCenter, uvSize);
        ConvexTriangle(a, c, d, inside, uvCenter, uvSize);
    }

    private void ConvexTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Vector3 uvCenter, Vector3 uvSize)
        => FacingTriangle(a, b, c, ((a + b + c) / 3f) - inside, uvCenter, uvSize);

    private void FacingQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector3 uvCenter, Vector3 uvSize)
    {
        FacingTriangle(a, b, c, outward, uvCenter, uvSize);
        FacingTriangle(a, c, d, outward, uvCenter, uvSize);
    }

    // Emits a triangle (shape-local points) wound so its normal agrees with `outward`; UVs are
    // projected on the plane of the dominant axis, oriented so textures read upright and unmirrored.
    private void FacingTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector3 uvCenter, Vector3 uvSize)
    {
        Vector3 localN = Vector3.Cross(b - a, c - a);
        if (localN.LengthSquared() < 1e-20f)
        {
            return;
        }

        if (Vector3.Dot(localN, outward) < 0f)
        {
            (b, c) = (c, b);
            localN = -localN;
        }

        Vector2 ua = Uv(a, localN, uvCenter, uvSize);
        Vector2 ub = Uv(b, localN, uvCenter, uvSize);
        Vector2 uc = Uv(c, localN, uvCenter, uvSize);
        Matrix4x4 m = Transform;
        Vector3 wa = Vector3.Transform(a, m);
        Vector3 wb = Vector3.Transform(b, m);
        Vector3 wc = Vector3.Transform(c, m);
        if (m.GetDeterminant() < 0f)
        {
            (wb, wc) = (wc, wb);
            (ub, uc) = (uc, ub);
        }

        Part part = _parts[_subMesh];
        Vector3 n = FaceNormal(wa, wb, wc);
        uint col = Color.ToRgba32();
        part.Add(wa, n, ua, col, Uv2);
        part.Add(wb, n, ub, col, Uv2);
        part.Add(wc, n, uc, col, Uv2);
    }

    private Vector2 Uv(Vector3 p, Vector3 n, Vector3 center, Vector3 size)
    {
        Vector3 an = Vector3.Abs(n);
        Vector3 rel = p - center;
        float u;
        float v;
        float su;
        float sv;
        if (an.Y >= an.X && an.Y >= an.Z)
        {
            u = rel.X;
            v = n.Y >= 0 ? rel.Z : -rel.Z;
            su = size.X;
            sv = size.Z;
        }
        else if (an.X >= an.Z)
        {
            u = n.X >= 0 ? rel.Z : -rel.Z;
            v = rel.Y;
            su = size.Z;
            sv = size.Y;
        }
        else
        {
            u = n.Z >= 0 ? -rel.X : rel.X;
            v = rel.Y;
            su = size.X;
            sv = size.Y;
        }

        if (UvTileSize > 0f)
        {
            return new Vector2(u / UvTileSize, -v / UvTileSize);
        }

        // Texture row 0 is its top: v grows downwards.
        return new Vector2(su > 1e-6f ? (u / su) + 0.5f : 0.5f, sv > 1e-6f ? 0.5f - (v / sv) : 0.5f);
    }

    // Ear clipping of a simple polygon; writes index triples, returns the index count.
    private static int Triangulate(ReadOnlySpan<Vector2> poly, bool ccw, Span<int> result)
    {
        int n = poly.Length;
        Span<int> idx = n <= 256 ? stackalloc int[n] : new int[n];
        for (int k = 0; k < n; k++)
        {
            idx[k] = k;
        }

        int count = n;
        int written = 0;
        int guard = 0;
        int i = 0;
        while (count > 3 && guard++ < n * n)
        {
            int i0 = idx[(i + count - 1) % count];
            int i1 = idx[i % count];
            int i2 = idx[(i + 1) % count];
            Vector2 a = poly[i0];
            Vector2 b = poly[i1];
            Vector2 c = poly[i2];
            float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            bool convex = ccw ? cross > 0f : cross < 0f;
            bool ear = convex;
            for (int k = 0; ear && k < count; k++)
            {
                int j = idx[k];
                if (j != i0 && j != i1 && j != i2 && InTriangle(poly[j], a, b, c))
                {
                    ear = false;
                }
            }

            if (ear)
            {
                result[written++] = i0;
                result[written++] = i1;
                result[written++] = i2;
                for (int k = i % count; k < count - 1; k++)
                {
                    idx[k] = idx[k + 1];
                }

                count--;
                guard = 0;
            }
            else
            {
                i++;
            }
        }

        if (count == 3)
        {
            result[written++] = idx[0];
            result[written++] = idx[1];
            result[written++] = idx[2];
        }

        return written;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => ((q.X - p.X) * (r.Y - p.Y)) - ((q.Y - p.Y) * (r.X - p.X));
        float d1 = Side(a, b, p);
        float d2 = Side(b, c, p);
        float d3 = Side(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private sealed class Part
    {
        // How far back a new corner looks for an identical vertex: far enough for the two
        // triangles of a quad and a cap's fan between a cylinder's side quads.
        private const int ShareWindow = 12;

        public List<Vector3> Positions { get; } = new();

        public List<Vector3> Normals { get; } = new();

        public List<Vector2> UVs { get; } = new();

        public List<uint> Colors { get; } = new();

        public List<int> Indices { get; } = new();

        /// <summary>Made by the first vertex that has second coordinates; the vertices before it get zeros.</summary>
        public List<Vector2>? Uv2s { get; private set; }

        /// <summary>One triangle corner, sharing a recent identical vertex when there is one.</summary>
        public void Add(Vector3 p, Vector3 n, Vector2 uv, uint color, Vector2? uv2)
        {
            Vector2 second = uv2.GetValueOrDefault();
            bool hasSecond = uv2.HasValue || Uv2s is not null;
            int stop = Math.Max(0, Positions.Count - ShareWindow);
            for (int i = Positions.Count - 1; i >= stop; i--)
            {
                if (Positions[i] == p && Normals[i] == n && UVs[i] == uv && Colors[i] == color
                    && (Uv2s is null ? !uv2.HasValue : Uv2s[i] == second))
                {
                    Indices.Add(i);
                    return;
                }
            }

            Indices.Add(Positions.Count);
            AddVertex(p, n, uv, color, hasSecond ? second : null);
        }

        public void AddVertex(Vector3 p, Vector3 n, Vector2 uv, uint color, Vector2? uv2)
        {
            if (uv2.HasValue || Uv2s is not null)
            {
                if (Uv2s is null)
                {
                    Uv2s = new List<Vector2>(Math.Max(16, Positions.Count * 2));
                    for (int i = 0; i < Positions.Count; i++)
                    {
                        Uv2s.Add(default);
                    }
                }

                Uv2s.Add(uv2.GetValueOrDefault());
            }

            Positions.Add(p);
            Normals.Add(n);
            UVs.Add(uv);
            Colors.Add(color);
        }
    }
}
