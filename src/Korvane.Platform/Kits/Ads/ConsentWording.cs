namespace Korvane.Platform.Kits.Ads;

/// <summary>
/// What the consent dialog says: its title and question, and the paged privacy policy and terms
/// behind its two links. A page is its heading, a blank line, then its text. The game supplies its
/// own; <see cref="Plain"/> is the kit's neutral wording for a step that was given none.
/// </summary>
public sealed record ConsentWording(string Title, string Question, string PrivacyTitle, string[] PrivacyPages, string TermsTitle, string[] TermsPages)
{
    public static readonly ConsentWording Plain = new(
        "Ads and statistics",
        "This game shows ads and keeps a count of how it is played. May the ads be chosen for you?",
        "Privacy policy",
        ["Privacy policy\n\nThe game has not given its policy."],
        "Terms",
        ["Terms\n\nThe game has not given its terms."]);
}
