using System.Numerics;
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.Props;
using Korvane.Game.Content.Sounds;
using Korvane.Game.Weapons;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using static Korvane.Game.Content.ModelKit;

namespace Korvane.Game.Content.Robots;

/// <summary>
/// Gives a robot its melee and super powers: the two components its animation events call
/// (<see cref="PlayerShooting"/>, <see cref="SuperPowerScript"/>), the pieces they switch (the kick's
/// hit volume, the ground spikes, the crouching glow, the landing swirl, the weapon kit's chest and
/// stomach beams), their effect templates, the robot's own sounds, its attack lock (one power at a
/// time, standing its ground), and on its camera the punch's follow camera and a shake.
/// </summary>
public static class RobotPowers
{
    /// <summary>How the punch's follow camera frames the robot.</summary>
    public const float CameraDistance = 14f;

    public const float CameraHeight = 8f;

    /// <summary>The beams dip a little, so they sweep through people ahead and meet the ground some 40 m on.</summary>
    public const float ChestBeamPitch = 3f;

    public const float StomachBeamPitch = 2f;

    public static (PlayerShooting Shooting, SuperPowerScript Powers) Add(GameObject robot, GameObject camera)
    {
        robot.AddComponent<CamStats>(s =>
        {
            s.distance = CameraDistance;
            s.height = CameraHeight;
            s.rotationDamping = 6f;
            s.heightDamping = 4f;
        });
        GameObject kick = Child(robot, "PowerKick", new Vector3(0f, 1.4f, 1.7f));
        Sphere(kick, 1.7f, trigger: true);
        kick.AddComponent<DamageCounter>();
        PowerEffects.Sound(kick, "KickWhoosh", 0.9f);
        kick.SetActive(false);

        GameObject wave = PowerEffects.ShockWave();
        wave.AddComponent<SuperSonicMode>();

        SuperPowerScript powers = robot.AddComponent<SuperPowerScript>(p =>
        {
            p.superSonicEffect = wave;
            p.supersonicPosition = Child(robot, "SuperSonicPosition", new Vector3(0f, 2.1f, 1.6f));
            p.PowerKickSceneObject = kick;
            p.groundSpikesEffect = PowerEffects.SpikeBurst();
            p.groundEffectSceneObject = PowerEffects.GroundSpikeRing(robot);
            p.crouchingEffect = PowerEffects.CrouchBlast();
            p.crouchingEffectSceneObject = PowerEffects.CrouchGlow(robot);
            p.positionTransform = Child(robot, "BlastPoint", new Vector3(0f, 0f, 4f)).Transform;
        });

        PlayerShooting shooting = robot.AddComponent<PlayerShooting>(s =>
        {
            s.playerAnimator = robot.GetComponent<Animator>();
            s.fallEffect = PowerEffects.PunchImpact();
            s.LandParticle = Child(robot, "LandParticle", Vector3.Zero);
            s.flying_particles = PowerEffects.FlyingParticles(robot);
            s.Player_camera = camera;
            s.Footsteps = Source(robot, "Footsteps", "RobotFootstep", 0.7f);
            s.Long_Jump_Start = Source(robot, "LongJumpStart", "JumpTakeOff", 0.8f);
            s.Long_Jump_Land = Source(robot, "LongJumpLand", "JumpLand", 1f);
            s.Player_Death_SOund = Source(robot, "DeathSound", "Death", 1f);
            s.laserBeam = Beam(robot, stomach: false, new Vector3(0f, 2.2f, 1.1f), ChestBeamPitch);
            s.laserStomachBeam = Beam(robot, stomach: true, new Vector3(0f, 1.5f, 1.1f), StomachBeamPitch);
        });

        robot.AddComponent<RobotAttackLock>(l =>
        {
            l.animator = shooting.playerAnimator;
            l.walker = robot.GetComponent<ThirdPersonController>();
        });
        if (camera.GetComponent<CameraSmoothFollow>() is null)
        {
            camera.AddComponent<CameraSmoothFollow>(f =>
            {
                f.target = robot.Transform;
                f.Enabled = false;
            });
        }

        if (camera.GetComponent<CameraShake>() is null)
        {
            camera.AddComponent<CameraShake>();
        }

        return (shooting, powers);
    }

    /// <summary>A beam gun of the weapon kit on the robot, facing its way from the chest or the stomach, dipped by <paramref name="pitch"/> degrees.</summary>
    private static WeaponController Beam(GameObject robot, bool stomach, Vector3 at, float pitch)
    {
        GameObject gun = Arsenal.PowerBeamGun(stomach).Clone(robot.Transform);
        gun.Transform.LocalPosition = at;
        gun.Transform.LocalRotation = Orientation.Euler(pitch, 0f, 0f);
        return gun.GetComponent<WeaponController>()!;
    }

    private static AudioSource Source(GameObject robot, string name, string clip, float volume)
        => Child(robot, name, new Vector3(0f, 1f, 0f)).AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.Get(clip);
            a.Volume = volume;
            a.PlayOnAwake = false;
        });
}
