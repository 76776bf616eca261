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
        new GameObject("WeaponRegistry").AddComponent<WeaponRegistry>();
        GameObject canvas = UiBuilder.Canvas("WeaponHud", 3);
        canvas.AddComponent<WeaponHud>(h => h.HitSound = GameSounds.Get("HitMark"));
        BuildPickupPanel(game, canvas);
        BuildRobotGuns(game);
        foreach (GameObject? camera in (GameObject?[])[game.robotPlayerCamera, game.vehiclePlayerCamera, game.LionPlayerCamera, game.HeliPlayerCamera])
        {
            if (camera is not null && camera.GetComponent<CameraShake>() is null)
            {
                camera.AddComponent<CameraShake>();
            }
        }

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
        QWeaponShooter? fire = null;
        if (game.vehiclePlayerCanvas is { } canvas)
        {
            Button button = Ui.Button(canvas, "FireButton", At(1f, 0f, -20f, 205f, 150f, 70f), "FIRE", Red, Platform.Input.Key.LeftControl, UiIcon.Crosshair);
            button.PadShortcut = Platform.Input.PadButton.FaceRight;
            fire = button.GameObject.AddComponent<QWeaponShooter>();
            button.OnDown.Add(new ActionBinding(fire, nameof(QWeaponShooter.OnPointerDown)));
            button.OnUp.Add(new ActionBinding(fire, nameof(QWeaponShooter.OnPointerUp)));
        }

        foreach (GameObject vehicle in game.vehiclePlayer)
        {
            if (vehicle.Transform.FindDeep("GunMount") is not { } mount)
            {
                continue;
            }

            GameObject guns = Arsenal.VehicleGunSet().Clone(mount);
            guns.Transform.LocalPosition = Vector3.Zero;
            guns.Transform.LocalRotation = Quaternion.Identity;
            guns.GetComponent<CarShoot>()!.fireButton = fire;
        }
    }

    /// <summary>The robot holds the chosen gun in its right hand; the shooter part aims it from the robot's camera and fires it with Fire1.</summary>
    private static void BuildRobotGuns(GameManager game)
    {
        GameObject? robot = game.robotPlayer;
        Transform? hand = robot?.Transform.FindDeep("GunPoint");
        if (robot is null || hand is null)
        {
            return;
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
        Camera? aimCamera = game.robotPlayerCamera?.GetComponent<Camera>();
        if (game.robotPlayerCamera?.GetComponent<ThirdPersonCamera>() is { } follow)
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
