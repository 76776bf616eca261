namespace Korvane.Platform.Kits.Ads;

/// <summary>A banner slot the game keeps and asks the SDK to show or hide; it needs no SDK to exist.</summary>
public sealed class AdBannerView
{
    public AdBannerView(string name = "Banner") => Name = name;

    public string Name { get; }

    /// <summary>Shown on the screen now (the SDK hides it at each scene switch).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The placement of the last show.</summary>
    public int Placement { get; internal set; } = -1;

    public override string ToString() => Name;
}
