using Korvane.Game.Core;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Game.Core;

/// <summary>Shows "+reward" of the level being played when it is shown (the win dialog).</summary>
public sealed class RewardLabel : Component
{
    public Text? label;

    protected override void OnEnable()
    {
        if (label is not null && GameManager.instance is { levelStats: { } stats })
        {
            label.SetText("+", stats.reward);
        }
    }
}
