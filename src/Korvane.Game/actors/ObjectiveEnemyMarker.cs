using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>
/// A career objective "defeat an enemy": while it is the active objective it stands on the
/// objective enemy nearest the player, so the mission arrow and the mini-map point there.
/// </summary>
public sealed class ObjectiveEnemyMarker : Component
{
    protected override void LateUpdate()
    {
        AIContoller? ai = AIContoller.manager;
        if (ai is null)
        {
            return;
        }

        Vector3 from = ActivePlayer.Current?.Position ?? Transform.Position;
        float best = float.MaxValue;
        IReadOnlyList<PopulationMember> enemies = ai.Members(PopulationKind.EnemyHuman);
        for (int i = 0; i < enemies.Count; i++)
        {
            PopulationMember enemy = enemies[i];
            float d = Vector3.DistanceSquared(enemy.Transform.Position, from);
            if (d < best && enemy.GetComponent<EnemyDestroyer>() is { isObjectiveEnemy: true })
            {
                best = d;
                Transform.Position = enemy.Transform.Position;
            }
        }
    }
}
