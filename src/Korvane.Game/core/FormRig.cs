using Korvane.Platform.Objects;

namespace Korvane.Game.Core;

/// <summary>One of the player's forms as a switch uses it: its object, its camera, its control canvas and the effect that plays as it appears.</summary>
public sealed record FormRig(GameObject? Body, GameObject? Camera, GameObject? Canvas, GameObject? Effect);
