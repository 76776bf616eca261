using Korvane.Game.Core;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>Shows the coin total on its label and keeps it current (a video paid while the screen was up).</summary>
public sealed class CoinLabel : Component
{
    public TextBase? label;

    protected override void Start() => Refresh();

    protected override void FixedUpdate() => Refresh();

    private void Refresh() => label?.SetText(StoredSettingsManager.GetPlayerCoins(), default);
}
