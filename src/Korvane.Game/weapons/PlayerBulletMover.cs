using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>The player's plain bullet: pushed once along its forward on its first frame, gone after 1 s; it hits nothing of its own.</summary>
public sealed class PlayerBulletMover : Component
{
    public const int Lifetime = 1;

    /// <summary>Size of the launch push.</summary>
    public float Speed = 80f;

    protected override void Start() => ProjectileLaunch.Push(this, Lifetime, Speed);
}
