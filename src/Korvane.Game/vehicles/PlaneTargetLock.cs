using System.Numerics;
using Korvane.Game.Weapons;
using Korvane.Platform.Objects;

namespace Korvane.Game.Vehicles;

/// <summary>
/// The plane's target lock: the nearest enemy in front of the nose (within
/// <see cref="LockCone"/> of it and <see cref="Range"/> metres) is locked with
/// <see cref="PlaneController.SetEnemy"/>, so its missiles leave aimed at it; with none there the
/// lock is let go (<see cref="PlaneController.UnSetEnemy"/>). It looks through the weapon kit's finder.
/// </summary>
public sealed class PlaneTargetLock : Component
{
    public PlaneController? plane;

    public string TargetTag = "Enemy";

    public float Range = 400f;

    /// <summary>Least cosine between the nose and a target.</summary>
    public float LockCone = 0.85f;

    [NonCloned]
    private GameObject? _locked;

    /// <summary>The locked enemy, if any.</summary>
    public GameObject? Locked => _locked;

    protected override void Update()
    {
        if (plane is null)
        {
            return;
        }

        GameObject? best = null;
        if (WeaponRegistry.Current?.Finder is { } finder)
        {
            Vector3 at = Transform.Position;
            Vector3 nose = Transform.Forward;
            float nearest = Range;
            IReadOnlyList<GameObject> found = finder.FindTag(TargetTag);
            for (int i = 0; i < found.Count; i++)
            {
                GameObject candidate = found[i];
                if (!candidate.Exists() || !candidate.ActiveInHierarchy)
                {
                    continue;
                }

                Vector3 to = candidate.Transform.Position - at;
                float distance = to.Length();
                if (distance > 1e-3f && distance < nearest && Vector3.Dot(nose, to / distance) >= LockCone)
                {
                    nearest = distance;
                    best = candidate;
                }
            }
        }

        if (ReferenceEquals(best, _locked))
        {
            return;
        }

        _locked = best;
        if (best is null)
        {
            plane.UnSetEnemy();
        }
        else
        {
            plane.SetEnemy(best.Transform);
        }
    }
}
