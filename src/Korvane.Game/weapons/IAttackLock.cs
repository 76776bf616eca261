namespace Korvane.Game.Weapons;

/// <summary>Something that keeps a form's attack buttons locked while an attack plays.</summary>
public interface IAttackLock
{
    /// <summary>An attack is playing; its buttons wait.</summary>
    bool IsLocked { get; }

    /// <summary>How much of the lock is still to run, 1 when it starts, 0 when it is over.</summary>
    float LockRemaining { get; }
}
