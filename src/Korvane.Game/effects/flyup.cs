using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Effects;

// The class keeps its scene-data name, lower case and all.
#pragma warning disable CS8981

/// <summary>
/// The flying vehicle's wings: when it is activated with its car controller switched off (it flies),
/// its animator plays "WingsAnimation"; anything entering its trigger plays the contact sound.
/// It acts only on an object with the car physics kit's controller.
/// </summary>
public sealed class flyup : Component
{
    public const string WingsState = "WingsAnimation";

    /// <summary>Sound played on contact.</summary>
    public AudioSource? collisionSource;

    protected override void OnEnable()
    {
        if (GetComponent<CarController>() is { Enabled: false } && GetComponent<Animator>() is { } animator)
        {
            animator.Play(WingsState);
        }
    }

    protected override void OnTriggerEnter(Collider other) => collisionSource?.Play();
}
