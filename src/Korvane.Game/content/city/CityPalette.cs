/*
 * Holds the colours the city is drawn with, as fixed values converted from hex strings once, when
 * the type is initialised. CityGeometry sets them on its mesh builders, so they end up inside
 * merged meshes that are cached per layout. The facade table keeps plain entries first and glass
 * entries last, and the two counts split it by position. CityLayout.Fingerprint hashes a
 * building's palette number and not its colours, so recolouring leaves fingerprints unchanged.
 */
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.City;

/// <summary>The city's colours: sunny, saturated facades with light trims, glass for the towers.</summary>
public static class CityPalette
{
    /// <summary>Facade colour and trim colour of each palette entry; the last ones are glass towers.</summary>
    public static readonly (Color Wall, Color Trim)[] Facades =
    [
        (Color.FromHex("#F2E4C4"), Color.FromHex("#B77E52")), // cream
        (Color.FromHex("#DE8659"), Color.FromHex("#F6E6D2")), // terracotta
        (Color.FromHex("#8FC6EA"), Color.FromHex("#F5F8FA")), // sky blue
        (Color.FromHex("#9CDAB6"), Color.FromHex("#F3F3EA")), // mint
        (Color.FromHex("#F4908A"), Color.FromHex("#FFF2E8")), // coral
        (Color.FromHex("#EACB8E"), Color.FromHex("#86664A")), // sand
        (Color.FromHex("#F3F2EC"), Color.FromHex("#3F6E90")), // white
        (Color.FromHex("#BBA8E2"), Color.FromHex("#FBFAFF")), // lilac
        (Color.FromHex("#F7D866"), Color.FromHex("#7B5A3A")), // butter
        (Color.FromHex("#F7B68C"), Color.FromHex("#FFFFFF")), // peach
        (Color.FromHex("#5DA9CB"), Color.FromHex("#E7EFF3")), // teal glass
        (Color.FromHex("#6E8FCB"), Color.FromHex("#DEE7F2")), // blue glass
        (Color.FromHex("#7FC4B0"), Color.FromHex("#EEF5F2")), // green glass
    ];

    /// <summary>
    /// Must equal the number of glass rows at the end of Facades; a glass row added there needs
    /// this raised too.
    /// </summary>
    public const int GlassCount = 3;

    /// <summary>
    /// Also the index of the first glass entry: 13 rows less 3 gives 10, so 0 to 9 are plain and 10
    /// to 12 glass.
    /// </summary>
    public static int PlainCount => Facades.Length - GlassCount;

    public static readonly Color Asphalt = Color.FromHex("#4A4F57");
    public static readonly Color Intersection = Color.FromHex("#52575F");
    /// <summary>
    /// Stop lines and zebra bars use this at full strength; other markings are scaled to 0.96.
    /// </summary>
    public static readonly Color Paint = Color.FromHex("#F4F4F0");
    public static readonly Color Sidewalk = Color.FromHex("#D3CFC6");
    /// <summary>
    /// Shows as a 0.25 m rim, because the sidewalk is inset by that much on top of the kerb box.
    /// </summary>
    public static readonly Color Kerb = Color.FromHex("#A9A59D");
    public static readonly Color Grass = Color.FromHex("#7CC45A");
    public static readonly Color GrassDark = Color.FromHex("#5EAA48");
    public static readonly Color PathPaving = Color.FromHex("#E3CFA6");
    public static readonly Color PlazaPaving = Color.FromHex("#E6DCCB");
    public static readonly Color ParkingAsphalt = Color.FromHex("#5E636B");
    /// <summary>
    /// Ground of every block that is not a park, plaza or car park.
    /// </summary>
    public static readonly Color Yard = Color.FromHex("#B9C98F");
    public static readonly Color Wall = Color.FromHex("#C9B79A");
    /// <summary>
    /// Colours the wall's pillars as well as its cap.
    /// </summary>
    public static readonly Color WallCap = Color.FromHex("#9E8E76");
    public static readonly Color Trunk = Color.FromHex("#8A5A3B");
    public static readonly Color[] Crowns = [Color.FromHex("#4FAE4A"), Color.FromHex("#6CC24F"), Color.FromHex("#3E9A55"), Color.FromHex("#8FCB4E")];
    public static readonly Color Water = Color.FromHex("#48B6E8");
    public static readonly Color Stone = Color.FromHex("#E1DDD3");
    public static readonly Color LampPole = Color.FromHex("#39424E");
    public static readonly Color LampGlow = Color.FromHex("#FFF1B8");
    public static readonly Color BenchWood = Color.FromHex("#B9783F");
    public static readonly Color Glass = Color.FromHex("#9FD3F0");
    public static readonly Color LitWindow = Color.FromHex("#FFD98A");
    public static readonly Color Roof = Color.FromHex("#8A8F98");
    public static readonly Color RoofTiles = Color.FromHex("#C4573F");
    public static readonly Color[] Awnings = [Color.FromHex("#E8504A"), Color.FromHex("#2E9BD6"), Color.FromHex("#F2A93B"), Color.FromHex("#43B581")];
}
