using System.Numerics;
using Korvane.Game.Core;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// The effects of the robot's super powers, called by the key frames of its animations: the kick's
/// hit volume, the shock wave, the ground spikes and the crouching blast. The effect clones come
/// from warm pools and go back to them.
/// </summary>
public sealed class SuperPowerScript : Component
{
    /// <summary>The spikes erupt at this world height wherever the robot stands.</summary>
    public const float SpikesHeight = 5.2f;

    public GameObject? superSonicEffect;

    /// <summary>Where the shock wave starts, and which way it faces.</summary>
    public GameObject? supersonicPosition;

    /// <summary>The kick's hit volume, active while the kick lands.</summary>
    public GameObject? PowerKickSceneObject;

    public GameObject? groundSpikesEffect;

    public GameObject? groundEffectSceneObject;

    public GameObject? crouchingEffect;

    public GameObject? crouchingEffectSceneObject;

    /// <summary>The second spawn point of the crouching blast.</summary>
    public Transform? positionTransform;

    [NonCloned]
    private ObjectPool? _waves;

    [NonCloned]
    private ObjectPool? _spikes;

    [NonCloned]
    private ObjectPool? _blasts;

    public void KickCollider() => PowerKickSceneObject?.SetActive(true);

    public void StopKick() => PowerKickSceneObject?.SetActive(false);

    public void GroundSpikes()
    {
        groundEffectSceneObject?.SetActive(true);
        if (Pool(ref _spikes, groundSpikesEffect, 2) is { } spikes)
        {
            Vector3 at = Transform.Position;
            GameObject clone = spikes.Take(new Vector3(at.X, SpikesHeight, at.Z), Quaternion.Identity);
            clone.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            spikes.Return(clone, 1.5f);
        }

        if (GameManager.instance.Exists())
        {
            GameManager.instance.ShakeCamera();
        }

        Schedule(nameof(DisableGroundEffect), 1f);
    }

    public void CrouchingEffect()
    {
        crouchingEffectSceneObject?.SetActive(true);
        if (Pool(ref _blasts, crouchingEffect, 4) is { } blasts)
        {
            blasts.Take(Transform.Position, Quaternion.Identity);
            if (positionTransform.Exists())
            {
                blasts.Return(blasts.Take(positionTransform.Position, Quaternion.Identity), 1.5f);
            }
        }

        Schedule(nameof(DisableCrouchingEffect), 1f);
    }

    public void SuperSonicMode()
    {
        if (Pool(ref _waves, superSonicEffect, 2) is { } waves && supersonicPosition.Exists())
        {
            Transform from = supersonicPosition.Transform;
            waves.Take(from.Position, from.Rotation);
        }
    }

    public void DisableGroundEffect() => groundEffectSceneObject?.SetActive(false);

    public void DisableCrouchingEffect() => crouchingEffectSceneObject?.SetActive(false);

    public void EnableEquipMode()
    {
    }

    public void LeftFootStep()
    {
    }

    public void RightFootStep()
    {
    }

    protected override void Awake()
    {
        Pool(ref _waves, superSonicEffect, 2);
        Pool(ref _spikes, groundSpikesEffect, 2);
        Pool(ref _blasts, crouchingEffect, 4);
    }

    private static ObjectPool? Pool(ref ObjectPool? pool, GameObject? template, int warm)
    {
        if (template is null)
        {
            return null;
        }

        if (pool is null || pool.IsDisposed)
        {
            pool = new ObjectPool(template, capacity: warm * 2);
            pool.Prewarm(warm);
        }

        return pool;
    }
}
