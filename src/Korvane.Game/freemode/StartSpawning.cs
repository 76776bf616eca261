using Korvane.Platform.Objects;

namespace Korvane.Game.Freemode;

/// <summary>
/// The scene event that puts the first enemies at free roam's spawn points: <see cref="delay"/>
/// seconds into the run it calls the manager's <see cref="FreeModeManager.SpawnEnemy"/> once (the
/// enemies it spawns come back at their points when they die).
/// </summary>
public sealed class StartSpawning : Component
{
    public float delay = 5f;

    public void Spawn()
    {
        FreeModeManager? manager = FreeModeManager.instance;
        if (manager.Exists())
        {
            manager.SpawnEnemy();
        }
    }

    protected override void Start() => Schedule(nameof(Spawn), delay);
}
