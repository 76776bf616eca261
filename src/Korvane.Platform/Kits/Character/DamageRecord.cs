using Korvane.Platform.Objects;

namespace Korvane.Platform.Kits.Character;

/// <summary>One hit handed to a character: how much, and whether it should flinch.</summary>
public sealed class DamageRecord(int damageValue, bool hitReaction)
{
    public int damageValue = damageValue;

    public bool hitReaction = hitReaction;

    /// <summary>Who dealt it, when known.</summary>
    public GameObject? sender;
}
