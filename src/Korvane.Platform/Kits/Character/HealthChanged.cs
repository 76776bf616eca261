namespace Korvane.Platform.Kits.Character;

/// <summary>
/// A character's health value changed, whatever the cause; published on the engine's event channel
/// after the new value is stored. <see cref="Current"/> is the value right after this change (the
/// character may have changed again before the event is delivered).
/// </summary>
public readonly record struct HealthChanged(HealthController Health, float Previous, float Current);
