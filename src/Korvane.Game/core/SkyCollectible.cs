using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Core;

/// <summary>
/// A star floating in the sky for the flying forms: touched by the player it pays its
/// <see cref="points"/> through the game manager (with the pickup sound) and goes back to the
/// <see cref="SkyCollectibleSpawner"/> that placed it.
/// </summary>
public sealed class SkyCollectible : Component
{
    public int points = 20;

    /// <summary>Set by the spawner that placed it.</summary>
    [NonCloned]
    public SkyCollectibleSpawner? spawner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") && other.AttachedRigidbody?.GameObject.CompareTag("Player") != true)
        {
            return;
        }

        if (GameManager.instance is { } game && game.Exists())
        {
            game.ScoreText(points);
            if (spawner?.pickupSound is { } clip)
            {
                game.GetComponent<Korvane.Platform.Audio.AudioSource>()?.PlayOneShot(clip);
            }
        }

        if (spawner.Exists())
        {
            spawner.Collected(this);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
