using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Game.Effects;

/// <summary>
/// Scrolls the main texture of its object's mesh: the offset is (−game time × <see cref="scrollSpeed"/>, 0)
/// texture widths, game time in scaled seconds since the game started. The renderer gets a material
/// of its own on the first frame, so other objects that share the look do not scroll with it.
/// </summary>
public sealed class AnimateOffset : Component
{
    public const string MainTexture = "_MainTex";

    /// <summary>Texture widths per second.</summary>
    public float scrollSpeed = 0.3f;

    [NonCloned]
    private Material? _material;

    /// <summary>The offset set this frame.</summary>
    public Vector2 Offset => _material?.GetTextureOffset(MainTexture) ?? Vector2.Zero;

    protected override void Start()
    {
        if (GetComponent<Renderer>() is { Material: { } shared } renderer)
        {
            _material = shared.Copy();
            renderer.Material = _material;
        }
    }

    protected override void Update() => _material?.SetTextureOffset(MainTexture, new Vector2(-Time.GameTime * scrollSpeed, 0f));
}
