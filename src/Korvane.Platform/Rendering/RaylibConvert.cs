using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Korvane.Platform.Rendering;

/// <summary>
/// The one place where the game's frame meets the graphics library's. The game is left-handed
/// (Y up, +Z forward); the library is right-handed. Mirroring Z maps one onto the other: positions
/// and directions negate Z, rotations negate their X and Y parts, triangles reverse their winding,
/// and matrices are conjugated by the mirror and transposed into the library's column layout.
/// </summary>
internal static class RaylibConvert
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>A game local-to-world matrix (row vectors) as the library's model matrix: transpose(M·W·M).</summary>
    public static Matrix4x4 Model(in Matrix4x4 w) => new(
        w.M11, w.M21, -w.M31, w.M41,
        w.M12, w.M22, -w.M32, w.M42,
        -w.M13, -w.M23, w.M33, -w.M43,
        w.M14, w.M24, -w.M34, w.M44);

    /// <summary>
    /// The same model matrix laid out as the library sends matrices to shaders (its column-major
    /// floats): M·W·M itself, untransposed. Instance buffers hold it.
    /// </summary>
    public static Matrix4x4 InstanceMatrix(in Matrix4x4 w) => new(
        w.M11, w.M12, -w.M13, w.M14,
        w.M21, w.M22, -w.M23, w.M24,
        -w.M31, -w.M32, w.M33, -w.M34,
        w.M41, w.M42, -w.M43, w.M44);

    /// <summary>Applies a library model matrix to a library-frame point (for tests and checks).</summary>
    public static Vector3 ApplyModel(in Matrix4x4 m, Vector3 p) => new(
        (m.M11 * p.X) + (m.M12 * p.Y) + (m.M13 * p.Z) + m.M14,
        (m.M21 * p.X) + (m.M22 * p.Y) + (m.M23 * p.Z) + m.M24,
        (m.M31 * p.X) + (m.M32 * p.Y) + (m.M33 * p.Z) + m.M34);

    public static RlColor Color(Color c)
    {
        uint v = c.ToRgba32();
        return new RlColor((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
    }

    /// <summary>A colour as linear light (for shader uniforms: lighting is done in linear space).</summary>
    public static Vector3 Linear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    public static float ToLinear(float s) => s <= 0f ? 0f : MathF.Pow(s, 2.2f);
}
