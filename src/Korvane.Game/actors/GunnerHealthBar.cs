using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;

namespace Korvane.Game.Actors;

/// <summary>
/// A gunner's health bar over its head (its world-space health canvas): the fill shrinks from the
/// left as the gunner loses hit points, and the bar faces the camera.
/// </summary>
public sealed class GunnerHealthBar : Component
{
    /// <summary>The bar's fill, scaled along its X from a pivot at its left end.</summary>
    public Transform? Fill;

    [NonCloned]
    private EnemyFireGrounded? _gunner;

    [NonCloned]
    private Vector3 _fullScale;

    /// <summary>The share of the hit points shown, 0..1.</summary>
    public float Shown { get; private set; } = 1f;

    protected override void Awake()
    {
        _gunner = GetComponentInParent<EnemyFireGrounded>();
        _fullScale = Fill?.LocalScale ?? Vector3.One;
    }

    protected override void LateUpdate()
    {
        if (_gunner is not null)
        {
            float start = _gunner.startHealth > 0f ? _gunner.startHealth : Math.Max(_gunner.enemyHealth, 1f);
            Shown = Mathf.Clamp01(_gunner.enemyHealth / start);
        }

        if (Fill is not null)
        {
            Fill.LocalScale = new Vector3(_fullScale.X * MathF.Max(Shown, 0.001f), _fullScale.Y, _fullScale.Z);
        }

        if (Camera.Main is { } camera)
        {
            Vector3 away = Transform.Position - camera.Transform.Position;
            if (away.LengthSquared() > 1e-6f)
            {
                Transform.Rotation = Orientation.LookRotation(Vector3.Normalize(away));
            }
        }
    }
}
