namespace Korvane.Platform.Rendering;

/// <summary>
/// Where the GPU copies of meshes and textures are made and freed: the window's graphics library
/// (<see cref="RaylibGpuDevice"/>), or a stand-in that counts handles where there is no window.
/// Only <see cref="GpuResidency"/> calls it, so every copy made is one it can free.
/// </summary>
internal interface IGpuDevice
{
    Raylib_cs.Mesh UploadMesh(SubMesh part);

    void FreeMesh(in Raylib_cs.Mesh mesh);

    Raylib_cs.Texture2D UploadTexture(Texture texture);

    /// <summary>Sends changed pixels to an existing copy of the same size.</summary>
    void UpdateTexture(Texture texture, ref Raylib_cs.Texture2D copy);

    void FreeTexture(in Raylib_cs.Texture2D texture);
}
