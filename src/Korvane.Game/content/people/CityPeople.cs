using System.Numerics;
using Korvane.Game.Actors;
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.Props;
using Korvane.Game.Effects;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Weapons;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Kits.Walking;
using Korvane.Platform.Navigation;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.People;

/// <summary>
/// The city's people and animals as the game uses them: the content figures with their minds and
/// their ends. Pedestrians walk the pavements and die of 30 hit points; soldiers hunt the player
/// and strike, and leave a burst, debris and a running hen behind; dogs, cows and hens wander a
/// park's waypoints and run when hit; the clown reacts to a touch. Their bodies are triggers, so a
/// vehicle runs them down instead of stopping against them (shots still find them).
/// </summary>
public static class CityPeople
{
    public static readonly Color SoldierMarker = Color.FromHex("#E8322C");

    /// <summary>Beyond this a person's limbs are a pixel or two and are not drawn; beyond <see cref="BodyDrawDistance"/> nothing of them is.</summary>
    public const float LimbDrawDistance = 70f;

    public const float BodyDrawDistance = 150f;

    public const float AnimalDrawDistance = 110f;

    public static GameObject Pedestrian(int variant)
    {
        GameObject p = PeopleModels.Pedestrian(variant);
        Walkthrough(p);
        DrawDistances(p);
        p.AddComponent<NavAgent>(a =>
        {
            a.Radius = 0.35f;
            a.Speed = 1.4f;
        });
        p.AddComponent<AICharacterControl>();
        Voice(p, null);
        p.AddComponent<DestroySceneObject>(d =>
        {
            d.human = true;
            d.myRoot = p;
            d.myBody = BodyOf(p);
        });
        p.AddComponent<RamDamage>();
        p.AddComponent<PopulationMember>();
        return p;
    }

    public static GameObject Soldier(int variant, ActorEffects effects)
    {
        GameObject s = PeopleModels.EnemySoldier(variant);
        Walkthrough(s);
        DrawDistances(s);
        s.AddComponent<NavAgent>(a =>
        {
            a.Radius = 0.4f;
            a.Speed = 1.4f;
            a.Acceleration = 14f;
        });
        s.AddComponent<EnemyMeleeAttack>(m => m.hitSound = GameSounds.Get("Punch"));
        s.AddComponent<EnemyHumanController>();
        Voice(s, GameSounds.Get("Civilian3"));
        s.AddComponent<DamageManager>(d =>
        {
            d.isEnemy = true;
            d.Effect = effects.HitSpark;
        });
        s.AddComponent<EnemyDestroyer>(d =>
        {
            d.Hen = effects.RunningHen;
            d.deathparticle = effects.DeathParticle;
            d.particleposition = s.Transform.Find(Humanoid.Spine);
            d.destroy = effects.Debris;
        });
        s.AddComponent<MiniMapMarker>(m =>
        {
            m.Color = SoldierMarker;
            m.Icon = UiIcon.None;
            m.Size = 10f;
        });
        s.AddComponent<RamDamage>(r => r.damagePerSpeed = 10f);
        s.AddComponent<PopulationMember>();
        return s;
    }

    /// <summary>
    /// A soldier who fights with his rifle, a gun of the weapon kit (<see cref="EnemyGunAttack"/>):
    /// he stops within its reach and fires bursts; his fists stay for a player who closes in.
    /// </summary>
    public static GameObject Rifleman(int variant, ActorEffects effects)
    {
        GameObject s = Soldier(variant, effects);
        s.Name = "EnemyRifleman";
        GameObject muzzle = s.Transform.FindDeep("Muzzle")!.GameObject;
        WeaponLauncher rifle = Arsenal.EnemyRifle(muzzle);
        s.AddComponent<EnemyGunAttack>(g => g.gun = rifle);
        return s;
    }

    /// <summary>The hen an enemy leaves: hidden at first, then running straight ahead.</summary>
    public static GameObject RunningHen()
    {
        GameObject hen = PeopleModels.Hen(hidden: true);
        hen.Name = "RunningHen";
        Rigidbody body = hen.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1.5f;
            b.Drag = 3f;
            b.FreezeRotation = true;
        });
        AudioSource voice = hen.AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.Get("Hen");
            a.PlayOnAwake = false;
            a.Loop = true;
            a.SpatialBlend = 1f;
            a.Volume = 0.6f;
            a.Enabled = false;
        });
        hen.AddComponent<HenRun>(h =>
        {
            h.rb = body;
            h.speed = 25f;
            h.gfx = hen.Transform.Find("Gfx")!.GameObject;
            h.source = voice;
        });
        return hen;
    }

    public static GameObject ParkDog() => Wanderer(PeopleModels.Dog(), 1.3f, 0.5f, "Dog");

    public static GameObject ParkCow() => Wanderer(PeopleModels.Cow(), 0.7f, 1.1f, "Cow");

    public static GameObject ParkHen()
    {
        GameObject hen = PeopleModels.Hen(hidden: false);
        hen.Name = "ParkHen";
        return Wanderer(hen, 0.9f, 0.3f, "Hen");
    }

    /// <summary>A clown who stands in a park and reacts to whoever bumps into it.</summary>
    public static GameObject ParkClown()
    {
        GameObject clown = PeopleModels.Clown();
        clown.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        Sphere(clown, 1.1f, new Vector3(0f, 1f, 0f), trigger: true);
        clown.AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.Get("ClownReaction");
            a.PlayOnAwake = false;
            a.SpatialBlend = 1f;
        });
        clown.AddComponent<Clown_Reactor>();
        return clown;
    }

    private static GameObject Wanderer(GameObject animal, float speed, float radius, string sound)
    {
        foreach (Renderer r in animal.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.DrawDistance = AnimalDrawDistance;
        }

        foreach (Collider c in animal.GetComponents<Collider>())
        {
            c.IsTrigger = true;
        }

        animal.AddComponent<NavAgent>(a =>
        {
            a.Radius = radius;
            a.Speed = speed;
            a.StoppingDistance = 1f;
        });
        animal.AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.Get(sound);
            a.PlayOnAwake = false;
            a.SpatialBlend = 1f;
        });
        GameObject smoke = EffectTemplates.SmokePuff();
        smoke.Name = "HitSmoke";
        smoke.GetComponent<EffectLifetime>()!.DestroyWhenDone = false;
        smoke.Transform.SetParent(animal.Transform, worldPositionStays: false);
        smoke.Transform.LocalPosition = new Vector3(0f, radius * 2f, 0f);
        smoke.SetActive(false);
        MyAnimalController mind = animal.AddComponent<MyAnimalController>(m => m.smoke = smoke);
        animal.AddComponent<AnimalCharacterDamage>(d => d.AIComponent = mind);
        animal.AddComponent<RamDamage>();
        return animal;
    }

    /// <summary>Far people are drawn in fewer pieces: the limbs go first, the body at the edge of the clean-up distance; only the body casts a shadow.</summary>
    private static void DrawDistances(GameObject person)
    {
        foreach (Renderer r in person.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            string name = r.GameObject.Name;
            bool limb = name.StartsWith("Forearm", StringComparison.Ordinal) || name.StartsWith("Shin", StringComparison.Ordinal) || name.StartsWith("Arm", StringComparison.Ordinal) || name == "Rifle";
            r.DrawDistance = limb ? LimbDrawDistance : BodyDrawDistance;

            // The torso, hips and legs cast a person's shadow; the rest adds draws and little shade.
            r.CastShadows = name is "Spine" or "Hips" or "LegL" or "LegR";
        }
    }

    private static void Walkthrough(GameObject person)
    {
        foreach (Collider c in person.GetComponents<Collider>())
        {
            c.IsTrigger = true;
        }
    }

    private static void Voice(GameObject person, AudioClip? clip) => person.AddComponent<AudioSource>(a =>
    {
        a.Clip = clip;
        a.PlayOnAwake = false;
        a.SpatialBlend = 1f;
    });

    private static Renderer? BodyOf(GameObject person) => person.Transform.Find(Humanoid.Spine)?.GameObject.GetComponent<Renderer>();
}
