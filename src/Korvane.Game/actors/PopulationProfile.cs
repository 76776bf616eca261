using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>
/// A mode's population: while its object is active (a mode's content), the population controller
/// keeps these maxima instead of the scene's own, and gets its own back when it goes.
/// </summary>
public sealed class PopulationProfile : Component
{
    public int maxVehicles = 8;
    public int maxVehiclesEnemies = 8;
    public int maxHumans = 8;
    public int maxHumanEnemies = 2;

    [NonCloned]
    private AIContoller? _applied;

    [NonCloned]
    private (int Vehicles, int VehiclesEnemies, int Humans, int HumanEnemies) _before;

    protected override void OnEnable()
    {
        AIContoller? ai = AIContoller.manager;
        if (ai is null)
        {
            return;
        }

        _applied = ai;
        _before = (ai.maxVehicles, ai.maxVehiclesEnemies, ai.maxHumans, ai.maxHumanEnemies);
        ai.maxVehicles = maxVehicles;
        ai.maxVehiclesEnemies = maxVehiclesEnemies;
        ai.maxHumans = maxHumans;
        ai.maxHumanEnemies = maxHumanEnemies;
    }

    protected override void OnDisable()
    {
        if (_applied is { } ai)
        {
            (ai.maxVehicles, ai.maxVehiclesEnemies, ai.maxHumans, ai.maxHumanEnemies) = _before;
            _applied = null;
        }
    }
}
