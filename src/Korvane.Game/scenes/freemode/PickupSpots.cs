using System.Numerics;
using Korvane.Game.Content.Props;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Freemode;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scenes.Freemode;

/// <summary>
/// Pickup spots on the streets, for free roam and for the gameplay scene's free and survival runs:
/// each a trigger with a <see cref="SpawnPickup"/> that puts out its health pack, star, stunt star,
/// nitro bottle or gun crate and a new one 10 s after it is taken. Nitro and guns are free roam's:
/// they bring out the manager's nitro button and the car's mounted guns, so a scene without a
/// free-roam manager leaves their spots out.
/// </summary>
internal static class PickupSpots
{
    public static GameObject Build(GameObject parent, (Vector3 At, PickupKind Kind)[] spots, FreeModeManager? freeRoam = null)
    {
        var templates = new Dictionary<PickupKind, GameObject>
        {
            [PickupKind.Health] = Pickup("HealthPickup", p => p.isHealthPickup = true),
            [PickupKind.Star] = Pickup("Star", p => p.isStarPickup = true),
            [PickupKind.StuntStar] = Pickup("StuntStar", p => (p.isStarPickup, p.isStuntPickup) = (true, true)),
        };
        if (freeRoam is not null)
        {
            templates[PickupKind.Nitro] = Nitro(freeRoam);
            templates[PickupKind.Gun] = Pickup("GunPickup", p => p.isGunPickup = true);
        }

        var root = new GameObject("PickupSpots", parent);
        foreach ((Vector3 at, PickupKind kind) in spots)
        {
            if (!templates.ContainsKey(kind))
            {
                continue;
            }

            var spot = new GameObject(kind + "Spot", root);
            spot.Transform.Position = at;
            spot.AddComponent<SphereCollider>(c => (c.Radius, c.IsTrigger, c.Center) = (2f, true, new Vector3(0f, 1f, 0f)));
            spot.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            spot.AddComponent<SpawnPickup>(s => s.pickups = templates[kind]);
        }

        return root;
    }

    /// <summary>A nitro bottle only the car takes: it chimes and brings out the nitro button for 10 s.</summary>
    private static GameObject Nitro(FreeModeManager manager)
    {
        GameObject nitro = Pickups.Build("NitroPickup");
        nitro.AddComponent<PickupParticle>(p =>
        {
            p.isNos = true;
            p.particleSound = GameSounds.Get("Pickup");
            p.onTaken.Add(new ActionBinding(manager, nameof(FreeModeManager.EnableNOS)));
        });
        return nitro;
    }

    private static GameObject Pickup(string name, Action<CollectPickup> flags)
    {
        GameObject pickup = Pickups.Build(name);
        pickup.AddComponent<CollectPickup>(flags);
        return pickup;
    }
}
