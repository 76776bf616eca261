using Korvane.Game.Core;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Core;

/// <summary>Shows the stored coin balance on its label (the HUD's coin chip, the win dialog), following credits as they land.</summary>
public sealed class CoinCounter : Component
{
    public Text? label;

    [NonCloned]
    private long _shownBits = long.MinValue; // the balance on show, as float bits; none yet

    protected override void OnEnable() => Refresh();

    // The win dialog opens a moment before the reward is credited.
    protected override void LateUpdate() => Refresh();

    // Whole coins, as every coin label shows them.
    private void Refresh()
    {
        float coins = StoredSettingsManager.GetPlayerCoins();
        long bits = BitConverter.SingleToInt32Bits(coins);
        if (bits != _shownBits && label is not null)
        {
            _shownBits = bits;
            label.SetText(coins, default);
        }
    }
}
