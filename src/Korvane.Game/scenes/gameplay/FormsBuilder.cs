/*
 * Creates the vehicles, lion, helicopter, cameras, effects and sky spawners, and stores them in
 * GameManager fields for the rest of the game to use. It must run after game.thirdPerson is set,
 * because the health links attach to it, and before FormControls.Build, which reads the vehicles,
 * their camera, the lion and the helicopter. Vehicles, transformation models and health links
 * share one index, the robot's. The helpers Form, Camera and Effect follow one pattern: make the
 * object under the parent, set it up, switch it off and return it.
 */
using System.Numerics;
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.Forms;
using Korvane.Game.Content.Props;
using Korvane.Game.Content.Robots;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Content.Vehicles;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.Aeroplane;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>
/// The player's forms besides the robot, under "Forms", inactive until a switch shows them: one
/// road vehicle per robot (car kit on the road, aeroplane kit in flight), the transformation models,
/// the lion, the helicopter, their cameras, the switch effects, the three sky collectible spawners,
/// and the health held equal between the robot and its vehicles.
/// </summary>
internal static class FormsBuilder
{
    /// <summary>Height bands of the three sky collectible spawners: over the streets, the roofs, the towers.</summary>
    private static readonly (float Min, float Max)[] SkyBands = [(25f, 45f), (50f, 75f), (80f, 115f)];

    /// <summary>
    /// The flight area goes both to each vehicle's AeroplaneReset and to the sky spawners, so
    /// flying and collecting keep to the same bounds.
    /// </summary>
    public static void Build(GameManager game, Bounds flightArea)
    {
        var forms = new GameObject("Forms");
        game.vehiclePlayer = new GameObject[RobotSkins.Count];
        game.transformations = new GameObject[RobotSkins.Count];
        var syncs = new HealthSync[RobotSkins.Count];
        for (int i = 0; i < RobotSkins.Count; i++)
        {
            GameObject vehicle = PlayerVehicle.Build(i).Clone(forms.Transform);
            vehicle.SetActive(false);
            vehicle.GetComponent<AeroplaneReset>()!.Area = flightArea;
            // Takes the same FullHealth as the other forms, so that equal health values mean the
            // same share of life on each.
            HealthComponent health = vehicle.AddComponent<HealthComponent>(h => h.MaxHealth = GameManager.FullHealth);
            syncs[i] = vehicle.AddComponent<HealthSync>(s =>
            {
                s.Car = health;
                s.thirdPerson = game.thirdPerson;
            });
            // Each vehicle reports hits to its own link only, while the robot, further down,
            // reports to all of them: with four robots that is one binding per vehicle and four on
            // the robot. ApplyDamageToCar answers a hit on the vehicle and
            // ApplyDamageToThirdPerson a hit on the robot.
            health.OnReceiveDamage.Add(new ActionBinding(syncs[i], nameof(HealthSync.ApplyDamageToCar)));
            vehicle.AddComponent<PlayerChange>();
            game.vehiclePlayer[i] = vehicle;
            GameObject model = TransformationModel.Build(i).Clone(forms.Transform);
            model.SetActive(false);
            game.transformations[i] = model;
        }

        // A hit on the robot carries over to whichever vehicle it becomes.
        foreach (HealthSync sync in syncs)
        {
            game.thirdPerson!.OnReceiveDamage.Add(new ActionBinding(sync, nameof(HealthSync.ApplyDamageToThirdPerson)));
        }

        game.LionPlayer = Form(forms, LionForm.Build(), "Lion");
        game.HeliPlayer = Form(forms, HelicopterForm.Build(), "Helicopter");
        // The lion and the helicopter are made before their cameras because each camera takes its
        // form's transform as target.
        game.LionPlayerCamera = Camera(forms, "LionCamera");
        LionForm.FollowCamera(game.LionPlayerCamera.AddComponent<ThirdPersonCamera>(), game.LionPlayer.Transform);
        game.HeliPlayerCamera = Camera(forms, "HeliCamera");
        game.HeliPlayerCamera.AddComponent<ThirdPersonCamera>(c =>
        {
            c.Target = game.HeliPlayer.Transform;
            c.Distance = 15f;
            c.Height = 5.5f;
            c.LookHeight = 1.8f;
            c.FollowHeading = 2.5f;
            c.FollowSharpness = 8f;
        });
        game.vehiclePlayerCamera = Camera(forms, "VehicleCamera");
        game.vehiclePlayerCamera.AddComponent<CarCamera>(c =>
        {
            // One camera serves the whole vehicle array and starts on the vehicle at index 0.
            c.target = game.vehiclePlayer[0].GetComponent<CarController>();
            c.distance = FormTuning.RoadCameraDistance;
            c.height = FormTuning.RoadCameraHeight;
            // The field of view limits come from nosController, which is also given this camera by
            // the nitro button, so both start from the same normal values.
            c.minFov = Vehicles.nosController.NormalMinFov;
            c.maxFov = Vehicles.nosController.NormalMaxFov;
            c.LookHeight = 2f;
        });

        game.blastparticle = Effect(forms, "RobotSwitchEffect");
        game.blastparticlelion = Effect(forms, "LionSwitchEffect");
        game.blastparticleheli = Effect(forms, "HeliSwitchEffect");
        // Kept as the template returns it, not cloned under "Forms" or switched off like the three
        // effects above.
        game.blast = EffectTemplates.Blast();
        game.starsSpawner = SkySpawners(forms, flightArea);
    }

    private static GameObject[] SkySpawners(GameObject forms, Bounds area)
    {
        // A single star object is prepared once and shared by the three spawners as the thing to
        // spawn; a change to it shows in each height band.
        GameObject star = Pickups.Build("Star");
        star.Name = "SkyStar";
        star.Transform.LocalScale = new Vector3(2.5f);
        star.AddComponent<SkyCollectible>();

        // Moved ahead of the player as it flies: a kinematic body moves its trigger without rebuilding it.
        star.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        AudioClip chime = GameSounds.Get("Pickup");
        var spawners = new GameObject[SkyBands.Length];
        for (int i = 0; i < SkyBands.Length; i++)
        {
            (float min, float max) = SkyBands[i];
            var go = new GameObject("StarsSpawner" + i, forms);
            // Switched off before the spawner component is added, so the spawner is configured on
            // an inactive object.
            go.SetActive(false);
            go.AddComponent<SkyCollectibleSpawner>(s =>
            {
                // Only the heights differ between spawners: the first works from 25 to 45, the
                // second from 50 to 75, the third from 80 to 115. Count, radius and area are the
                // same.
                s.collectible = star;
                s.pickupSound = chime;
                s.Count = 6;
                s.MinHeight = min;
                s.MaxHeight = max;
                s.Radius = 170f;
                s.Area = area;
            });
            spawners[i] = go;
        }

        return spawners;
    }

    /// <summary>
    /// The clone is tagged "Player", so a search by that tag can find the form once it is active. A
    /// template that brings its own HealthController keeps it; otherwise a HealthComponent with
    /// full health is added, so the form can take damage either way.
    /// </summary>
    private static GameObject Form(GameObject parent, GameObject template, string name)
    {
        GameObject form = template.Clone(parent.Transform);
        form.Name = name;
        form.Tag = "Player";
        if (form.GetComponent<HealthController>() is null)
        {
            form.AddComponent<HealthComponent>(h => h.MaxHealth = GameManager.FullHealth);
        }

        form.SetActive(false);
        return form;
    }

    /// <summary>
    /// Shares its name with the Camera component; inside AddComponent the name means the type. Each
    /// camera has its own AudioListener, so starting inactive also keeps the extra listeners off.
    /// </summary>
    private static GameObject Camera(GameObject parent, string name)
    {
        var cam = new GameObject(name, parent);
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.3f;
            c.FarClip = 900f;

            // Through a switch the last form's view stays on screen, with the transformation in it.
            c.HoldViewWhenOff = true;
        });
        cam.AddComponent<CameraShake>();
        cam.AddComponent<AudioListener>();
        cam.SetActive(false);
        return cam;
    }

    /// <summary>
    /// The name selects the effect template, so it must be one that EffectTemplates.Build knows.
    /// </summary>
    private static GameObject Effect(GameObject parent, string name)
    {
        GameObject effect = EffectTemplates.Build(name).Clone(parent.Transform);
        effect.SetActive(false);
        return effect;
    }
}
