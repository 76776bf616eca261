using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>Keeps its object (the population spawner) where the population controller's player is.</summary>
public sealed class FollowPopulationPlayer : Component
{
    protected override void LateUpdate()
    {
        if (AIContoller.manager?.player is { } player)
        {
            Transform.Position = player.Position;
        }
    }
}
