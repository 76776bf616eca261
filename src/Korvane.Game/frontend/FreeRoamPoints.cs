using System.Globalization;
using Korvane.Game.Core;
using Korvane.Platform.Objects;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>
/// Shows on the level screen what free roam has banked: the points of every run that ended or was
/// restarted ("Reward") and of every run left for the menu ("LevelPoints"), as one total and where
/// it came from. They are free roam's record; coins, not points, buy things in the shops.
/// </summary>
public sealed class FreeRoamPoints : Component
{
    /// <summary>The total banked.</summary>
    public Text? total;

    /// <summary>The part banked as runs ended or restarted ("Reward").</summary>
    public Text? fromRuns;

    /// <summary>The part banked on leaving for the menu ("LevelPoints").</summary>
    public Text? fromMenu;

    /// <summary>The points banked so far, the largest number a setting holds at most.</summary>
    public static int Banked => (int)Math.Min((long)StoredSettings.GetInt(StoredKeys.Reward) + StoredSettings.GetInt(StoredKeys.LevelPoints), int.MaxValue);

    protected override void Start()
    {
        if (total is not null)
        {
            total.Text = Banked.ToString("N0", CultureInfo.InvariantCulture) + " PTS";
        }

        if (fromRuns is not null)
        {
            fromRuns.Text = string.Create(CultureInfo.InvariantCulture, $"{StoredSettings.GetInt(StoredKeys.Reward):N0} from runs");
        }

        if (fromMenu is not null)
        {
            fromMenu.Text = string.Create(CultureInfo.InvariantCulture, $"{StoredSettings.GetInt(StoredKeys.LevelPoints):N0} left at the menu");
        }
    }
}
