/*
 * Holds the fixed wording that the game hands to the ad kit: a consent question, two sets of pages
 * and the text of a house ad. Nothing here runs beyond static initialisation, which gathers the
 * title, question and page arrays into one wording object. The pages make statements to the player
 * about storage, counting and rewards, so a change to that behaviour elsewhere needs a matching
 * change here.
 */
using Korvane.Platform.Kits.Ads;

namespace Korvane.Game.Ads;

/// <summary>The game's words on the ad kit's consent dialog and the pages behind its two links, and the words on its house ad.</summary>
public static class ConsentTexts
{
    public const string Title = "Before you play";

    /// <summary>
    /// The pieces join into one paragraph with no line breaks, so each piece but the last ends in a
    /// space to keep words apart.
    /// </summary>
    public const string Question =
        "Korvane is free to play. It shows an ad now and then, a banner on the menus, and videos you can " +
        "choose to watch for coins. May it choose ads for you and keep a count of how you play, to make " +
        "the game better? You can read what this means first, and play either way.";

    public const string PrivacyTitle = "Privacy policy";

    public const string TermsTitle = "Terms";

    /// <summary>
    /// Each element is one page, its heading split from the body by a blank line; readonly fixes
    /// the array reference, not its elements.
    /// </summary>
    public static readonly string[] PrivacyPages =
    [
        "What this copy of the game keeps\n\n" +
        "Your progress, coins, unlocked robots and guns, and, if you accept, your answer to this question " +
        "are stored in one settings file in the game's data folder on this computer. Nothing is sent anywhere: this desktop " +
        "edition has no ad network and no online account.",

        "Counting how you play\n\n" +
        "When a level starts, is won or is lost, the game writes one line with the time and the level's name " +
        "to a file in its data folder. It is there for you to read and delete; the game never uploads it.",

        "Ads in this edition\n\n" +
        "The ads you see are the game's own cards, drawn by the game itself. Accepting lets them be picked " +
        "for you; declining shows the same cards without that. To ask again, delete the settings file in " +
        "the data folder.",
    ];

    public static readonly string[] TermsPages =
    [
        "Playing Korvane\n\n" +
        "Korvane is offered as it is, for your own enjoyment. Coins, robots and guns are part of the game " +
        "and have no value outside it.",

        "Rewards\n\n" +
        "A video pays its reward only when it is watched to the end. Closing it early pays nothing; you can " +
        "always watch another.",

        "Your files\n\n" +
        "The game writes only inside its own data folder. Removing that folder resets the game to a fresh " +
        "install.",
    ];

    /// <summary>
    /// Must stay below both page arrays: static initialisers run in textual order, so placed above
    /// them it would receive null pages.
    /// </summary>
    public static readonly ConsentWording Wording = new(Title, Question, PrivacyTitle, PrivacyPages, TermsTitle, TermsPages);

    /// <summary>The stand-in's own ad is one for this game.</summary>
    public static readonly HouseAd HouseAd = new("KORVANE", "Transform. Drive. Fly. Roar.", "Play free");
}
