using Korvane.Game.Actors;
using Korvane.Game.Content.People;
using Korvane.Game.Content.Props;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Content.Vehicles;
using Korvane.Game.Effects;
using Korvane.Platform.Audio;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Content.Effects;

/// <summary>
/// What the city's members leave behind, made once per scene and shared by every template that
/// refers to it (clones share these templates; their pools are the shared pools of each): the hit
/// spark, the death burst, the blast and debris of a dead enemy (with its cry), the running hen,
/// the wrecks of each vehicle and the pickups.
/// </summary>
public sealed class ActorEffects
{
    public ActorEffects()
    {
        HitSpark = EffectTemplates.Impact();
        DeathParticle = EffectTemplates.DeathParticle();
        Debris = EffectTemplates.Blast();
        Debris.Name = "EnemyDebris";
        Debris.AddComponent<DestroyBlastEnemies>();
        Debris.AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.Get("Death");
            a.PlayOnAwake = true;
            a.SpatialBlend = 1f;
            a.Volume = 0.8f;
        });
        RunningHen = CityPeople.RunningHen();
        Puff = EffectTemplates.SmokePuff();
        CivilianWrecks = [CityVehicles.Wreck(0), CityVehicles.Wreck(1), CityVehicles.Wreck(2)];
        EnemyWrecks = [CityVehicles.EnemyWreck(0), CityVehicles.EnemyWreck(1)];
        foreach (GameObject wreck in CivilianWrecks.Concat(EnemyWrecks))
        {
            // A vehicle goes up in a fireball with a bang, and its wreck smoulders.
            wreck.AddComponent<AudioSource>(a =>
            {
                a.Clip = GameSounds.Get("Explosion");
                a.PlayOnAwake = true;
                a.SpatialBlend = 1f;
            });
            GameObject blast = EffectTemplates.Explosion();
            blast.GetComponent<EffectLifetime>()!.DestroyWhenDone = false;
            blast.Transform.SetParent(wreck.Transform, worldPositionStays: false);
            blast.Transform.LocalPosition = new System.Numerics.Vector3(0f, 1f, 0f);
        }

        Pickups = [Props.Pickups.Build("Star"), Props.Pickups.Build("HealthPickup")];
    }

    public GameObject HitSpark { get; }

    public GameObject DeathParticle { get; }

    public GameObject Debris { get; }

    public GameObject RunningHen { get; }

    /// <summary>The smoke a cleared wreck goes in.</summary>
    public GameObject Puff { get; }

    public GameObject[] CivilianWrecks { get; }

    public GameObject[] EnemyWrecks { get; }

    /// <summary>Pickups left by destroyed members: a star for a civilian vehicle, health for an enemy one.</summary>
    public GameObject[] Pickups { get; }

    /// <summary>Every template here, for pre-warming their pools.</summary>
    public IEnumerable<GameObject> All => [HitSpark, DeathParticle, Debris, RunningHen, Puff, .. CivilianWrecks, .. EnemyWrecks, .. Pickups];
}
