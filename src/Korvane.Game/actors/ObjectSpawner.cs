using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>A marker of the scenes' object spawners; it has no fields and no behaviour.</summary>
public sealed class ObjectSpawner : Component
{
}
