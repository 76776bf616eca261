using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Triangle geometry built in code (see <see cref="MeshBuilder"/>), in the game's frame. Each part
/// (sub-mesh) is drawn with the renderer's material of the same index. Each part is a vertex list
/// and triangles of three indices into it; vertices are shared only within a flat face, so every
/// face keeps its own normal: the flat-shaded low-poly look. The data stays on the CPU (bounds,
/// tests, headless runs); it is uploaded on first draw, and the copy freed when scenes no longer
/// use it (see <see cref="GpuResidency"/>). A mesh may carry a <see cref="Coarse"/> version of
/// itself, drawn instead when the difference is under a pixel, and into the shadow map.
/// </summary>
public sealed class Mesh : IDisposable
{
    /// <summary>
    /// Joining pays for small models drawn many times over (people, vehicles, props); a big merged
    /// mesh is a few draws already, and a second copy of it would only cost memory.
    /// </summary>
    internal const int MaxJoinedVertices = 4096;

    private static int _nextId;
    private readonly SubMesh[] _parts;
    private SubMesh? _joined;
    private bool _joinedMade;

    internal Mesh(string name, SubMesh[] parts)
    {
        Name = name;
        _parts = parts;
        Id = Interlocked.Increment(ref _nextId);
        Bounds b = default;
        bool any = false;
        foreach (var part in parts)
        {
            foreach (var p in part.Positions)
            {
                b = any ? b.Encapsulate(p) : new Bounds(p, Vector3.Zero);
                any = true;
            }
        }

        Bounds = b;
    }

    public string Name { get; }

    public int SubMeshCount => _parts.Length;

    public Bounds Bounds { get; }

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var p in _parts)
            {
                n += p.Positions.Length;
            }

            return n;
        }
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var p in _parts)
            {
                n += p.TriangleCount;
            }

            return n;
        }
    }

    internal int Id { get; }

    /// <summary>
    /// The same shape in fewer triangles, with the same parts (bevels dropped, round shapes with
    /// fewer facets, features smaller than a few centimetres left out; see
    /// <see cref="MeshBuilder.BuildsCoarse"/>); null when there is none. A renderer draws it once
    /// <see cref="CoarseDetail"/> would cover under a pixel of the picture.
    /// </summary>
    public Mesh? Coarse { get; private set; }

    /// <summary>The largest feature the coarse version lacks, in the mesh's units (metres).</summary>
    public float CoarseDetail { get; private set; }

    internal SubMesh Part(int index) => _parts[index];

    /// <summary>Gives this mesh a coarse version of the same parts (see <see cref="Coarse"/>).</summary>
    public void SetCoarse(Mesh coarse, float detail)
    {
        ArgumentNullException.ThrowIfNull(coarse);
        if (coarse.SubMeshCount != SubMeshCount || ReferenceEquals(coarse, this))
        {
            throw new ArgumentException($"The coarse version of '{Name}' must be another mesh with its {SubMeshCount} parts (it has {coarse.SubMeshCount}).", nameof(coarse));
        }

        Coarse = coarse;
        CoarseDetail = MathF.Max(0f, detail);
        coarse.KeepUploaded = KeepUploaded;
    }

    /// <summary>
    /// Every drawn part joined in one, each vertex carrying its part's index in its second texture
    /// coordinates: one draw instead of one per part, into the shadow map (where materials do not
    /// matter) and, for parts whose materials differ only in colour, on screen (the colours come
    /// from a table per instance). Null for a mesh of one drawn part, or of more than
    /// <see cref="MaxJoinedVertices"/> vertices. Made on first use.
    /// </summary>
    internal SubMesh? Joined
    {
        get
        {
            if (!_joinedMade)
            {
                _joinedMade = true;
                _joined = JoinParts();
            }

            return _joined;
        }
    }

    private SubMesh? JoinParts()
    {
        int drawn = 0;
        int vertices = 0;
        int corners = 0;
        foreach (SubMesh p in _parts)
        {
            if (p.TriangleCount > 0)
            {
                drawn++;
                vertices += p.Positions.Length;
                corners += p.Indices.Length;
            }
        }

        if (drawn < 2 || vertices > MaxJoinedVertices)
        {
            return null;
        }

        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var colors = new uint[vertices];
        var slots = new Vector2[vertices];
        var indices = new int[corners];
        int v = 0;
        int c = 0;
        for (int slot = 0; slot < _parts.Length; slot++)
        {
            SubMesh p = _parts[slot];
            if (p.TriangleCount == 0)
            {
                continue;
            }

            p.Positions.CopyTo(positions, v);
            p.Normals.CopyTo(normals, v);
            p.UVs.CopyTo(uvs, v);
            p.Colors.CopyTo(colors, v);
            slots.AsSpan(v, p.Positions.Length).Fill(new Vector2(slot, 0f));
            foreach (int i in p.Indices)
            {
                indices[c++] = i + v;
            }

            v += p.Positions.Length;
        }

        return new SubMesh(positions, normals, uvs, colors, indices, slots) { KeepUploaded = KeepUploaded };
    }

    /// <summary>Calls <paramref name="visit"/> on every part this mesh may draw with: its own, its joined parts', its coarse version's.</summary>
    internal void ForEachDrawnPart<TState>(TState state, Action<SubMesh, TState> visit)
    {
        foreach (SubMesh p in _parts)
        {
            visit(p, state);
        }

        if (_joined is not null)
        {
            visit(_joined, state);
        }

        Coarse?.ForEachDrawnPart(state, visit);
    }

    public ReadOnlySpan<Vector3> GetPositions(int subMesh = 0) => _parts[subMesh].Positions;

    /// <summary>The part's triangles: three vertex indices each, wound so Cross(b - a, c - a) points out.</summary>
    public ReadOnlySpan<int> GetIndices(int subMesh = 0) => _parts[subMesh].Indices;

    public ReadOnlySpan<Vector3> GetNormals(int subMesh = 0) => _parts[subMesh].Normals;

    public ReadOnlySpan<Vector2> GetUVs(int subMesh = 0) => _parts[subMesh].UVs;

    /// <summary>Second texture coordinates; empty when the part has none.</summary>
    public ReadOnlySpan<Vector2> GetUv2s(int subMesh = 0) => _parts[subMesh].Uv2s;

    /// <summary>Vertex colours packed R, G, B, A bytes (white when none were given).</summary>
    public ReadOnlySpan<uint> GetColors(int subMesh = 0) => _parts[subMesh].Colors;

    /// <summary>
    /// Keep the GPU copy across scene switches even when no renderer of the new scene uses it: for
    /// meshes a cache shares between loads (the city's merged geometry, shared models), so loading
    /// again does not upload again. Others go when a switch leaves them unused (see
    /// <see cref="GpuResidency"/>); either way the copy goes with the mesh.
    /// </summary>
    public bool KeepUploaded
    {
        get => _parts.Length > 0 && _parts[0].KeepUploaded;
        set
        {
            foreach (var p in _parts)
            {
                p.KeepUploaded = value;
            }

            _joined?.KeepUploaded = value;
            Coarse?.KeepUploaded = value;
        }
    }

    /// <summary>Frees the GPU copy now (the coarse version's and the joined parts' too); the data stays, so drawing the mesh again uploads it again.</summary>
    public void Dispose()
    {
        foreach (var p in _parts)
        {
            p.FreeCopy();
        }

        _joined?.FreeCopy();
        Coarse?.Dispose();
    }

    public override string ToString() => $"Mesh({Name}, {TriangleCount} triangles, {SubMeshCount} parts)";
}

/// <summary>One part of a mesh and its uploaded copy.</summary>
internal sealed unsafe class SubMesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, uint[] colors, int[] indices, Vector2[]? uv2s = null) : IGpuResource
{
    public Vector3[] Positions { get; } = positions;

    public Vector3[] Normals { get; } = normals;

    public Vector2[] UVs { get; } = uvs;

    public uint[] Colors { get; } = colors;

    public Vector2[]? Uv2s { get; } = uv2s;

    public int[] Indices { get; } = indices;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Stable key for batching.</summary>
    public int Key { get; } = Interlocked.Increment(ref _nextKey);

    public bool KeepUploaded { get; set; }

    /// <summary>The GPU copy drawn with, when there is one (see <see cref="GpuResidency"/>).</summary>
    public MeshCopy? Copy { get; set; }

    private static int _nextKey;

    public void FreeCopy()
    {
        if (Copy is { } copy)
        {
            copy.Owner.Free(copy);
        }
    }

    /// <summary>The part as the library's mesh, mirrored into its frame with reversed winding; not yet uploaded.</summary>
    public Raylib_cs.Mesh ToLibraryMesh()
    {
        int vertices = Positions.Length;
        int corners = Indices.Length;
        var m = new Raylib_cs.Mesh { TriangleCount = corners / 3 };
        if (corners == 0)
        {
            return m;
        }

        // The library's indices are 16-bit: a bigger part goes up as a plain triangle list.
        bool indexed = vertices <= ushort.MaxValue + 1;
        int count = indexed ? vertices : corners;
        m.VertexCount = count;
        m.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(count * 4));

        if (Uv2s is not null)
        {
            m.TexCoords2 = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        }

        // Mirroring into the library's frame flips handedness, so each triangle is written back to front.
        if (indexed)
        {
            for (int v = 0; v < vertices; v++)
            {
                WriteVertex(ref m, v, v);
            }

            m.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(corners * sizeof(ushort)));
            for (int t = 0; t < corners; t += 3)
            {
                m.Indices[t] = (ushort)Indices[t];
                m.Indices[t + 1] = (ushort)Indices[t + 2];
                m.Indices[t + 2] = (ushort)Indices[t + 1];
            }
        }
        else
        {
            for (int t = 0; t < corners; t += 3)
            {
                WriteVertex(ref m, t, Indices[t]);
                WriteVertex(ref m, t + 1, Indices[t + 2]);
                WriteVertex(ref m, t + 2, Indices[t + 1]);
            }
        }

        return m;
    }

    private void WriteVertex(ref Raylib_cs.Mesh m, int dst, int src)
    {
        Vector3 p = RaylibConvert.Point(Positions[src]);
        m.Vertices[(dst * 3) + 0] = p.X;
        m.Vertices[(dst * 3) + 1] = p.Y;
        m.Vertices[(dst * 3) + 2] = p.Z;
        Vector3 nn = RaylibConvert.Direction(Normals[src]);
        m.Normals[(dst * 3) + 0] = nn.X;
        m.Normals[(dst * 3) + 1] = nn.Y;
        m.Normals[(dst * 3) + 2] = nn.Z;
        m.TexCoords[(dst * 2) + 0] = UVs[src].X;
        m.TexCoords[(dst * 2) + 1] = UVs[src].Y;
        uint c = Colors[src];
        m.Colors[(dst * 4) + 0] = (byte)c;
        m.Colors[(dst * 4) + 1] = (byte)(c >> 8);
        m.Colors[(dst * 4) + 2] = (byte)(c >> 16);
        m.Colors[(dst * 4) + 3] = (byte)(c >> 24);
        if (Uv2s is not null)
        {
            m.TexCoords2[(dst * 2) + 0] = Uv2s[src].X;
            m.TexCoords2[(dst * 2) + 1] = Uv2s[src].Y;
        }
    }
}
