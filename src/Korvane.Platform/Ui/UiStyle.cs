using Korvane.Platform.Rendering;

namespace Korvane.Platform.Ui;

/// <summary>
/// The look an interface is built in: the colours of its roles and the shape of its panels and
/// buttons. The game supplies its own, made from its palette; <see cref="Default"/> is the kits'
/// neutral look for a game that gave none.
/// </summary>
public sealed record UiStyle
{
    public static readonly UiStyle Default = new();

    /// <summary>Full-window backgrounds (a loading screen, an ad's frame behind its art).</summary>
    public Color Backdrop { get; init; } = Color.FromHex("#12182B");

    public Color Panel { get; init; } = Color.FromHex("#1C2540");

    public Color PanelRim { get; init; } = Color.FromHex("#3C4C7A");

    /// <summary>Wells inside a panel: bar tracks, badges, plates.</summary>
    public Color Inset { get; init; } = Color.FromHex("#12182B");

    /// <summary>Laid over what a dialog covers.</summary>
    public Color Shade { get; init; } = new(0.02f, 0.04f, 0.1f, 0.72f);

    public Color Text { get; init; } = Color.FromHex("#F2F4F7");

    public Color MutedText { get; init; } = Color.FromHex("#A9B4CC");

    public Color TextShadow { get; init; } = new(0f, 0f, 0.05f, 0.55f);

    /// <summary>Highlights, coins, the fill of progress.</summary>
    public Color Accent { get; init; } = Color.FromHex("#FFC21A");

    /// <summary>Confirming buttons and good news.</summary>
    public Color Go { get; init; } = Color.FromHex("#2FA84F");

    /// <summary>Links and secondary highlights.</summary>
    public Color Link { get; init; } = Color.FromHex("#45E6FF");

    public float PanelRadius { get; init; } = 22f;

    public float RimWidth { get; init; } = 3f;

    /// <summary>The largest corner radius of a button (a low button rounds to a third of its height).</summary>
    public float ButtonRadius { get; init; } = 20f;

    /// <summary>How bright the band across a button's upper half is (0: none).</summary>
    public float ButtonGloss { get; init; } = 0.16f;
}
