using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>
/// How a surface looks: base colour (times its texture and the mesh's vertex colours), emissive
/// colour (added, unaffected by light and shadow), and the texture's offset and scale. The named
/// properties "_Color", "_EmissionColor" and "_MainTex" reach the same values, for code written
/// against those names. A material is shared by every renderer that uses it. Untextured
/// materials that differ only in their colours draw together: instances of one mesh part in
/// several such materials go in one instanced call, each with its own colours.
/// </summary>
public sealed class Material
{
    private static int _nextId;
    private Color _baseColor = Color.White;
    private Color _emissiveColor = Color.Black;

    public Material(string name = "material")
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    public Material(Color baseColor, string name = "material")
        : this(name) => BaseColor = baseColor;

    public string Name { get; set; }

    public Color BaseColor
    {
        get => _baseColor;
        set
        {
            _baseColor = value;
            LinearBase = new Vector4(RaylibConvert.Linear(value), value.A);
        }
    }

    public Texture? Texture { get; set; }

    public Color EmissiveColor
    {
        get => _emissiveColor;
        set
        {
            _emissiveColor = value;
            LinearEmissive = new Vector4(RaylibConvert.Linear(value), 0f);
        }
    }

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

    /// <summary>The base colour in linear light (alpha as is), as the shaders take it.</summary>
    internal Vector4 LinearBase { get; private set; } = Vector4.One;

    /// <summary>The emissive colour in linear light.</summary>
    internal Vector4 LinearEmissive { get; private set; }

    /// <summary>
    /// Materials with the same look draw together. Without a texture only the colours and the
    /// lighting switch set materials apart (offsets, scales and atlas cells have nothing to act
    /// on), so every such material shares one of two looks; a textured one is a look of its own.
    /// </summary>
    internal int LookKey => Texture is not null ? Id : Unlit ? PlainUnlitLook : PlainLitLook;

    /// <summary>The look of untextured lit materials (ids of materials are positive).</summary>
    internal const int PlainLitLook = -1;

    internal const int PlainUnlitLook = -2;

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
