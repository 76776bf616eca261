namespace Korvane.Game.Frontend;

/// <summary>The store pages the main menu links to.</summary>
public static class StorePages
{
    /// <summary>The maker's page (the more-games button).</summary>
    public const string MakerPage = "https://example.com/korvane/more-games";

    /// <summary>The game's own page (the rate-us button).</summary>
    public const string GamePage = "https://example.com/korvane";
}
