using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Ui;

namespace Korvane.Game.Freemode;

/// <summary>
/// The glowing part of a gun or nitro pickup: a nitro pickup is taken only by the car form, a gun
/// pickup by any form. Taken, it plays its sound, runs what the scene wired to it (the nitro
/// button, say) and goes.
/// </summary>
public sealed class PickupParticle : Component
{
    public bool isNos;

    public bool isGun;

    public AudioClip? particleSound;

    /// <summary>What taking it does, wired in the scene (for nitro: the free-roam manager's EnableNOS).</summary>
    public List<ActionBinding> onTaken = new();

    [NonCloned]
    private bool _taken;

    protected override void OnEnable() => _taken = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || !PlayerContact.IsPlayer(other, out GameObject? player))
        {
            return;
        }

        bool car = player.GetComponent<CarController>() is not null;
        if (!(car ? isNos || isGun : isGun))
        {
            return;
        }

        _taken = true;
        if (Sound is { } audio && particleSound is not null)
        {
            audio.PlayOneShot(particleSound);
        }

        ActionBinding.InvokeAll(onTaken);
        ObjectPool.Release(GameObject);
    }

    /// <summary>The gameplay scene's manager plays pickup sounds; in free roam its manager does.</summary>
    private static AudioSource? Sound => GameManager.instance.Exists()
        ? GameManager.instance.myAudio ?? GameManager.instance.GetComponent<AudioSource>()
        : FreeModeManager.instance.Exists() ? FreeModeManager.instance.myAudio : null;
}
