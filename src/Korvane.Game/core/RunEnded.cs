namespace Korvane.Game.Core;

/// <summary>
/// A run of "GamePlay" has ended (all objectives done, the player dead, the time up): the level
/// flow shows its end screen after <see cref="Delay"/> seconds of game time, the first ending to get
/// past its delay deciding which. Published by the game manager's parts and the countdown.
/// </summary>
public readonly record struct RunEnded(bool Won, float Delay);
