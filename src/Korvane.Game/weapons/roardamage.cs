using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Weapons;

// The class keeps its scene-data name, lower case and all.
#pragma warning disable CS8981

/// <summary>
/// The roar's damage, for whatever enters its trigger volume: a character that is not the player
/// gets a crushing damage record of <see cref="CharacterDamage"/>; vehicles and hit-point records
/// take only <see cref="TargetDamage"/>. The player's own forms are left alone.
/// </summary>
public sealed class roardamage : Component
{
    public const int CharacterDamage = 50000;

    public const int TargetDamage = 1000;

    [NonCloned]
    private readonly DamageRecord _record = new(CharacterDamage, true);

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject hit = other.GameObject;
        bool player = other.CompareTag("Player");
        if (!player && hit.GetComponent<HealthController>() is { } health)
        {
            HitReceivers.DamageCharacter(health, _record, CharacterDamage, GameObject);
            return;
        }

        if (player)
        {
            return;
        }

        if (!other.CompareTag("Vehicle"))
        {
            if (HitReceivers.DamageManagerOn(hit) is { } record)
            {
                HitReceivers.ApplyDamage(record, TargetDamage);
                ReduceHealth(hit);
            }

            return;
        }

        ReduceHealth(hit);
    }

    private static void ReduceHealth(GameObject hit)
    {
        if (HitReceivers.DestroySceneObjectInParents(hit) is { } target)
        {
            HitReceivers.ReduceHealth(target, TargetDamage);
        }
    }
}
