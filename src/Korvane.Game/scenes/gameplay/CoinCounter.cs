using Korvane.Game.Core;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>Shows the stored coin balance on its label whenever it is shown (the HUD's coin chip, the end dialogs).</summary>
public sealed class CoinCounter : Component
{
    public Text? label;

    protected override void OnEnable() => label?.SetText((int)StoredSettingsManager.GetPlayerCoins());
}
