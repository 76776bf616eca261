using Korvane.Platform.Objects;

namespace Korvane.Game.Freemode;

/// <summary>
/// On a spawned enemy: the spawn point it came from, so its replacement can come there too. Its
/// death ("OnDead") hands the point to free roam's manager, whose respawn brings another enemy
/// 7 s later (<see cref="FreeModeManager.AddToReward"/>).
/// </summary>
public sealed class SpawnLocation : Component
{
    public int spawnIndex;

    public void SetIndex(int index) => spawnIndex = index;

    public int GetIndex() => spawnIndex;

    public void OnDead()
    {
        FreeModeManager? manager = FreeModeManager.instance;
        if (manager.Exists())
        {
            manager.AddToReward(spawnIndex);
        }
    }
}
