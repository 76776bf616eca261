using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Rendering;

/// <summary>What one <see cref="GpuResidency.Sweep"/> freed.</summary>
internal readonly record struct GpuSweep(int FreedMeshes, int FreedTextures);

/// <summary>
/// Who owns the GPU copies of meshes and textures, and when they go. A copy is made the first time
/// a frame draws a mesh part or texture, and belongs to the renderer system of the window it was
/// made in. When a scene switch completes, a copy stays only if
/// <list type="bullet">
/// <item>a renderer or particle system of the new scene uses it (on an active object or not: a
/// hidden dialog's model is still the scene's; a mesh's coarse version and joined parts go with
/// it), or</item>
/// <item>its mesh or texture is <see cref="Mesh.KeepUploaded"/>: a cache that serves several loads
/// (the city's merged geometry, shared art) owns it.</item>
/// </list>
/// Every other copy is freed: the old scene alone used it. The mesh or texture keeps its data, so
/// drawing it again uploads it again. A copy never outlives its source: a kept mesh that was
/// collected (its cache let go of it) has its copy freed at the next switch. Closing the window
/// frees everything. Main thread only, like every drawing call.
/// </summary>
internal sealed class GpuResidency(IGpuDevice device)
{
    private readonly List<GpuCopy> _copies = new();
    private readonly Stack<GameObject> _walk = new();
    private int _sweep;

    public IGpuDevice Device { get; } = device;

    public int MeshCount { get; private set; }

    public int TextureCount { get; private set; }

    /// <summary>The part's copy, uploaded first when it has none here.</summary>
    public ref Raylib_cs.Mesh MeshFor(SubMesh part)
    {
        MeshCopy? copy = part.Copy;
        if (copy is null || !ReferenceEquals(copy.Owner, this))
        {
            copy = new MeshCopy(this, part, Device.UploadMesh(part));
            part.Copy = copy;
            _copies.Add(copy);
            MeshCount++;
        }

        return ref copy.Handle;
    }

    /// <summary>The texture's copy, uploaded first when it has none here, its pixels sent again when they changed.</summary>
    public Raylib_cs.Texture2D TextureFor(Texture texture)
    {
        TextureCopy? copy = texture.Copy;
        if (copy is null || !ReferenceEquals(copy.Owner, this))
        {
            copy = new TextureCopy(this, texture, Device.UploadTexture(texture));
            texture.Copy = copy;
            texture.PixelsChanged = false;
            _copies.Add(copy);
            TextureCount++;
        }
        else if (texture.PixelsChanged)
        {
            Device.UpdateTexture(texture, ref copy.Handle);
            texture.PixelsChanged = false;
        }

        return copy.Handle;
    }

    /// <summary>Frees one copy now (its mesh or texture was disposed).</summary>
    public void Free(GpuCopy copy)
    {
        if (!ReferenceEquals(copy.Owner, this) || copy.IsFreed)
        {
            return;
        }

        Forget(copy);
        _copies.Remove(copy);
    }

    /// <summary>Applies the rule above once <paramref name="active"/> is the scene and the old one is gone.</summary>
    public GpuSweep Sweep(Scene active)
    {
        if (_copies.Count == 0)
        {
            // Headless, or nothing drawn yet: no need to walk the scene.
            return default;
        }

        _sweep++;
        MarkUsedBy(active);
        int meshes = MeshCount;
        int textures = TextureCount;
        int kept = 0;
        for (int i = 0; i < _copies.Count; i++)
        {
            GpuCopy copy = _copies[i];
            bool alive = copy.TryGetSource(out IGpuResource? source);
            if (alive && (copy.Mark == _sweep || source!.KeepUploaded))
            {
                _copies[kept++] = copy;
            }
            else
            {
                Forget(copy);
            }
        }

        _copies.RemoveRange(kept, _copies.Count - kept);
        return new GpuSweep(meshes - MeshCount, textures - TextureCount);
    }

    /// <summary>
    /// Uploads now what the scene's renderers and particle systems use (on active objects or not:
    /// a pool's stock, a hidden dialog; every part a mesh may draw with), so nothing waits for its upload the first time it shows up
    /// in play.
    /// </summary>
    public void UploadUsedBy(Scene scene)
    {
        foreach (GameObject root in scene.Roots)
        {
            _walk.Push(root);
        }

        while (_walk.TryPop(out GameObject? obj))
        {
            foreach (Component c in obj.ComponentList)
            {
                switch (c)
                {
                    case Renderer { Mesh: { } mesh } r:
                        UploadDrawnParts(mesh);

                        foreach (Material m in r.Materials)
                        {
                            if (m?.Texture is { } texture)
                            {
                                TextureFor(texture);
                            }
                        }

                        break;
                    case ParticleSystem { Texture: { } texture }:
                        TextureFor(texture);
                        break;
                }
            }

            foreach (Transform child in obj.Transform.Children)
            {
                _walk.Push(child.GameObject);
            }
        }
    }

    /// <summary>
    /// Every part <paramref name="mesh"/> may draw with: its own, its joined parts and its coarse
    /// version's (the joined ones made now, as a draw would make them), so neither its first far draw
    /// nor its first batched one waits for a join or an upload — and a cache's mesh is on the GPU
    /// from the first load that uses it, not from whichever later one first shows it from afar.
    /// </summary>
    private void UploadDrawnParts(Mesh mesh)
    {
        _ = mesh.Joined;
        _ = mesh.Coarse?.Joined;
        mesh.ForEachDrawnPart(this, static (part, residency) => residency.MeshFor(part));
    }

    /// <summary>Frees every copy: the window is closing.</summary>
    public void FreeAll()
    {
        foreach (GpuCopy copy in _copies)
        {
            Forget(copy);
        }

        _copies.Clear();
    }

    private void Forget(GpuCopy copy)
    {
        copy.Free(Device);
        if (copy is MeshCopy)
        {
            MeshCount--;
        }
        else
        {
            TextureCount--;
        }
    }

    private void MarkUsedBy(Scene scene)
    {
        foreach (GameObject root in scene.Roots)
        {
            _walk.Push(root);
        }

        while (_walk.TryPop(out GameObject? obj))
        {
            foreach (Component c in obj.ComponentList)
            {
                switch (c)
                {
                    case Renderer r:
                        MarkMesh(r.Mesh);
                        foreach (Material m in r.Materials)
                        {
                            MarkTexture(m?.Texture);
                        }

                        break;
                    case ParticleSystem p:
                        MarkTexture(p.Texture);
                        break;
                }
            }

            foreach (Transform child in obj.Transform.Children)
            {
                _walk.Push(child.GameObject);
            }
        }
    }

    private void MarkMesh(Mesh? mesh) => mesh?.ForEachDrawnPart(this, static (part, residency) =>
    {
        if (part.Copy is { } copy && ReferenceEquals(copy.Owner, residency))
        {
            copy.Mark = residency._sweep;
        }
    });

    private void MarkTexture(Texture? texture)
    {
        if (texture?.Copy is { } copy && ReferenceEquals(copy.Owner, this))
        {
            copy.Mark = _sweep;
        }
    }
}
