using Korvane.Game.Core;
using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>Where enemies look for the player: the game manager's active form, else the population controller's player.</summary>
public static class ActivePlayer
{
    public static Transform? Current
    {
        get
        {
            GameObject? active = GameManager.instance?.activePlayer;
            if (active is { ActiveInHierarchy: true })
            {
                return active.Transform;
            }

            Transform? player = AIContoller.manager?.player;
            return player is { GameObject.ActiveInHierarchy: true } ? player : null;
        }
    }
}
