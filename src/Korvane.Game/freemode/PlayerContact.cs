using System.Diagnostics.CodeAnalysis;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Freemode;

/// <summary>
/// Who touched a pickup: the player's form whose collider (or a child collider of its body) entered.
/// A form's parts carry their own colliders, so the tag is looked for on the collider's object and on
/// its body's object.
/// </summary>
internal static class PlayerContact
{
    public const string PlayerTag = "Player";

    public static bool IsPlayer(Collider other, [NotNullWhen(true)] out GameObject? player)
    {
        GameObject hit = other.GameObject;
        GameObject? body = other.AttachedRigidbody?.GameObject;
        if (body is not null && body.CompareTag(PlayerTag))
        {
            player = body;
            return true;
        }

        if (hit.CompareTag(PlayerTag))
        {
            player = body ?? hit;
            return true;
        }

        player = null;
        return false;
    }
}
