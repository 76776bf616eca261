using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Actors;

/// <summary>A clown that plays its reaction ("React") and its sound whenever the player or a bullet hits it.</summary>
public sealed class Clown_Reactor : Component
{
    [NonCloned]
    private Animator? _animator;

    [NonCloned]
    private AudioSource? _audio;

    /// <summary>Reactions played since the clown was made.</summary>
    public int Reactions { get; private set; }

    protected override void Start()
    {
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        _audio = GetComponent<AudioSource>();
    }

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.GameObject);

    // A walking form moves without a dynamic body, so it makes no collision: the clown feels it
    // through a trigger instead (what has a dynamic body is felt by the collision alone).
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody is not { IsKinematic: false } && (other.AttachedRigidbody?.GameObject ?? other.GameObject).CompareTag("Player"))
        {
            Touched(other.AttachedRigidbody?.GameObject ?? other.GameObject);
        }
    }

    private void Touched(GameObject other)
    {
        if (other.CompareTag("Player") || other.CompareTag("Bullet"))
        {
            _animator?.SetTrigger("React");
            _audio?.Play();
            Reactions++;
        }
    }
}
