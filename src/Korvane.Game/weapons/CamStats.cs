using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>How the powers' follow camera (<see cref="CameraSmoothFollow"/>) frames the object that carries this record.</summary>
public sealed class CamStats : Component
{
    /// <summary>Distance behind the object.</summary>
    public float distance;

    /// <summary>Height above the object.</summary>
    public float height;

    public float rotationDamping;

    public float heightDamping;
}
