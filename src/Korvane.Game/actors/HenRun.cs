using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Actors;

/// <summary>
/// A running hen: hidden for 1.75 s after it appears, then visible and pushed forward with a
/// steady force; it goes 25 s after it appeared, or 2 s after it runs into a building or fountain.
/// </summary>
public sealed class HenRun : Component
{
    public const float HiddenSeconds = 1.75f;
    public const float LifeSeconds = 25f;
    public const float AfterCrashSeconds = 2f;

    public Rigidbody? rb;

    /// <summary>Forward force each physics step while running.</summary>
    public float speed;

    /// <summary>The visible hen.</summary>
    public GameObject? gfx;

    public AudioSource? source;

    [NonCloned]
    public bool startRun;

    public void EnableHenModel()
    {
        gfx?.SetActive(true);
        if (source is not null)
        {
            source.Enabled = true;
            if (!source.IsPlaying)
            {
                source.Play();
            }
        }

        startRun = true;
    }

    protected override void OnEnable()
    {
        // Each appearance starts hidden (a pooled hen comes back as it was left).
        startRun = false;
        gfx?.SetActive(false);
        if (source is not null)
        {
            source.Enabled = false;
        }

        Schedule(nameof(EnableHenModel), HiddenSeconds);
        ObjectPool.Release(GameObject, LifeSeconds);
    }

    protected override void FixedUpdate()
    {
        if (startRun && rb is not null)
        {
            rb.AddForce(Transform.Forward * speed, ForceMode.Force);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject other = collision.GameObject;
        if (other.CompareTag("Building") || other.CompareTag("Fountain") || collision.Collider.GameObject.CompareTag("Building") || collision.Collider.GameObject.CompareTag("Fountain"))
        {
            ObjectPool.Release(GameObject, AfterCrashSeconds);
        }
    }
}
