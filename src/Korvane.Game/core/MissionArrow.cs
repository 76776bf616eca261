using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Core;

/// <summary>An arrow whose texture scrolls one length per second of game time.</summary>
public sealed class MissionArrow : Component
{
    [NonCloned]
    public Renderer? rend;

    protected override void Start() => rend = GetComponent<Renderer>();

    protected override void LateUpdate()
    {
        rend?.Material?.SetTextureOffset("_MainTex", new Vector2(0f, -Platform.Timing.Time.GameTime));
    }
}
