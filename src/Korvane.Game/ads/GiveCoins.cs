using Korvane.Game.Core;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ads;

/// <summary>A coin button: <see cref="GiveReward"/> adds 500 coins (scene data decides what calls it).</summary>
public sealed class GiveCoins : Component
{
    public const int Coins = 500;

    public void GiveReward() => Wallet.Add(Coins);

    public void CallReward()
    {
    }

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.Enabled = true;
            button.Interactable = true;
        }
    }
}
