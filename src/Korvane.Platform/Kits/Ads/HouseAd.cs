namespace Korvane.Platform.Kits.Ads;

/// <summary>
/// The words on the stand-in's own ad (the full-window ads and the banner): a title, a tagline and
/// the call to action. The game supplies its own through the consent step; <see cref="None"/>
/// shows the art and the ad badge alone.
/// </summary>
public sealed record HouseAd(string Title, string Tagline, string CallToAction)
{
    public static readonly HouseAd None = new("", "", "");

    public bool HasWords => Title.Length > 0;
}
