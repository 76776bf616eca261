using Korvane.Platform.Objects;

namespace Korvane.Game.Core;

/// <summary>
/// Shows, each time its object is shown, only the entry of <see cref="perRobot"/> that belongs to
/// the chosen robot ("currentPlayer"): controls wired to one robot's own vehicle, such as its
/// nitro button and flames.
/// </summary>
public sealed class ForChosenRobot : Component
{
    public GameObject[] perRobot = [];

    protected override void OnEnable()
    {
        int chosen = StoredSettingsManager.GetCurrentPlayer();
        for (int i = 0; i < perRobot.Length; i++)
        {
            perRobot[i]?.SetActive(i == chosen);
        }
    }
}
