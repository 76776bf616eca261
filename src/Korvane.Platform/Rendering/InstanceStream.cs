using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvane.Platform.Rendering;

/// <summary>One instance as the instanced programs read it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    /// <summary>The model matrix in the library's frame, laid out as the shaders take it (see <see cref="RaylibConvert.InstanceMatrix"/>).</summary>
    public Matrix4x4 Model;

    /// <summary>Base colour in linear light, with its alpha.</summary>
    public Vector4 Color;

    /// <summary>Emissive colour in linear light (w unused).</summary>
    public Vector4 Emissive;
}

/// <summary>
/// The per-instance data of one pass, in one vertex buffer that lives as long as the window's
/// shaders. Each frame the pass appends its batches' instances, uploads them once, and points each
/// instanced draw at its own run. The library's instanced draw makes and deletes a buffer per
/// call instead; one upload per pass is what keeps a crowd's many small draws cheap. Grows to
/// the largest pass seen and never allocates once there.
/// </summary>
internal sealed unsafe class InstanceStream
{
    public const uint ModelLocation = 10;
    public const uint ColorLocation = 14;
    public const uint EmissiveLocation = 15;
    private const int Stride = 96;
    private const int FloatType = 0x1406;

    private InstanceData[] _data = new InstanceData[256];
    private uint _buffer;
    private int _capacity;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Appends <paramref name="instances"/>; returns the index of the first.</summary>
    public int Append(ReadOnlySpan<InstanceData> instances)
    {
        int first = Count;
        if (first + instances.Length > _data.Length)
        {
            Array.Resize(ref _data, Math.Max(_data.Length * 2, first + instances.Length));
        }

        instances.CopyTo(_data.AsSpan(first));
        Count = first + instances.Length;
        return first;
    }

    /// <summary>Sends what was appended to the buffer (made or grown first when too small).</summary>
    public void Upload()
    {
        if (Count == 0)
        {
            return;
        }

        if (_buffer == 0 || _capacity < Count)
        {
            Release();
            _capacity = _data.Length;
            _buffer = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
        }

        fixed (InstanceData* p = _data)
        {
            Rlgl.UpdateVertexBuffer(_buffer, p, Count * Stride, 0);
        }
    }

    /// <summary>Points the bound vertex array's instance attributes at the run starting at <paramref name="first"/>.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(_buffer);
        int at = first * Stride;
        for (uint column = 0; column < 4; column++)
        {
            Attribute(ModelLocation + column, at + (int)(column * 16));
        }

        Attribute(ColorLocation, at + 64);
        Attribute(EmissiveLocation, at + 80);
    }

    public void Release()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
            _capacity = 0;
        }
    }

    private static void Attribute(uint location, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, FloatType, false, Stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
        Rlgl.EnableVertexAttribute(location);
    }
}
