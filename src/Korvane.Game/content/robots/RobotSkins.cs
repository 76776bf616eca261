using Korvane.Platform.Rendering;

namespace Korvane.Game.Content.Robots;

/// <summary>
/// The four robot skins. A skin is one material per body slot: 0 armour, 1 trim, 2 joints and
/// mechanics, 3 glowing accents (visor, core, light strips). Robot n drives road vehicle n, so each
/// skin matches its vehicle's paint.
/// </summary>
public static class RobotSkins
{
    public const int Count = 4;

    public const int Armour = 0;
    public const int Trim = 1;
    public const int Mechanics = 2;
    public const int Accent = 3;

    private static readonly Lazy<Material[][]> All = new(() =>
    [
        Make(0, Palette.BusYellow, Palette.Charcoal, Palette.Gunmetal, Palette.GlowCyan),
        Make(1, Palette.Red, Palette.White, Palette.Charcoal, Palette.GlowOrange),
        Make(2, Palette.Lime, Palette.Gunmetal, Palette.Charcoal, Palette.GlowMagenta),
        Make(3, Palette.Navy, Palette.White, Palette.Steel, Palette.GlowRed),
    ]);

    /// <summary>The paint of robot <paramref name="index"/> (and of its vehicle).</summary>
    public static Color PaintOf(int index) => All.Value[Wrap(index)][Armour].BaseColor;

    public static Color TrimOf(int index) => All.Value[Wrap(index)][Trim].BaseColor;

    public static Color AccentOf(int index) => All.Value[Wrap(index)][Accent].BaseColor;

    /// <summary>Skin <paramref name="index"/> (0..3); the array is shared, assign it, do not change it.</summary>
    public static Material[] Get(int index) => All.Value[Wrap(index)];

    private static int Wrap(int index) => ((index % Count) + Count) % Count;

    private static Material[] Make(int n, Color armour, Color trim, Color mechanics, Color accent) =>
    [
        Palette.Solid($"robot{n} armour", armour),
        Palette.Solid($"robot{n} trim", trim),
        Palette.Solid($"robot{n} mechanics", mechanics),
        Palette.Glow($"robot{n} accent", accent, 1.4f),
    ];
}
