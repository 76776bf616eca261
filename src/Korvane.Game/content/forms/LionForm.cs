using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;

namespace Korvane.Game.Content.Forms;

/// <summary>
/// The playable lion: <see cref="LionModel"/> moved by the character kit on the robot's axes
/// ("Horizontal"/"Vertical" relative to the camera, "Run" held, "Jump"), quicker than the robot
/// and a longer leap, its animator given "Forward" (walk, run), "Jump" and "Land". Its follow
/// camera sits lower and closer than the robot's (<see cref="FollowCamera"/>). Its claw strike and
/// roaring strike come with it (<see cref="LionAttacks"/>).
/// </summary>
public static class LionForm
{
    public const float WalkSpeed = 6f;

    public const float RunSpeed = 16f;

    public const float JumpHeight = 3f;

    public static GameObject Build()
    {
        GameObject lion = LionModel.Build();
        lion.AddComponent<ThirdPersonController>(c =>
        {
            c.WalkSpeed = WalkSpeed;
            c.RunSpeed = RunSpeed;
            c.JumpHeight = JumpHeight;
            c.TurnSpeed = 600f;
            c.Radius = 0.9f;
            c.Height = 2.3f;
            c.MaxHealth = 150f;

            // The lion has no death or flinch state; the game shows its end by the blast.
            c.DeathTrigger = "";
            c.HitTrigger = "";
        });
        LionAttacks.Add(lion);
        return lion;
    }

    /// <summary>The lion's follow camera: behind and above, orbiting with the look axes.</summary>
    public static void FollowCamera(ThirdPersonCamera camera, Transform lion)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.Target = lion;
        camera.Distance = 7.5f;
        camera.Height = 3f;
        camera.LookHeight = 1.6f;
        camera.MinPitch = -10f;
        camera.MaxPitch = 55f;
    }
}
