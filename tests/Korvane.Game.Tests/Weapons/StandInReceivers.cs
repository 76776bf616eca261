using Korvane.Game.Weapons;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Weapons;

/// <summary>Stands in for the city's hit-point record: the same class name and operations, recording each hit.</summary>
public sealed class DamageManager : Component
{
    public int HP = 1_000_000;

    public List<int> Hits { get; } = new();

    public int Total => Hits.Sum();

    public void ApplyDamage(int damage)
    {
        Hits.Add(damage);
        HP -= damage;
    }

    public void ApplyDamage(DamagePack damage) => ApplyDamage(damage.Damage);
}

/// <summary>Stands in for the city's destructible target, recording each <c>ReduceHealth</c>.</summary>
public sealed class DestroySceneObject : Component
{
    public List<int> Hits { get; } = new();

    public int Total => Hits.Sum();

    public void ReduceHealth(int damage) => Hits.Add(damage);
}

/// <summary>A character of the character kit that records the damage records it is handed.</summary>
public sealed class CharacterProbe : Component
{
    public List<(int Damage, bool Reaction)> Records { get; } = new();

    protected override void Awake()
    {
        HealthController health = GetComponent<HealthController>() ?? GameObject.AddComponent<HealthComponent>(h => h.MaxHealth = 1_000_000f);
        health.DamageReceived += r => Records.Add((r.damageValue, r.hitReaction));
    }
}
