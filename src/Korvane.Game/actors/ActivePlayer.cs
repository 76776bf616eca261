using Korvane.Game.Core;
using Korvane.Game.Freemode;
using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>
/// Where the city's actors look for the player: the active form of whichever manager runs the scene
/// (the gameplay scene's game manager, free roam's manager), else the population controller's player.
/// The population needs no manager of its own kind to live in a scene.
/// </summary>
public static class ActivePlayer
{
    /// <summary>The scene manager's active form, active or not; null when no manager runs the scene.</summary>
    public static GameObject? Form
    {
        get
        {
            GameManager? game = GameManager.instance;
            if (game.Exists())
            {
                return game.activePlayer;
            }

            FreeModeManager? free = FreeModeManager.instance;
            return free.Exists() ? free.activePlayer : null;
        }
    }

    /// <summary>The player's form while it is in play (during a transformation there is none).</summary>
    public static Transform? Current
    {
        get
        {
            GameObject? active = Form;
            if (active is { ActiveInHierarchy: true })
            {
                return active.Transform;
            }

            Transform? player = AIContoller.manager?.player;
            return player is { GameObject.ActiveInHierarchy: true } ? player : null;
        }
    }
}
