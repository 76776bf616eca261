using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// A projectile's hit reached a receiver (something with hit points): who fired, what was hit,
/// for how much, and where. Published on the engine's event channel for the feedback (hit marks).
/// </summary>
public readonly record struct WeaponHit(GameObject? Owner, GameObject Struck, int Damage, Vector3 Point, bool Explosion);

/// <summary>The player's form was hurt by something at <see cref="From"/>: for the damage-direction marks.</summary>
public readonly record struct PlayerHit(Vector3 From, float Damage);
