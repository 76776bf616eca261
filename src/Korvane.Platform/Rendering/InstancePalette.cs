using System.Numerics;
using Raylib_cs;

namespace Korvane.Platform.Rendering;

/// <summary>
/// The colours of instances drawn with their parts joined (see <see cref="Mesh.Joined"/>): one row
/// per instance, two texels per part — the base colour (linear, with alpha) and the emissive
/// colour (linear, with 1 in w for an unlit material) — in a float texture the vertex program
/// reads by the vertex's part and the instance's row. Rebuilt every frame from the materials as
/// they are, so a colour changed in play shows at once. Grows to the largest frame seen and never
/// allocates once there.
/// </summary>
internal sealed unsafe class InstancePalette
{
    /// <summary>Parts a joined mesh may have to draw joined on screen.</summary>
    public const int MaxParts = 8;

    /// <summary>Rows in a frame: a texture this tall is within every desktop driver's limits. Beyond it, members draw part by part.</summary>
    public const int MaxRows = 8192;

    private const int Width = MaxParts * 2;

    private Vector4[] _texels = new Vector4[Width * 64];
    private uint _texture;
    private int _capacityRows;

    public int Rows { get; private set; }

    /// <summary>The texture to bind, once uploaded.</summary>
    public uint TextureId => _texture;

    public void Clear() => Rows = 0;

    public bool HasRoom => Rows < MaxRows;

    /// <summary>A row with the colours of <paramref name="materials"/>' first <paramref name="parts"/> entries (the last serving the rest); returns its index.</summary>
    public int Add(Material[] materials, int parts)
    {
        int row = Rows++;
        if (Rows * Width > _texels.Length)
        {
            Array.Resize(ref _texels, _texels.Length * 2);
        }

        int at = row * Width;
        for (int part = 0; part < parts; part++)
        {
            Material m = materials[Math.Min(part, materials.Length - 1)];
            _texels[at + (part * 2)] = m.LinearBase;
            Vector4 e = m.LinearEmissive;
            e.W = m.Unlit ? 1f : 0f;
            _texels[at + (part * 2) + 1] = e;
        }

        return row;
    }

    /// <summary>Texel <paramref name="index"/> of row <paramref name="row"/> (part × 2 the base colour, + 1 the emissive one).</summary>
    public Vector4 Texel(int row, int index) => _texels[(row * Width) + index];

    public void Upload()
    {
        if (Rows == 0)
        {
            return;
        }

        if (_texture == 0 || _capacityRows < Rows)
        {
            Release();
            _capacityRows = _texels.Length / Width;
            _texture = Rlgl.LoadTexture(null, Width, _capacityRows, PixelFormat.UncompressedR32G32B32A32, 1);
        }

        fixed (Vector4* p = _texels)
        {
            Rlgl.UpdateTexture(_texture, 0, 0, Width, Rows, PixelFormat.UncompressedR32G32B32A32, p);
        }
    }

    public void Release()
    {
        if (_texture != 0)
        {
            Rlgl.UnloadTexture(_texture);
            _texture = 0;
            _capacityRows = 0;
        }
    }
}
