using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Core;

/// <summary>A scene object that lands the flying vehicle back on the road when the player touches it.</summary>
public sealed class ConvertBackToCar : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Player")
            && GameManager.instance is { flyingCarActive: true, levelNo: not 0 } game && game.Exists())
        {
            game.TransformToCar();
        }
    }
}
