using System.Numerics;
using Korvane.Game.Content.Props;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Core;
using Korvane.Game.Frontend;
using Korvane.Game.Weapons;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Ui;
using static Korvane.Game.Scenes.GameUi;
using static Korvane.Platform.Ui.UiPlace;

namespace Korvane.Game.Scenes.Gameplay;

/// <summary>
/// The weapons of "GamePlay": the weapon kit's registry (its pool and tag finder), the weapon HUD
/// (crosshair, lock marks, magazine, hit marks, damage arrows), a camera shake on each form's
/// camera, the robot's three hand guns with the character kit's shooter part, the rounds the
/// bullet pickups hand out with their panel, and a bullet box near the start of every career level.
/// </summary>
internal static class WeaponsBuilder
{
    /// <summary>Where a level's bullet box stands from its spawn point: on the way ahead.</summary>
    public static readonly Vector3 BoxOffset = new(0f, 0f, 7f);

    /// <summary>The hand guns' size on the robot (the models are made at a person's hand size).</summary>
    public const float RobotGunScale = 1.8f;

    public static void Build(GameManager game)
    {
        GameObject canvas = BuildKit();
        BuildPickupPanel(game, canvas);
        BuildRobotGuns(game);
        ShakeCameras(game.robotPlayerCamera, game.vehiclePlayerCamera, game.LionPlayerCamera, game.HeliPlayerCamera);

        BuildVehicleGuns(game);
        game.DifferentBullets = Arsenal.PickupRounds();
        if (game.Levels is not null)
        {
            for (int i = 1; i < game.Levels.Transform.ChildCount; i++)
            {
                GameObject level = game.Levels.Transform.GetChild(i).GameObject;
                if (level.GetComponent<LevelStats>() is { spawnPoints.Length: > 0 } stats)
                {
                    GameObject box = Arsenal.BulletBox((i - 1) % 4).Clone(level.Transform);
                    box.Transform.Position = stats.spawnPoints[0].Position + BoxOffset;
                }
            }
        }
    }

    /// <summary>The weapon kit's registry (its pool and tag finder) and the weapon HUD's canvas, which it returns.</summary>
    public static GameObject BuildKit()
    {
        new GameObject("WeaponRegistry").AddComponent<WeaponRegistry>();
        GameObject canvas = UiBuilder.Canvas("WeaponHud", 3);
        canvas.AddComponent<WeaponHud>(h => h.HitSound = GameSounds.Get("HitMark"));
        return canvas;
    }

    /// <summary>Shots and explosions shake these cameras (through their platform camera shake).</summary>
    public static void ShakeCameras(params GameObject?[] cameras)
    {
        foreach (GameObject? camera in cameras)
        {
            if (camera is not null && camera.GetComponent<CameraShake>() is null)
            {
                camera.AddComponent<CameraShake>();
            }
        }
    }

    /// <summary>
    /// The gunner that objective <paramref name="index"/> of a career level asks to destroy: it
    /// stands at the objective's place facing the way the player comes, waits inactive until its
    /// turn, shows on the mini-map, and reports its objective step when it dies. Later levels'
    /// gunners take more and fire faster.
    /// </summary>
    public static GameObject LevelGunner(GameObject level, LevelPlan plan, int index)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(plan);
        float health = 180f + (20f * plan.Index);
        float fireRate = MathF.Max(0.2f, 0.42f - (0.015f * plan.Index));
        Vector3 from = index > 0 ? plan.Checkpoints[index - 1] : plan.Spawn;
        Vector3 at = plan.Checkpoints[index];
        Vector3 facing = from - at;
        facing.Y = 0f;
        Quaternion turn = facing.LengthSquared() > 1e-4f ? Korvane.Platform.Mathematics.Orientation.LookRotation(Vector3.Normalize(facing)) : Quaternion.Identity;
        GameObject gunner = Arsenal.Gunner(health, fireRate).Clone(at, turn, level.Transform);
        gunner.Name = $"Gunner{index}";
        gunner.AddComponent<Platform.Kits.MiniMap.MiniMapMarker>(m =>
        {
            m.Color = Content.Palette.GlowRed;
            m.Icon = UiIcon.Crosshair;
            m.Size = 20f;
            m.ClampToEdge = true;
        });
        gunner.SetActive(false);
        return gunner;
    }

    /// <summary>
    /// Every road vehicle carries the gun set on its mount (the gun chosen in the vehicle-gun shop
    /// shows and fires), and the road vehicle's controls get a FIRE button (Left Ctrl, the mouse's
    /// left button, pad B) that fires it; the turret follows the look input.
    /// </summary>
    private static void BuildVehicleGuns(GameManager game)
    {
        QWeaponShooter? fire = game.vehiclePlayerCanvas is { } canvas ? FireButton(canvas, At(1f, 0f, -20f, 205f, 150f, 70f)).GetComponent<QWeaponShooter>() : null;
        foreach (GameObject vehicle in game.vehiclePlayer)
        {
            MountGuns(vehicle, fire);
        }
    }

    /// <summary>
    /// A FIRE button for a vehicle's guns at <paramref name="place"/> on <paramref name="canvas"/>:
    /// held by a click, Left Ctrl, the mouse's left button or pad B, it keeps the gun firing.
    /// </summary>
    public static GameObject FireButton(GameObject canvas, UiPlace place)
    {
        Button button = Ui.Button(canvas, "FireButton", place, "FIRE", Red, Platform.Input.Key.LeftControl, UiIcon.Crosshair);
        button.PadShortcut = Platform.Input.PadButton.FaceRight;
        QWeaponShooter fire = button.GameObject.AddComponent<QWeaponShooter>();
        button.OnDown.Add(new ActionBinding(fire, nameof(QWeaponShooter.OnPointerDown)));
        button.OnUp.Add(new ActionBinding(fire, nameof(QWeaponShooter.OnPointerUp)));
        return button.GameObject;
    }

    /// <summary>The gun set on the vehicle's "GunMount", its chosen gun fired by <paramref name="fire"/>; none without a mount.</summary>
    public static GameObject? MountGuns(GameObject vehicle, QWeaponShooter? fire)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        if (vehicle.Transform.FindDeep("GunMount") is not { } mount)
        {
            return null;
        }

        GameObject guns = Arsenal.VehicleGunSet().Clone(mount);
        guns.Transform.LocalPosition = Vector3.Zero;
        guns.Transform.LocalRotation = Quaternion.Identity;
        guns.GetComponent<CarShoot>()!.fireButton = fire;
        return guns;
    }

    /// <summary>The robot holds the chosen gun in its right hand; the shooter part aims it from the robot's camera and fires it with Fire1.</summary>
    private static void BuildRobotGuns(GameManager game)
    {
        if (game.robotPlayer is { } robot)
        {
            ArmRobot(robot, game.robotPlayerCamera);
        }
    }

    /// <summary>
    /// The robot's three hand guns in its "GunPoint" (the one chosen in the robot-gun shop shows),
    /// the character kit's shooter part that aims them from <paramref name="cameraObject"/>'s view
    /// over the shoulder and fires them with Fire1, and the recoil each shop gun promises. None
    /// for a robot without a hand.
    /// </summary>
    public static RobotGuns? ArmRobot(GameObject robot, GameObject? cameraObject)
    {
        ArgumentNullException.ThrowIfNull(robot);
        Transform? hand = robot.Transform.FindDeep("GunPoint");
        if (hand is null)
        {
            return null;
        }

        var guns = new GameObject[Economy.RobotGuns.Length];
        var kicks = new float[guns.Length];
        for (int i = 0; i < guns.Length; i++)
        {
            guns[i] = Arsenal.RobotGun(i).Clone(hand);
            guns[i].Transform.LocalPosition = Vector3.Zero;
            guns[i].Transform.LocalRotation = Quaternion.Identity;
            guns[i].Transform.LocalScale = new Vector3(RobotGunScale);
            kicks[i] = Economy.RobotGuns[i].RecoilDegrees;
        }

        WeaponController controller = hand.GameObject.AddComponent<WeaponController>(c => c.ShowCrosshair = true);
        Camera? aimCamera = cameraObject?.GetComponent<Camera>();
        if (cameraObject?.GetComponent<ThirdPersonCamera>() is { } follow)
        {
            follow.AimAhead = 60f;
            follow.StartPitch = 6f;
            follow.Shoulder = 1.5f;
        }

        ThirdPersonShooter shooter = robot.AddComponent<ThirdPersonShooter>(s =>
        {
            s.AimCamera = aimCamera;
            s.GunPivot = hand;
            s.AimRange = GunSpec.FullRange;
        });
        RobotGuns hold = robot.AddComponent<RobotGuns>(r =>
        {
            r.guns = guns;
            r.controller = controller;
            r.shooter = shooter;
            r.recoil = kicks;
        });
        shooter.OnFire.Add(new ActionBinding(hold, nameof(RobotGuns.Fire)));
        return hold;
    }

    private static void BuildPickupPanel(GameManager game, GameObject canvas)
    {
        GameObject panel = Hidden(Ui.Panel(canvas, "ParticlePickPanel", At(0.5f, 1f, 0f, -150f, 420f, 64f), HudPanel, 18f).GameObject);
        panel.GetComponent<Image>()!.OutlineColor = Gold;
        UiBuilder.Icon(panel, "Icon", At(0f, 0.5f, 12f, 0f, 44f, 44f), UiIcon.Lightning, Night, Gold, 0.6f);
        Ui.Label(panel, "Text", At(0f, 0.5f, 68f, 0f, 330f, 44f), "NEW ROUNDS LOADED!", 26f, Gold, TextAlignment.MiddleLeft);
        game.Particle_Pick_pannel = panel;
    }
}
