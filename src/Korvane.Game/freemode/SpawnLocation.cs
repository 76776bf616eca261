using Korvane.Platform.Objects;

namespace Korvane.Game.Freemode;

/// <summary>On a spawned enemy: the spawn point it came from, so its replacement can come there too.</summary>
public sealed class SpawnLocation : Component
{
    public int spawnIndex;

    public void SetIndex(int index) => spawnIndex = index;

    public int GetIndex() => spawnIndex;
}
