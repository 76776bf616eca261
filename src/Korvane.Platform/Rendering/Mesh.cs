using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Triangle geometry built in code (see <see cref="MeshBuilder"/>), in the game's frame. Each part
/// (sub-mesh) is drawn with the renderer's material of the same index. Each part is a vertex list
/// and triangles of three indices into it; vertices are shared only within a flat face, so every
/// face keeps its own normal: the flat-shaded low-poly look. The data stays on the CPU (bounds,
/// tests, headless runs); it is uploaded on first draw, and the copy freed when scenes no longer
/// use it (see <see cref="GpuResidency"/>).
/// </summary>
public sealed class Mesh : IDisposable
{
    private static int _nextId;
    private readonly SubMesh[] _parts;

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

    internal SubMesh Part(int index) => _parts[index];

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
        }
    }

    /// <summary>Frees the GPU copy now; the data stays, so drawing the mesh again uploads it again.</summary>
    public void Dispose()
    {
        foreach (var p in _parts)
        {
            p.FreeCopy();
        }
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
        Vector3 nn = RaylibConvert.Direction(Normals[src]);
        m.Vertices[(dst * 3) + 0] = p.X;
        m.Vertices[(dst * 3) + 1] = p.Y;
        m.Vertices[(dst * 3) + 2] = p.Z;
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
