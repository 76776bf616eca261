using Korvane.Game.Core;
using Korvane.Game.Freemode;
using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>
/// The run the city's population lives in, as its rules need it: the gameplay scene's mode from its
/// game manager; free roam (a free run of its own) when free roam's manager runs the scene; career
/// otherwise (a bare city, as the tests build it).
/// </summary>
public static class CityRun
{
    public static bool InCareer
    {
        get
        {
            GameManager? game = GameManager.instance;
            if (game.Exists())
            {
                return !game.isFreeMode && !game.isSurvivalMode;
            }

            return !FreeModeManager.instance.Exists();
        }
    }

    /// <summary>How many enemy humans the career level's objective asks for (none outside a career level).</summary>
    public static int ObjectiveEnemies => GameManager.instance.Exists() ? GameManager.instance.levelStats?.objectiveEnemies ?? 0 : 0;
}
