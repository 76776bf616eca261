using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;

namespace Korvane.Game.Content.Forms;

/// <summary>
/// The playable bull of free roam: <see cref="BullModel"/> moved by the character kit on the robot's
/// axes ("Horizontal"/"Vertical" relative to the camera, "Run" held, "Jump"), heavier than the lion:
/// a quick trot, a charging run and a short hop. Its animator gets "Forward" (walk, run). Its
/// follow camera sits wide behind the horns (<see cref="FollowCamera"/>).
/// </summary>
public static class BullForm
{
    public const float WalkSpeed = 6f;

    public const float RunSpeed = 18f;

    public const float JumpHeight = 1.6f;

    public static GameObject Build()
    {
        GameObject bull = BullModel.Build();
        bull.AddComponent<ThirdPersonController>(c =>
        {
            c.WalkSpeed = WalkSpeed;
            c.RunSpeed = RunSpeed;
            c.JumpHeight = JumpHeight;
            c.TurnSpeed = 420f;
            c.Radius = 1.1f;
            c.Height = 2.6f;
            c.MaxHealth = 150f;

            // The bull has no jump, death or flinch states of its own: it trots through them.
            c.JumpTrigger = "";
            c.LandTrigger = "";
            c.DeathTrigger = "";
            c.HitTrigger = "";
        });
        return bull;
    }

    /// <summary>The bull's follow camera: behind and above, far enough to see round its bulk.</summary>
    public static void FollowCamera(ThirdPersonCamera camera, Transform bull)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.Target = bull;
        camera.Distance = 9.5f;
        camera.Height = 3.6f;
        camera.LookHeight = 1.8f;
        camera.MinPitch = -10f;
        camera.MaxPitch = 55f;
    }
}
