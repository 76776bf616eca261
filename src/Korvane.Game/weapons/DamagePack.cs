using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>What one hit of a weapon carries to its receiver: how much damage, and who fired it.</summary>
public struct DamagePack
{
    public int Damage;

    public GameObject? Owner;

    public DamagePack(int damage, GameObject? owner)
    {
        Damage = damage;
        Owner = owner;
    }
}
