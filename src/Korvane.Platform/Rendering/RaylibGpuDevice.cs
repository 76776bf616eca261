/*
 * Makes, refreshes and frees the graphics card's copies of meshes and textures through raylib. The
 * class keeps no record of what it uploaded: the caller holds each returned handle and passes it
 * back to update or free the copy. A failed upload is logged and its handle returned as it is, not
 * thrown.
 */
using Korvane.Platform.Diagnostics;
using Raylib_cs;

namespace Korvane.Platform.Rendering;

/// <summary>GPU copies in the window's context, through the graphics library. Every call needs the window.</summary>
internal sealed unsafe class RaylibGpuDevice : IGpuDevice
{
    public static readonly RaylibGpuDevice Instance = new();

    private RaylibGpuDevice()
    {
    }

    public Raylib_cs.Mesh UploadMesh(SubMesh part)
    {
        Raylib_cs.Mesh m = part.ToLibraryMesh();
        if (m.VertexCount == 0)
        {
            return m;
        }

        // False asks for static buffers, meant for vertices that do not change after this call.
        Raylib.UploadMesh(&m, false);
        if (m.VaoId == 0)
        {
            Log.Warn($"A mesh of {part.Positions.Length} vertices could not be uploaded.");
        }

        return m;
    }

    /// <summary>Frees the buffers and the vertex data the library keeps beside them.</summary>
    public void FreeMesh(in Raylib_cs.Mesh mesh) => Raylib.UnloadMesh(mesh);

    public Texture2D UploadTexture(Texture texture)
    {
        Texture2D gpu;
        // The pixels stay pinned only while the library copies them, so the image struct must not
        // outlive this block or be unloaded.
        fixed (uint* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        if (gpu.Id == 0)
        {
            Log.Warn($"Texture '{texture.Name}' ({texture.Width}×{texture.Height}) could not be uploaded.");
            return gpu;
        }

        Sample(texture, ref gpu);
        return gpu;
    }

    public void UpdateTexture(Texture texture, ref Texture2D copy)
    {
        // Overwrites the copy in place, reading as many pixels as the copy's own size says, so the
        // texture must keep the size it was uploaded with.
        fixed (uint* p = texture.Pixels)
        {
            Raylib.UpdateTexture(copy, p);
        }

        // Mipmaps are derived from the pixels, so a trilinear texture needs them built again.
        Sample(texture, ref copy);
    }

    public void FreeTexture(in Texture2D texture)
    {
        if (texture.Id != 0)
        {
            Raylib.UnloadTexture(texture);
        }
    }

    private static void Sample(Texture texture, ref Texture2D gpu)
    {
        if (texture.Filter == TextureFilter.Trilinear)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Point);
        }

        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
    }
}
