using System.Collections.Concurrent;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Content;

/// <summary>
/// The game's colours and its shared materials. Materials are made once per key and shared by every
/// model and clone that uses them, so repeated parts draw in one instanced call.
/// </summary>
public static class Palette
{
    private static readonly ConcurrentDictionary<string, Material> Materials = new(StringComparer.Ordinal);

    // Saturated, sunny base colours.
    public static readonly Color BusYellow = Color.FromHex("#FFC21A");
    public static readonly Color Red = Color.FromHex("#E8322C");
    public static readonly Color Orange = Color.FromHex("#FF7A1A");
    public static readonly Color Lime = Color.FromHex("#7BD43A");
    public static readonly Color Green = Color.FromHex("#2FA84F");
    public static readonly Color Navy = Color.FromHex("#1E3A8A");
    public static readonly Color Blue = Color.FromHex("#2F7BEA");
    public static readonly Color Sky = Color.FromHex("#6EC6FF");
    public static readonly Color Purple = Color.FromHex("#8A3FD1");
    public static readonly Color Pink = Color.FromHex("#FF5FA2");
    public static readonly Color White = Color.FromHex("#F2F4F7");
    public static readonly Color Silver = Color.FromHex("#B8C0CC");
    public static readonly Color Steel = Color.FromHex("#6B7685");
    public static readonly Color Gunmetal = Color.FromHex("#3A414C");
    public static readonly Color Charcoal = Color.FromHex("#23272E");
    public static readonly Color Rubber = Color.FromHex("#1A1B1F");
    public static readonly Color Glass = Color.FromHex("#2B4A66");
    public static readonly Color Khaki = Color.FromHex("#8C8A4E");
    public static readonly Color Olive = Color.FromHex("#5B6B2E");
    public static readonly Color Sand = Color.FromHex("#D9B77A");
    public static readonly Color Brown = Color.FromHex("#8A5A2B");
    public static readonly Color DarkBrown = Color.FromHex("#5A3A1C");
    public static readonly Color Skin = Color.FromHex("#E8B48A");
    public static readonly Color SkinDark = Color.FromHex("#A86F45");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color Cream = Color.FromHex("#FFF3D6");

    // The interface's deep blues: the night behind dialogs, panels and their rims, wells, quiet text.
    public static readonly Color Night = Color.FromHex("#0E1830");
    public static readonly Color PanelBlue = Color.FromHex("#18284A");
    public static readonly Color PanelRim = Color.FromHex("#3C5FA0");
    public static readonly Color Well = Color.FromHex("#0F1B36");
    public static readonly Color Mist = Color.FromHex("#9DB0D6");
    public static readonly Color Slate = Color.FromHex("#44536E");

    // Emissive accents.
    public static readonly Color GlowCyan = Color.FromHex("#35F2FF");
    public static readonly Color GlowOrange = Color.FromHex("#FF9A1F");
    public static readonly Color GlowMagenta = Color.FromHex("#FF3DF2");
    public static readonly Color GlowRed = Color.FromHex("#FF2A2A");
    public static readonly Color GlowBlue = Color.FromHex("#3D7BFF");
    public static readonly Color GlowGreen = Color.FromHex("#4DFF6A");
    public static readonly Color GlowYellow = Color.FromHex("#FFE94D");
    public static readonly Color GlowWhite = Color.FromHex("#FFF8E0");

    /// <summary>A lit, flat-coloured material shared under <paramref name="key"/>.</summary>
    public static Material Solid(string key, Color color)
        => Materials.GetOrAdd(key, static (k, c) => new Material(c, k), color);

    /// <summary>A glowing material: its colour is also emitted, so it reads in shade and at night.</summary>
    public static Material Glow(string key, Color color, float strength = 1f)
        => Materials.GetOrAdd(key, static (k, s) => new Material(s.Color, k) { EmissiveColor = s.Color.Scaled(s.Strength) }, (Color: color, Strength: strength));

    /// <summary>A material made once by <paramref name="make"/> and shared under <paramref name="key"/> (textured ones).</summary>
    public static Material Shared(string key, Func<Material> make)
        => Materials.GetOrAdd(key, static (_, m) => m(), make);

    // Common shared materials.
    public static Material Tyre => Solid("tyre", Rubber);

    public static Material Rim => Solid("rim", Silver);

    public static Material Chrome => Solid("chrome", Color.FromHex("#DDE3EA"));

    public static Material Window => Solid("window", Glass);

    public static Material DarkMetal => Solid("dark metal", Gunmetal);

    public static Material Black => Solid("black", Charcoal);

    public static Material Headlight => Glow("headlight", GlowWhite, 1.2f);

    public static Material TailLight => Glow("tail light", GlowRed, 1.1f);
}
