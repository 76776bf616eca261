using Korvane.Game.Content.Robots;
using Korvane.Game.Core;
using Korvane.Platform.Objects;

namespace Korvane.Game.Frontend;

/// <summary>Dresses a display robot in the chosen robot's skin each time it is shown (the robot-gun shop's robot).</summary>
public sealed class ChosenRobotSkin : Component
{
    protected override void OnEnable() => GetComponent<SkinSync>()?.Apply(RobotSkins.Get(StoredSettingsManager.GetCurrentPlayer()));
}
