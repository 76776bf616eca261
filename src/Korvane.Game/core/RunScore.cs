using System.Collections;
using Korvane.Platform.Settings;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Core;

/// <summary>
/// The run's score and the survival streak for the game manager: points with their "+points" popup,
/// kills in the streak with the best streak kept, and the 3-2-1 countdown before the ad that follows
/// every tenth kill.
/// </summary>
internal sealed class RunScore(GameManager game)
{
    /// <summary>How long the "+points" popup stays.</summary>
    public const float PopupSeconds = 1f;

    /// <summary>The streak shows from this kill on.</summary>
    public const int StreakFrom = 3;

    private readonly WaitForSeconds _countdownOpen = new(0.5f);
    private readonly WaitForSeconds _countdownStep = new(1f);

    public void Add(int score)
    {
        game.totalScore += score;
        game.totalCountScore?.SetText(game.totalScore);
        game.totalCountScore2?.SetText(game.totalScore);
        if (game.scoreText is not null)
        {
            game.scoreText.SetActive(true);
            game.scoreText.GetComponentInChildren<Text>()?.SetText("+", score);
        }

        game.Schedule("DisableScoreText", PopupSeconds);
    }

    public void Kill()
    {
        game.killCounter++;
        int best = StoredSettings.GetInt(StoredKeys.BestKillStreak);
        if (game.killCounter < StreakFrom)
        {
            game.StreakBadge?.SetActive(false);
            game.killCount?.SetText("0");
            game.BestKillCountDesplay?.SetText(best);
            return;
        }

        game.StreakBadge?.SetActive(true);
        bool record = game.killCounter > best;
        if (record)
        {
            StoredSettings.SetInt(StoredKeys.BestKillStreak, game.killCounter);
        }
        else
        {
            game.TotalKillCount = game.killCounter;
        }

        game.killCount?.SetText(game.killCounter);
        game.TotalKillCountDesplay?.SetText(game.killCounter);
        game.BestKillCountDesplay?.SetText(record ? game.killCounter : best);
        game.Newrecord?.SetActive(record);
        game.welltry?.SetActive(!record);
    }

    public IEnumerator AdCountdown()
    {
        game.Pannel?.SetActive(true);
        yield return _countdownOpen;
        game.Three?.SetActive(true);
        yield return _countdownStep;
        game.Three?.SetActive(false);
        game.Two?.SetActive(true);
        yield return _countdownStep;
        game.Three?.SetActive(false);
        game.Two?.SetActive(false);
        game.One?.SetActive(true);
        yield return _countdownStep;
        game.One?.SetActive(false);
        game.Pannel?.SetActive(false);
        game.Showingadonkills();
    }

    public void ShowAd()
    {
        Interstitials.Show(1);
        game.temp = 0;
    }
}
