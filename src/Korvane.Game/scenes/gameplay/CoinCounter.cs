using Korvane.Game.Core;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>Shows the stored coin balance on its label (the HUD's coin chip, the win dialog), following credits as they land.</summary>
public sealed class CoinCounter : Component
{
    public Text? label;

    [NonCloned]
    private int _shown = int.MinValue;

    protected override void OnEnable() => Refresh();

    // The win dialog opens a moment before the reward is credited.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        int coins = (int)StoredSettingsManager.GetPlayerCoins();
        if (coins != _shown && label is not null)
        {
            _shown = coins;
            label.SetText(coins);
        }
    }
}
