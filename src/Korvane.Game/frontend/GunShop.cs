using System.Collections;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// The two gun shops' shape on top of <see cref="ShopPanel"/>: three guns, each with stat bars that
/// fill up as it is shown, and choosing one stores it and goes on to "LevelSelection".
/// </summary>
public abstract class GunShop : ShopPanel
{
    public const int Last = 2;

    /// <summary>The stat bars; each bar's fill (0..1) shows one stat of the gun on display.</summary>
    public Image?[] statsFIllerImages = [];

    public float[] damage = [];
    public float[] range = [];

    protected override int LastItem => Last;

    /// <summary>The timed sequence that fills one stat bar to <paramref name="amount"/>.</summary>
    public abstract IEnumerator PowerPanelAnimate(Image img, float amount);

    /// <summary>Stores <paramref name="choose"/>'s gun and leaves for the level screen, once however often it is pressed.</summary>
    protected void ChooseAndLeave(Action<int> choose)
    {
        if (!Leave("LevelSelection"))
        {
            return;
        }

        PlayClickSound();
        choose(temp);
        Platform.Settings.StoredSettings.Save();
    }

    protected void StartBar(int bar, float[] values)
    {
        if ((uint)bar < (uint)statsFIllerImages.Length && statsFIllerImages[bar] is { } img && (uint)temp < (uint)values.Length)
        {
            StartSequence(PowerPanelAnimate(img, values[temp]));
        }
    }
}
