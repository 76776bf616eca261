using Korvane.Game.Actors;
using Korvane.Game.Content.City;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Freemode;
using Korvane.Game.Scenes.Freemode;
using Korvane.Game.Scenes.Gameplay;
using Korvane.Game.Weapons;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Scenes;

/// <summary>
/// "FreeMode", the free-roam scene: the gameplay scene's city, the robot, bull and car with their
/// cameras, controls, transformation rigs and weapons, mission markers with their beams, coin
/// routes, pickup spots and spawn points on the streets with their guards, a plane to take, the
/// city's population (traffic, pedestrians, soldiers, enemy vehicles, a patrol, the parks' animals)
/// around the active form, the HUD and dialogs, and the free-roam manager and its flow. Built in
/// chunks so the loading bar follows the real work; every pool the population takes from is warmed
/// while it loads.
/// </summary>
public static class FreeModeScene
{
    public const string Name = UIManagerFreeMode.SceneName;

    private static readonly Lazy<FreeRoamPlan> Plan = new(() => FreeRoamPlan.Build(GamePlayScene.City));

    /// <summary>Where free roam puts its start, markers, routes and pickups.</summary>
    public static FreeRoamPlan Layout => Plan.Value;

    public static IEnumerable<float> Build(Scene scene) => Build(scene, null);

    public static IEnumerable<float> Build(Scene scene, CityBuildOptions? cityOptions)
    {
        FreeRoamPlan plan = Plan.Value;
        var env = new GameObject("Environment");
        env.AddComponent<RenderEnvironment>(e =>
        {
            e.FogStart = 180f;
            e.FogEnd = 760f;
            e.AmbientIntensity = 0.62f;
        });
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Orientation.Euler(50f, 35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Intensity = 1.2f;
            l.ShadowDistance = 90f;
            l.ShadowStrength = 0.6f;
        });
        yield return 0.02f;

        foreach (float p in CityBuilder.Build(GamePlayScene.City, scene, null, cityOptions))
        {
            yield return 0.02f + (p * 0.6f);
        }

        var managerObject = new GameObject("FreeModeManager");
        AudioSource audio = managerObject.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        FreeModeManager manager = managerObject.AddComponent<FreeModeManager>(m =>
        {
            m.myAudio = audio;
            m.checkpointClip = GameSounds.Get("Checkpoint");
            m.playerHealth = FreeRoamForms.FullHealth;
            m.maxHealth = FreeRoamForms.FullHealth;
            m.deadOnce = true;
        });
        // Defeats of the city's enemies pay free roam's score, in one place, from the event channel.
        managerObject.AddComponent<KillPayout>();
        UIManagerFreeMode flow = new GameObject("UIManagerFreeMode").AddComponent<UIManagerFreeMode>(u =>
        {
            u.winAud = GameSounds.Get("Win");
            u.loseAud = GameSounds.Get("Lose");
            u.stopAudios = [audio];
        });
        FreeRoamForms.Build(manager, plan.Start);
        FreeRoamWeapons.Build(manager);
        yield return 0.75f;

        GameObject alreadyAssigned = FreeRoamHud.Build(manager, flow);
        FreeRoamDialogs.Build(flow);
        yield return 0.85f;
        var cast = new CityPopulation.Cast();
        var world = new GameObject("Population");
        AIContoller population = CityPopulation.FreeRoam(world, cast, GamePlayScene.City);
        FreeRoamWorld.Build(manager, plan, alreadyAssigned, cast.Guards, CityPopulation.FreeRoamGuards);
        var planes = new GameObject("Planes");
        flow.Controls = [.. flow.Controls, PlaneStand.Build(planes, manager, PlaneStand.Spot(GamePlayScene.City, plan.Start))];

        // Shots at the plane lower free roam's health, as on any form.
        GameObject plane = planes.Transform.Find("PlaneStand/Plane")!.GameObject;
        plane.AddComponent<HealthComponent>(h => h.MaxHealth = FreeRoamForms.FullHealth);
        plane.AddComponent<FreeRoamHits>();
        yield return 0.9f;
        foreach (float p in CityPopulation.Prewarm(cast))
        {
            yield return 0.9f + (p * 0.09f);
        }

        population.GameObject.SetActive(true);

        // Behind the loading screen: the first shot at each kind of object finds its receivers resolved.
        HitRules.PrepareHits(scene);
        yield return 1f;
    }
}
