using System.Numerics;
using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Timing;

namespace Korvane.Game.Actors;

/// <summary>
/// Keeps a patrol on its route (the path-follow kit's mover, which glides through anything) from
/// driving through what stands in its way: it holds while something solid is just ahead — a car, a
/// wall, a person — and drives on once the way is clear. The player it charges at (that is what it
/// patrols for), but once it has rammed the player it holds for them too, for
/// <see cref="holdAfterRam"/> seconds.
/// </summary>
public sealed class PatrolDriving : Component
{
    /// <summary>How far ahead of its front it looks, in metres, plus a third of a second of travel.</summary>
    public float lookAhead = 2.5f;

    public float holdAfterRam = 3f;

    public int obstacleMask = Physics.DefaultRaycastLayers;

    private const int LookEvery = 3;

    [NonCloned]
    private SplineMover? _mover;

    [NonCloned]
    private RaycastHit[] _hits = [];

    [NonCloned]
    private float _halfLength;

    [NonCloned]
    private int _tick;

    [NonCloned]
    private float _rammedAt;

    /// <summary>Standing for something in its way.</summary>
    public bool IsHolding { get; private set; }

    /// <summary>It rammed the player: the player counts as in its way for a while.</summary>
    public void Rammed() => _rammedAt = Time.GameTime;

    protected override void Awake()
    {
        _mover = GetComponent<SplineMover>();
        _hits = new RaycastHit[8];
        BoxCollider? body = null;
        foreach (BoxCollider box in GetComponents<BoxCollider>())
        {
            if (!box.IsTrigger)
            {
                body = box;
            }
        }

        _halfLength = body is null ? 2f : body.Size.Z * 0.5f;
    }

    protected override void OnEnable()
    {
        IsHolding = false;
        _rammedAt = -holdAfterRam;
    }

    protected override void FixedUpdate()
    {
        if (_mover is not { IsMoving: true } mover || ++_tick % LookEvery != 0)
        {
            return;
        }

        bool blocked = Blocked(mover.speed);
        if (blocked != IsHolding)
        {
            IsHolding = blocked;
            if (blocked)
            {
                mover.Pause();
            }
            else
            {
                mover.Resume();
            }
        }
    }

    private bool Blocked(float speed)
    {
        Vector3 forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            return false;
        }

        forward = Vector3.Normalize(forward);
        Vector3 from = Transform.Position + new Vector3(0f, 1f, 0f) + (forward * (_halfLength - 0.5f));
        float reach = lookAhead + 0.5f + (speed * 0.33f);
        bool holdForPlayer = Time.GameTime - _rammedAt < holdAfterRam;
        int n = Physics.RaycastNonAlloc(from, forward, _hits, reach, obstacleMask, QueryTriggerInteraction.Ignore);
        bool blocked = false;
        for (int i = 0; i < n; i++)
        {
            Collider? c = _hits[i].Collider;
            _hits[i] = default;
            if (c is null || c.Transform.IsChildOf(Transform))
            {
                continue;
            }

            GameObject owner = c.AttachedRigidbody?.GameObject ?? c.GameObject;
            blocked |= holdForPlayer || !owner.CompareTag("Player");
        }

        return blocked;
    }
}
