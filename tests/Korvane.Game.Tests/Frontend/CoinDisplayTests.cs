/*
 * Stores one balance and reads it back from the coin labels of the menu, shop and level screens
 * and from a CoinCounter. The balance is set before the scenes are entered, because the labels
 * take it from stored settings.
 */
using Korvane.Game.Core;
using Korvane.Game.Frontend;
using Korvane.Game.Scenes;
using Korvane.Game.Scenes.Gameplay;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Tests.Frontend;

public sealed class CoinDisplayTests
{
    /// <summary>
    /// Fractions are cut, not rounded, so 1499.9 shows 1499. Large floats must appear in plain
    /// digits, with neither exponent nor separators.
    /// </summary>
    [Theory]
    [InlineData(1500f, "1500")]
    [InlineData(1499.9f, "1499")]
    [InlineData(25_000_000f, "25000000")]
    [InlineData(1e9f, "1000000000")]
    public void Every_coin_label_shows_whole_coins_up_to_the_largest_stored_balance(float coins, string shown)
    {
        using Engine engine = FrontendRig.Create();
        StoredSettingsManager.SetPlayerCoins(coins);

        engine.Enter(MainMenuScene.Name);
        Assert.Equal(shown, FrontendRig.Find<CoinLabel>().label!.Text);

        engine.Enter(BusSelectionScene.Name);
        Assert.Equal(shown, FrontendRig.Find<CarSelection>().playerCoinsText!.Text);

        engine.Enter(LevelSelectionScene.Name);
        LevelSelection screen = FrontendRig.Find<LevelSelection>();
        Assert.Equal(shown, screen.coinstext!.Text);
        Assert.Equal(shown, screen.coinstext2!.Text);

        // The gameplay HUD's coin chip and the win dialog's balance.
        Text chip = new GameObject("Coins").AddComponent<Text>();
        chip.GameObject.AddComponent<CoinCounter>(c => c.label = chip);
        engine.Frames(1);
        Assert.Equal(shown, chip.Text);
    }
}
