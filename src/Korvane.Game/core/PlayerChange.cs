using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Core;

/// <summary>On the vehicle: crashing into a building in flight drops it back to the road with 30 damage (not in the tutorial).</summary>
public sealed class PlayerChange : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (StoredSettingsManager.GetCurrentLevel() > 0 && collision.GameObject.CompareTag("Buildings")
            && GameManager.instance is { flyingCarActive: true } game && game.Exists())
        {
            game.TransformToCar();
            game.ReducePlayerHealth(30f);
        }
    }
}
