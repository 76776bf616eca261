namespace Korvane.Game.Actors;

/// <summary>The four populations the city spawner keeps topped up, each with its own live count and maximum.</summary>
public enum PopulationKind
{
    None,
    Pedestrian,
    EnemyHuman,
    Vehicle,
    EnemyVehicle,
}
