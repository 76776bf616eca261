using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Vehicles;

/// <summary>
/// Spins a rotor's blades each physics step by <see cref="_heliEngineForceValue"/> ×
/// <see cref="bladeRoationSpeed"/> degrees per second (300 with the defaults): about their up axis
/// for the main rotor, their right axis for the tail rotor, their forward axis otherwise.
/// </summary>
public sealed class HeliPropeller : Component
{
    public enum Type
    {
        MainRotor = 0,
        TailRotor = 1,
        HeliNew = 2,
    }

    public Type RotorType = Type.MainRotor;

    public GameObject? HeliBlades;

    /// <summary>Degrees per second at full value.</summary>
    public float bladeRoationSpeed = 600f;

    /// <summary>Share of <see cref="bladeRoationSpeed"/> the blades turn at.</summary>
    public float _heliEngineForceValue = 0.5f;

    protected override void FixedUpdate()
    {
        if (HeliBlades is null)
        {
            return;
        }

        Vector3 axis = RotorType switch
        {
            Type.MainRotor => Vector3.UnitY,
            Type.TailRotor => Vector3.UnitX,
            _ => Vector3.UnitZ,
        };
        HeliBlades.Transform.Rotate(axis, _heliEngineForceValue * bladeRoationSpeed * Time.DeltaTime);
    }
}
