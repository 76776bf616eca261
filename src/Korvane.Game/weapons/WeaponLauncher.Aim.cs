/*
 * Works out where the gun aims and which object it locks. On each fixed step of an active gun,
 * FixedUpdate casts through AimRay and leaves the result in AimPoint and AimObject, which shots
 * and the crosshair then read. LockOn starts from AimObject, falls back to a cone search by tag,
 * and writes LockCandidate at once but target only after the lock delay. KeepLock tests that
 * target again and calls Unlock when it no longer qualifies.
 */
using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Game.Weapons;

// Aiming and locking on.
public sealed partial class WeaponLauncher
{
    /// <summary>The aiming ray: along the gun, or from the camera through the pointer; it sees past the firing hierarchy and the triggers a shot passes.</summary>
    protected override void FixedUpdate()
    {
        // An inactive gun keeps its last AimPoint and AimObject; neither is cleared here.
        if (!OnActive)
        {
            return;
        }

        Vector3 origin = Transform.Position;
        Vector3 direction = Transform.Forward;
        if (OnScreenAiming && CurrentCamera.Exists())
        {
            CurrentCamera.ScreenPointToRay(Input.MousePosition, out origin, out direction);
        }

        float range = MaxAimRange;
        // With SnapCrosshair off no ray is cast, so AimObject ends up null and LockOn has only its
        // cone search.
        if (SnapCrosshair && AimRay(origin, direction, range, out RaycastHit hit))
        {
            AimPoint = hit.Point;
            AimObject = HitRules.StruckObject(hit.Collider!);
            return;
        }

        AimPoint = origin + (direction * range);
        AimObject = null;
    }

    private bool AimRay(Vector3 origin, Vector3 direction, float range, out RaycastHit hit)
    {
        Transform? own = Owner is { } o && o.Exists() ? o.Transform.Root : null;
        string? missileTag = Missile?.Tag;
        float travelled = 0f;
        // Each pass restarts the ray just beyond a collider it must ignore: a skipped hit at 3
        // units makes travelled 3.01, and the next cast covers range minus 3.01. After eight
        // skipped colliders the ray counts as hitting nothing.
        for (int tries = 0; tries < 8 && travelled < range; tries++)
        {
            if (!Physics.Raycast(origin + (direction * travelled), direction, out hit, range - travelled, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide))
            {
                return false;
            }

            Collider c = hit.Collider!;
            bool mine = own is not null && c.Transform.IsChildOf(own);
            bool ownKind = missileTag is not null && c.GameObject.CompareTag(missileTag);
            if (!mine && !ownKind && HitRules.Reaches(c))
            {
                return true;
            }

            travelled += hit.Distance + 0.01f;
        }

        hit = default;
        return false;
    }

    /// <summary>
    /// An object under the aiming ray that carries a target tag locks once it is near enough and the
    /// lock time has passed; otherwise the nearest such object in the cone does.
    /// </summary>
    private void LockOn()
    {
        TagFinder? finder = WeaponRegistry.Current?.Finder;
        LockCandidate = null;
        if (finder is null)
        {
            return;
        }

        float now = Time.GameTime;
        // Until the delay has run out only LockCandidate changes, which lets the HUD show a lock
        // in progress.
        bool timed = now > timetolockcount + TimeToLock;
        Vector3 position = Transform.Position;
        Vector3 forward = Transform.Forward;
        float best = 2147483648f;
        for (int t = 0; t < TargetTag.Length; t++)
        {
            string tag = TargetTag[t];
            IReadOnlyList<GameObject> found = finder.FindTag(tag);
            // An aimed object with this tag stands in for the whole tag: the cone search is
            // skipped even when that object is beyond DistanceLock.
            if (AimObject is { } aimed && aimed.Exists() && aimed.CompareTag(tag))
            {
                if (Vector3.Distance(aimed.Transform.Position, position) < DistanceLock)
                {
                    LockCandidate = aimed;
                    if (timed)
                    {
                        target = aimed;
                    }
                }

                continue;
            }

            for (int i = 0; i < found.Count; i++)
            {
                GameObject candidate = found[i];
                if (!candidate.Exists() || !candidate.ActiveInHierarchy)
                {
                    continue;
                }

                Vector3 to = candidate.Transform.Position - position;
                float distance = to.Length();
                // The length test comes first because the division needs a non-zero distance. The
                // dot product is the cosine of the angle off the barrel, so an AimDirection of 0.5
                // admits 60 degrees to each side.
                if (distance < 1e-4f || Vector3.Dot(forward, to / distance) < AimDirection || distance >= DistanceLock || distance >= best)
                {
                    continue;
                }

                best = distance;
                LockCandidate = candidate;
                if (timed)
                {
                    target = candidate;
                }
            }
        }
    }

    /// <summary>A locked target that leaves the range or the cone (or the scene) is let go.</summary>
    private void KeepLock()
    {
        if (target is null)
        {
            return;
        }

        // A destroyed target is still a non-null reference, so it passes the check above and has
        // to be caught here before its Transform is read.
        if (!target.Exists() || !target.ActiveInHierarchy)
        {
            Unlock();
            return;
        }

        Vector3 to = target.Transform.Position - Transform.Position;
        float distance = to.Length();
        if (distance > DistanceLock || distance < 1e-4f || Vector3.Dot(Transform.Forward, to / distance) <= AimDirection)
        {
            Unlock();
        }
    }
}
