using System.Numerics;
using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>Clones one configured object at the world origin when it is created.</summary>
public sealed class Generate : Component
{
    public GameObject? _gener;

    protected override void Awake()
    {
        if (_gener is not null)
        {
            Instantiate(_gener, Vector3.Zero, Quaternion.Identity);
        }
    }
}
