using System.Numerics;
using Korvane.Game.Core;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Freemode;

/// <summary>
/// Places a pickup at its own position on its first frame and, in free and survival runs and in free
/// roam, a new one 10 s after the player touches the spot. The spot holds one pickup: touches while
/// one is on its way, or while the last is still there, add none.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The pool belongs to the scene it was made in, which disposes it as it ends.")]
public sealed class SpawnPickup : Component
{
    public const float RespawnSeconds = 10f;

    /// <summary>The pickup template.</summary>
    public GameObject? pickups;

    [NonCloned]
    private ObjectPool? _pool;

    [NonCloned]
    private GameObject? _placed;

    /// <summary>The pickup out at the spot now, if any (one that was taken is gone).</summary>
    public GameObject? Placed => _placed.Exists() && _placed.ActiveSelf && (_pool is null || _pool.IsTaken(_placed)) ? _placed : null;

    private static bool RespawnsHere
        => GameManager.instance.Exists()
            ? GameManager.instance.isFreeMode || GameManager.instance.isSurvivalMode
            : FreeModeManager.instance.Exists();

    /// <summary>Places one pickup here, unless the last one is still here.</summary>
    public void EnableParticle()
    {
        if (pickups is null || Placed is not null)
        {
            return;
        }

        _pool ??= new ObjectPool(pickups, capacity: 1);
        _placed = _pool.Take(Transform.Position, Quaternion.Identity);
    }

    protected override void Start()
    {
        if (pickups is not null)
        {
            _pool = new ObjectPool(pickups, capacity: 1);
            _pool.Prewarm(1);
        }

        EnableParticle();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (RespawnsHere && PlayerContact.IsPlayer(other, out _) && !IsScheduled(nameof(EnableParticle)))
        {
            Schedule(nameof(EnableParticle), RespawnSeconds);
        }
    }
}
