using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>A contact volume that only recognises the player's forms; touching it has no effect.</summary>
public sealed class DestroyPlayer : Component
{
}
