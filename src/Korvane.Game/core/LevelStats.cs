using Korvane.Platform.Objects;

namespace Korvane.Game.Core;

/// <summary>The record of one career level, on the level's root object.</summary>
public sealed class LevelStats : Component
{
    /// <summary>Objectives in the order they are to be done.</summary>
    public GameObject[] objectives = [];

    /// <summary>Spawn points; entry 0 is where the robot starts.</summary>
    public Transform[] spawnPoints = [];

    /// <summary>Typed into the mission box when the level starts.</summary>
    public string missionText = "";

    /// <summary>Mission texts of the tutorial level; only entry 0 is used.</summary>
    public string[] objectiveString = [];

    /// <summary>Time limit in seconds.</summary>
    public float time = 300f;

    /// <summary>Coins for winning the level.</summary>
    public int reward = 500;

    /// <summary>Enemy humans the population spawner brings into the level, each an objective to defeat (0: none).</summary>
    public int objectiveEnemies;
}
