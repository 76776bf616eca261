using System.Numerics;
using Korvane.Game.Content.Props;
using Korvane.Game.Freemode;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Scenes.Freemode;

/// <summary>
/// Pickup spots on the streets, for free roam and for the gameplay scene's free and survival runs:
/// each a trigger with a <see cref="SpawnPickup"/> that puts out its health pack, star or stunt star
/// and a new one 10 s after it is taken.
/// </summary>
internal static class PickupSpots
{
    public static GameObject Build(GameObject parent, (Vector3 At, PickupKind Kind)[] spots)
    {
        var templates = new Dictionary<PickupKind, GameObject>
        {
            [PickupKind.Health] = Pickup("HealthPickup", p => p.isHealthPickup = true),
            [PickupKind.Star] = Pickup("Star", p => p.isStarPickup = true),
            [PickupKind.StuntStar] = Pickup("StuntStar", p => (p.isStarPickup, p.isStuntPickup) = (true, true)),
        };
        var root = new GameObject("PickupSpots", parent);
        foreach ((Vector3 at, PickupKind kind) in spots)
        {
            var spot = new GameObject(kind + "Spot", root);
            spot.Transform.Position = at;
            spot.AddComponent<SphereCollider>(c => (c.Radius, c.IsTrigger, c.Center) = (2f, true, new Vector3(0f, 1f, 0f)));
            spot.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            spot.AddComponent<SpawnPickup>(s => s.pickups = templates[kind]);
        }

        return root;
    }

    private static GameObject Pickup(string name, Action<CollectPickup> flags)
    {
        GameObject pickup = Pickups.Build(name);
        pickup.AddComponent<CollectPickup>(flags);
        return pickup;
    }
}
