using Korvane.Platform.Objects;

namespace Korvane.Platform.Physics;

/// <summary>Counts what is inside the trigger on its object, for the physics lab and its tests.</summary>
public sealed class PhysicsLabZone : Component
{
    /// <summary>Colliders inside now.</summary>
    public int Occupants { get; private set; }

    /// <summary>Entries since the start.</summary>
    public int Entries { get; private set; }

    public int Exits { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        Occupants++;
        Entries++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        Occupants--;
        Exits++;
    }
}
