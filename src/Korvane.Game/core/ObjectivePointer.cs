using System.Numerics;
using Korvane.Game.Core;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Core;

/// <summary>
/// Holds the mission arrow above the player where the player is drawn (between fixed steps, so the
/// two move as one), turned towards the active objective; hidden when there is none.
/// </summary>
public sealed class ObjectivePointer : Component
{
    /// <summary>The arrow's model (a child, so hiding it leaves this component running).</summary>
    public GameObject? arrow;

    public float height = 5.2f;

    protected override void LateUpdate()
    {
        GameManager? game = GameManager.instance;
        GameObject? player = game?.activePlayer;
        GameObject? objective = game?.activeObjective;
        bool show = game is { gameOver: false } && player is { ActiveInHierarchy: true } && objective is { ActiveInHierarchy: true };
        if (arrow is not null && arrow.ActiveSelf != show)
        {
            arrow.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        Physics.GetInterpolatedPose(player!.Transform, out Vector3 from, out _);
        Vector3 to = objective!.Transform.Position - from;
        to.Y = 0f;
        Transform.Position = from + new Vector3(0f, height, 0f);
        if (to.LengthSquared() > 0.01f)
        {
            Transform.Rotation = Orientation.LookRotation(Vector3.Normalize(to));
        }
    }
}
