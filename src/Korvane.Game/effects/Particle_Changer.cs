using Korvane.Game.Core;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Effects;

/// <summary>
/// The bullet pickup box: when the player enters it, every replaceable gun of the player fires
/// projectile <see cref="id"/> from then on, the pickup panel shows for 1.8 s, the box's pickup
/// effect plays, and the box is gone (it is single-use). Anything else passes through it.
/// </summary>
public sealed class Particle_Changer : Component
{
    public const float PanelSeconds = 1.8f;

    /// <summary>Which projectile the box gives (0 to 3).</summary>
    public int id;

    /// <summary>The pickup effect per <see cref="id"/>.</summary>
    public GameObject[] Particle_changes = [];

    public void Particle_Box_desable()
    {
        if (GameManager.instance.Exists())
        {
            GameManager.instance.Particle_Pick_pannel?.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject entering = other.AttachedRigidbody is { } body ? body.GameObject : other.GameObject;
        if (!entering.CompareTag("Player"))
        {
            return;
        }

        Log.Info($"Bullet pickup box {id}");
        Log.Info($"Bullet pickup taken by {entering.Name}");
        if (GameManager.instance.Exists())
        {
            GameManager.instance.Replacebullet(id);
            GameManager.instance.Particle_Pick_pannel?.SetActive(true);
            Schedule(nameof(Particle_Box_desable), PanelSeconds);
        }

        if (id is >= 0 and <= 3 && id < Particle_changes.Length && Particle_changes[id] is { } effect)
        {
            Instantiate(effect, Transform.Position, Transform.Rotation);
        }

        GameObject.SetActive(false);
    }
}
