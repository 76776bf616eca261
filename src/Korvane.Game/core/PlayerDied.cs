namespace Korvane.Game.Core;

/// <summary>The character kit reported the player's health at 0: the on-screen controls go before the loss screen.</summary>
public readonly record struct PlayerDied;
