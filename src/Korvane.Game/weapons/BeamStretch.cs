using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// A beam's glowing column trails its head (the projectile's own position, where its hit is swept)
/// back towards where it was launched, up to <see cref="Length"/> metres: the beam grows out of
/// the muzzle instead of starting at its full length ahead of, or through, whoever fired it.
/// </summary>
public sealed class BeamStretch : Component
{
    /// <summary>The column, one metre long along +Z from its origin; its Z scale is its length.</summary>
    public Transform? Column;

    public float Length = 12f;

    [NonCloned]
    private Vector3 _from;

    /// <summary>How long the column is now.</summary>
    public float CurrentLength { get; private set; }

    protected override void OnEnable()
    {
        _from = Transform.Position;
        Apply(0f);
    }

    protected override void LateUpdate() => Apply(MathF.Min(Length, Vector3.Distance(_from, Transform.Position)));

    private void Apply(float length)
    {
        CurrentLength = length;
        if (Column is null)
        {
            return;
        }

        Vector3 scale = Column.LocalScale;
        Column.LocalScale = new Vector3(scale.X, scale.Y, MathF.Max(length, 0.01f));
        Column.LocalPosition = new Vector3(0f, 0f, -length);
    }
}
