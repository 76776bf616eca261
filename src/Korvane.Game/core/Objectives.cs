using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Game.Core;

/// <summary>
/// A career level's objectives for the game manager: one done shows the next or ends the level (won
/// after 2 s; the tutorial, level 0, ends in the loss sequence), and the "done/total" counter.
/// In free and survival mode objectives count for nothing.
/// </summary>
internal sealed class Objectives(GameManager game)
{
    /// <summary>Seconds from the last objective to the end screen.</summary>
    public const float EndDelay = 2f;

    public void Done()
    {
        if (StoredSettingsManager.GetCurrentLevel() != 0)
        {
            game.objectiveCount++;
            if (!game.InCareer)
            {
                return;
            }

            ShowCount();
            if (!Next(tutorial: false))
            {
                End(won: true);
            }

            return;
        }

        if (!game.InCareer)
        {
            return;
        }

        game.activeObjective?.SetActive(false);
        game.objectiveCount++;
        ShowCount();
        if (!Next(tutorial: true))
        {
            End(won: false);
        }
    }

    /// <summary>The counter: objectives done, "/", objectives in the level (no string made).</summary>
    public void ShowCount()
    {
        if (game.objectCount is null)
        {
            return;
        }

        Span<char> buffer = stackalloc char[24];
        game.objectiveCount.TryFormat(buffer, out int a, default, System.Globalization.CultureInfo.InvariantCulture);
        buffer[a] = '/';
        game.levelObj.Length.TryFormat(buffer[(a + 1)..], out int b, default, System.Globalization.CultureInfo.InvariantCulture);
        game.objectCount.SetText(buffer[..(a + 1 + b)]);
    }

    /// <summary>Shows the next objective; false when the last one is done. A tutorial step also brings its own mission text and canvas.</summary>
    private bool Next(bool tutorial)
    {
        if (game.objectiveCount >= game.levelObj.Length)
        {
            return false;
        }

        if (tutorial && game.missionText is not null)
        {
            game.missionText.Text = "";
            game.missionText.Text = game.levelStats is { objectiveString.Length: > 0 } ? game.levelStats.objectiveString[0] : "";
        }

        game.activeObjective = game.levelObj[game.objectiveCount];
        game.activeObjective?.SetActive(true);
        if (tutorial)
        {
            game.activeCanvas = GameManager.FirstChild(game.activeObjective, 0);
        }

        return true;
    }

    private void End(bool won)
    {
        game.gameOver = true;
        Engine.Current.Events.Publish(new RunEnded(won, EndDelay));
    }
}
