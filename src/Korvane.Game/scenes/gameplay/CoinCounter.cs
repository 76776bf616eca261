using Korvane.Game.Core;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>Shows the stored coin balance on its label (the HUD's coin chip, the win dialog), following credits as they land.</summary>
public sealed class CoinCounter : Component
{
    public Text? label;

    protected override void OnEnable() => Refresh();

    // The win dialog opens a moment before the reward is credited.
    protected override void LateUpdate() => Refresh();

    // Whole coins as every coin label shows them; an unchanged balance leaves the label as it is.
    private void Refresh() => label?.SetText(StoredSettingsManager.GetPlayerCoins(), default);
}
