using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// How a surface looks: base colour (times its texture and the mesh's vertex colours), emissive
/// colour (added, unaffected by light and shadow), and the texture's offset and scale. The named
/// properties "_Color", "_EmissionColor" and "_MainTex" reach the same values, for code written
/// against those names. A material is shared by every renderer that uses it.
/// </summary>
public sealed class Material
{
    private static int _nextId;

    public Material(string name = "material")
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    public Material(Color baseColor, string name = "material")
        : this(name) => BaseColor = baseColor;

    public string Name { get; set; }

    public Color BaseColor { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    public Color EmissiveColor { get; set; } = Color.Black;

    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Ignore the sun and ambient light: drawn in its own colour (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Non-zero: the texture is an atlas of cells this size (in texture coordinates) and the mesh's UVs
    /// count repeats of one cell, whose corner each vertex carries in its second UVs. A wall then
    /// tiles its cell in one quad, where a plain atlas would need a quad per repeat. A negative corner
    /// marks an untextured vertex (its colour alone), so plain trims can share the textured part.
    /// </summary>
    public Vector2 AtlasCellSize { get; set; }

    internal int Id { get; }

    public Material Copy(string? name = null) => new(name ?? Name)
    {
        BaseColor = BaseColor,
        Texture = Texture,
        EmissiveColor = EmissiveColor,
        TextureOffset = TextureOffset,
        TextureScale = TextureScale,
        Unlit = Unlit,
        AtlasCellSize = AtlasCellSize,
    };

    public void SetTextureOffset(string property, Vector2 offset)
    {
        RequireTexture(property);
        TextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property)
    {
        RequireTexture(property);
        return TextureOffset;
    }

    public void SetTextureScale(string property, Vector2 scale)
    {
        RequireTexture(property);
        TextureScale = scale;
    }

    public Vector2 GetTextureScale(string property)
    {
        RequireTexture(property);
        return TextureScale;
    }

    public void SetColor(string property, Color color)
    {
        switch (property)
        {
            case "_Color":
                BaseColor = color;
                break;
            case "_EmissionColor":
                EmissiveColor = color;
                break;
            default:
                throw new ArgumentException($"Material '{Name}' has no colour property '{property}' (it has _Color and _EmissionColor).", nameof(property));
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_Color" => BaseColor,
        "_EmissionColor" => EmissiveColor,
        _ => throw new ArgumentException($"Material '{Name}' has no colour property '{property}' (it has _Color and _EmissionColor).", nameof(property)),
    };

    public override string ToString() => $"Material({Name})";

    private void RequireTexture(string property)
    {
        if (property != "_MainTex")
        {
            throw new ArgumentException($"Material '{Name}' has no texture property '{property}' (it has _MainTex).", nameof(property));
        }
    }
}
