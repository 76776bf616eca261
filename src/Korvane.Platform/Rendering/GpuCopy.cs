namespace Korvane.Platform.Rendering;

/// <summary>A mesh part or texture that can have a copy on the GPU.</summary>
internal interface IGpuResource
{
    /// <summary>Kept across scene switches even when the new scene does not use it (see <see cref="Mesh.KeepUploaded"/>).</summary>
    bool KeepUploaded { get; }
}

/// <summary>
/// One upload of a mesh part or texture, made and freed by its <see cref="GpuResidency"/>. It
/// knows its source only weakly, so a mesh or texture nobody holds any more can still have its copy
/// freed after it was collected.
/// </summary>
internal abstract class GpuCopy(GpuResidency owner, IGpuResource source)
{
    private readonly WeakReference<IGpuResource> _source = new(source);

    public GpuResidency Owner { get; } = owner;

    /// <summary>The sweep that last found the active scene using it.</summary>
    public int Mark { get; set; }

    public bool IsFreed { get; private set; }

    public bool TryGetSource(out IGpuResource? source) => _source.TryGetTarget(out source);

    /// <summary>Frees the handle and lets the source upload again when it is next drawn.</summary>
    public void Free(IGpuDevice device)
    {
        if (IsFreed)
        {
            return;
        }

        IsFreed = true;
        FreeHandle(device);
        if (_source.TryGetTarget(out IGpuResource? s))
        {
            Detach(s);
        }
    }

    protected abstract void FreeHandle(IGpuDevice device);

    protected abstract void Detach(IGpuResource source);
}

internal sealed class MeshCopy(GpuResidency owner, SubMesh source, Raylib_cs.Mesh handle) : GpuCopy(owner, source)
{
    public Raylib_cs.Mesh Handle = handle;

    protected override void FreeHandle(IGpuDevice device)
    {
        device.FreeMesh(Handle);
        Handle = default;
    }

    protected override void Detach(IGpuResource source)
    {
        var part = (SubMesh)source;
        if (ReferenceEquals(part.Copy, this))
        {
            part.Copy = null;
        }
    }
}

internal sealed class TextureCopy(GpuResidency owner, Texture source, Raylib_cs.Texture2D handle) : GpuCopy(owner, source)
{
    public Raylib_cs.Texture2D Handle = handle;

    protected override void FreeHandle(IGpuDevice device)
    {
        device.FreeTexture(Handle);
        Handle = default;
    }

    protected override void Detach(IGpuResource source)
    {
        var texture = (Texture)source;
        if (ReferenceEquals(texture.Copy, this))
        {
            texture.Copy = null;
        }
    }
}
