using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>Which rule of the payout table a defeat falls under.</summary>
public enum DefeatKind
{
    /// <summary>A hit-point record marked as an enemy reached zero (<see cref="DamageManager"/>).</summary>
    HitPointRecord,

    /// <summary>An enemy human died (<see cref="EnemyDestroyer"/>).</summary>
    EnemyHuman,

    /// <summary>A vehicle of the city was destroyed (<see cref="DestroySceneObject"/>).</summary>
    Vehicle,

    /// <summary>An enemy gunner's hit points ran out (<see cref="EnemyFireGrounded"/>): an objective step in every mode.</summary>
    Gunner,
}

/// <summary>
/// Something the player defeated, as published on the engine's event channel: who, by which rule,
/// and whether it belongs to the level's objective. What it earns — an objective step, points, a
/// kill for the streak and the ad countdown — is decided in one place, <see cref="KillPayout"/>.
/// </summary>
public readonly record struct EnemyDefeated(GameObject Victim, DefeatKind Kind, bool Objective);
