using Korvane.Platform.Audio;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Core;

/// <summary>An objective trigger: the player entering it completes one objective (again on every entry).</summary>
public sealed class CheckPoint : Component
{
    public AudioSource? audioSource;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }

        audioSource?.Play();
        if (GameManager.instance.Exists())
        {
            GameManager.instance.UpdateObjective();
        }

        GetComponent<MiniMapMarker>()?.hide();
    }
}
