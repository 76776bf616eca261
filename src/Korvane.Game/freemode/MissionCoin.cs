using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Freemode;

/// <summary>A coin of a coin mission's route: touching it hands it back to its mission, which places the next.</summary>
public sealed class MissionCoin : Component
{
    /// <summary>The mission that placed it (set as it is placed).</summary>
    [NonCloned]
    public CoinMissionController? controller;

    protected override void OnTriggerEnter(Collider other)
    {
        if (controller.Exists() && PlayerContact.IsPlayer(other, out _))
        {
            controller.CoinTouched(GameObject);
        }
    }
}
