using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Something drawn with a mesh and materials: part <c>i</c> of the mesh uses <c>Materials[i]</c>
/// (the last material serves any parts beyond). Renderers with the same mesh part and look (the
/// same textured material, or untextured ones of any colour) are drawn together in one instanced
/// call (see <see cref="RenderSystem"/>). <see cref="IsVisible"/> says whether the last drawn frame showed
/// it on any camera; it is kept headless too, so game logic can rely on it.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] _materials = [];

    /// <summary>The materials, one per mesh part. Setting replaces the whole set (a skin change).</summary>
    public Material[] Materials
    {
        get => _materials;
        set => _materials = value is null ? [] : (Material[])value.Clone();
    }

    /// <summary>The first material.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value is null)
            {
                _materials = [];
            }
            else if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                _materials = (Material[])_materials.Clone();
                _materials[0] = value;
            }
        }
    }

    public Mesh? Mesh { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Drawn only into the shadow map (it casts whatever <see cref="CastShadows"/> says): a plain
    /// stand-in that casts a detailed renderer's shadow for fewer triangles. Never visible.
    /// </summary>
    public bool ShadowsOnly { get; set; }

    /// <summary>Beyond this distance from the camera to its box it is not drawn (0: always); for small detail.</summary>
    public float DrawDistance { get; set; }

    /// <summary>
    /// Nearer than this distance from the camera to its box it is not drawn (0: always). A detailed
    /// renderer with a <see cref="DrawDistance"/> and a plain one starting at the same distance swap
    /// levels of detail; give both the same <see cref="DistanceBounds"/> so exactly one is drawn.
    /// </summary>
    public float MinDrawDistance { get; set; }

    /// <summary>Box (in the mesh's space) the draw distances are measured to, instead of the mesh's own.</summary>
    public Bounds? DistanceBounds { get; set; }

    /// <summary>Shown on the active camera in the last drawn frame (false while disabled).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The world-space box of the mesh at the last drawn pose.</summary>
    public Bounds WorldBounds { get; internal set; }

    [NonCloned]
    internal int RegistryIndex; // index + 1; 0 when not registered

    [NonCloned]
    internal Matrix4x4 DrawMatrix;

    [NonCloned]
    internal Bounds DistanceWorldBounds;

    /// <summary>Drawn with the mesh's coarse version in the last frame (see <see cref="Rendering.Mesh.Coarse"/>).</summary>
    [NonCloned]
    internal bool DrawsCoarse;

    /// <summary>What the coarse version lacks, in world metres at the last drawn pose.</summary>
    [NonCloned]
    internal float CoarseDetail;

    internal bool WithinDrawDistance(Vector3 eye)
    {
        if (DrawDistance <= 0f && MinDrawDistance <= 0f)
        {
            return true;
        }

        float d2 = DistanceWorldBounds.SqrDistance(eye);
        return (DrawDistance <= 0f || d2 <= DrawDistance * DrawDistance) && d2 >= MinDrawDistance * MinDrawDistance;
    }

    internal Material? MaterialFor(int part) => _materials.Length == 0 ? null : _materials[Math.Min(part, _materials.Length - 1)];

    protected override void OnEnable() => Engine.Current.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable()
    {
        IsVisible = false;
        Engine.CurrentOrNull?.TryGetSystem<RenderSystem>()?.Remove(this);
    }
}

/// <summary>A renderer for a rigid mesh (buildings, props, vehicles' parts).</summary>
public sealed class MeshRenderer : Renderer
{
}

/// <summary>
/// A character's body: a mesh whose parts take the materials of a skin. Assigning
/// <see cref="Renderer.Materials"/> (or <see cref="ApplySkin"/>) dresses it in another skin at once.
/// </summary>
public sealed class BodyRenderer : Renderer
{
    public void ApplySkin(Material[] skin) => Materials = skin;
}
