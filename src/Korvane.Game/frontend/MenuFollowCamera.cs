using System.Numerics;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Frontend;

/// <summary>
/// A chase camera for the menu's show: it eases to a point behind and above its target and looks a
/// little ahead of it. Disabled, it stays where it is and the target flies out of the shot.
/// </summary>
public sealed class MenuFollowCamera : Component
{
    public Transform? target;

    public float distance = 12f;

    public float height = 4.5f;

    /// <summary>How fast it catches up, per second (higher is stiffer).</summary>
    public float damping = 3f;

    public float lookAhead = 6f;

    protected override void OnEnable() => Snap();

    protected override void LateUpdate()
    {
        if (!target.Exists())
        {
            return;
        }

        Vector3 wanted = Wanted(target);
        float k = 1f - MathF.Exp(-damping * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(target.Position + (target.Forward * lookAhead) + new Vector3(0f, 1f, 0f));
    }

    /// <summary>Jumps straight to its place behind the target.</summary>
    public void Snap()
    {
        if (target.Exists())
        {
            Transform.Position = Wanted(target);
            Transform.LookAt(target.Position + (target.Forward * lookAhead) + new Vector3(0f, 1f, 0f));
        }
    }

    private Vector3 Wanted(Transform t)
    {
        Vector3 back = t.Forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        return t.Position - (back * distance) + new Vector3(0f, height, 0f);
    }
}
