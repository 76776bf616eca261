using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>Turns a hit on a wanderer (the weapon kit's "ApplyDamage") into its hit reaction.</summary>
public sealed class AnimalCharacterDamage : Component
{
    public MyAnimalController? AIComponent;

    public void ApplyDamage() => AIComponent?.AiHit();
}
