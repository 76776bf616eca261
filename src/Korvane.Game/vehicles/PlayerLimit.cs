using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Vehicles;

/// <summary>
/// A boundary wall of the city: touching it shows <see cref="limitText"/> for 2 s (or until the
/// player leaves it, if sooner). A new contact shows the warning again and schedules its own hide;
/// a hide already pending is not cancelled.
/// </summary>
public sealed class PlayerLimit : Component
{
    public const float WarningSeconds = 2f;

    public GameObject? limitText;

    public void Deactivate() => limitText?.SetActive(false);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Player"))
        {
            limitText?.SetActive(true);
            Schedule(nameof(Deactivate), WarningSeconds);
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag("Player"))
        {
            limitText?.SetActive(false);
        }
    }
}
