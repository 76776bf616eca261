namespace Korvane.Game.Core;

/// <summary>The coin balance ("player_coins") as the game earns and spends it.</summary>
public static class Wallet
{
    public static float Balance => StoredSettingsManager.GetPlayerCoins();

    public static void Add(float coins) => StoredSettingsManager.SetPlayerCoins(Balance + coins);

    /// <summary>Pays <paramref name="price"/> when the balance covers it (exactly the price is enough); false leaves the balance alone.</summary>
    public static bool TrySpend(float price)
    {
        float coins = Balance;
        if (coins < price)
        {
            return false;
        }

        StoredSettingsManager.SetPlayerCoins(coins - price);
        return true;
    }
}
