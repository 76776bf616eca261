using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Gallery;

/// <summary>Scrolls its renderer's "_MainTex" offset (a moving arrow or conveyor texture).</summary>
public sealed class GalleryScroll : Component
{
    public Vector2 Speed { get; set; } = new(0f, -1f);

    protected override void LateUpdate()
    {
        var r = GetComponent<Korvane.Platform.Rendering.Renderer>();
        r?.Material?.SetTextureOffset("_MainTex", Speed * Time.GameTime);
    }
}
