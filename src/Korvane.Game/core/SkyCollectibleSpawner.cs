using System.Numerics;
using Korvane.Platform.Audio;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Timing;

namespace Korvane.Game.Core;

/// <summary>
/// One of the game manager's sky collectible spawners: while it is active (the player flies) it
/// keeps <see cref="Count"/> <see cref="SkyCollectible"/>s in the air between
/// <see cref="MinHeight"/> and <see cref="MaxHeight"/>, mostly ahead of the player's form within
/// <see cref="Radius"/>, and inside <see cref="Area"/>. A star taken comes back elsewhere after
/// <see cref="RespawnDelay"/> seconds; one left far behind moves up ahead again. Stars come from a
/// pool made at creation, so flying never clones; deactivating the spawner puts them all away.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The pool ends with its scene, as the spawner does; a spawner destroyed sooner disposes it then.")]
public sealed class SkyCollectibleSpawner : Component
{
    /// <summary>The star template; it carries a trigger and a <see cref="SkyCollectible"/>.</summary>
    public GameObject? collectible;

    public AudioClip? pickupSound;

    public int Count = 6;

    public float MinHeight = 30f;

    public float MaxHeight = 60f;

    public float Radius = 180f;

    public float RespawnDelay = 4f;

    /// <summary>Where stars may be placed; an empty area is anywhere.</summary>
    public Bounds Area;

    [NonCloned]
    private ObjectPool? _pool;

    [NonCloned]
    private GameObject?[] _out = [];

    [NonCloned]
    private float[] _due = [];

    [NonCloned]
    private int _check;

    /// <summary>Stars in the air now.</summary>
    public int OutCount
    {
        get
        {
            int n = 0;
            foreach (GameObject? o in _out)
            {
                n += o is null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>A star was taken: it goes back to the pool and another comes after the delay.</summary>
    public void Collected(SkyCollectible star)
    {
        for (int i = 0; i < _out.Length; i++)
        {
            if (ReferenceEquals(_out[i], star.GameObject))
            {
                _out[i] = null;
                _due[i] = Time.GameTime + RespawnDelay;
                if (_pool is { IsDisposed: false })
                {
                    _pool.Return(star.GameObject);
                }

                return;
            }
        }
    }

    protected override void Awake()
    {
        int count = Math.Max(0, Count);
        _out = new GameObject?[count];
        _due = new float[count];
        if (collectible is not null)
        {
            _pool = new ObjectPool(collectible, count);
            _pool.Prewarm(count);
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < _out.Length; i++)
        {
            Place(i);
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _out.Length; i++)
        {
            if (_out[i] is { } star)
            {
                _out[i] = null;

                // At the end of the scene the pool has gone first, taking its stars with it.
                if (star.Exists() && _pool is { IsDisposed: false })
                {
                    _pool.Return(star);
                }
            }
        }
    }

    protected override void OnDestroy() => _pool?.Dispose();

    protected override void Update()
    {
        if (_out.Length == 0)
        {
            return;
        }

        // One star a frame is looked at: a spawner costs the same however many it keeps.
        _check = (_check + 1) % _out.Length;
        GameObject? star = _out[_check];
        if (star is null)
        {
            if (Time.GameTime >= _due[_check])
            {
                Place(_check);
            }

            return;
        }

        if (!star.Exists() || !star.ActiveSelf)
        {
            _out[_check] = null;
            _due[_check] = Time.GameTime + RespawnDelay;
            return;
        }

        Vector3 centre = Centre(out _);
        Vector3 offset = star.Transform.Position - centre;
        offset.Y = 0f;
        if (offset.LengthSquared() > Radius * Radius * 2f)
        {
            star.Transform.Position = Spot();
        }
    }

    private void Place(int slot)
    {
        if (_pool is null)
        {
            return;
        }

        GameObject star = _pool.Take(Spot(), Quaternion.Identity);
        if (star.GetComponent<SkyCollectible>() is { } c)
        {
            c.spawner = this;
        }

        _out[slot] = star;
    }

    /// <summary>A point in the band, in front of the player two times in three.</summary>
    private Vector3 Spot()
    {
        Vector3 centre = Centre(out Vector3 heading);
        float baseAngle = MathF.Atan2(heading.X, heading.Z);
        float spread = GameRandom.Value < 0.67f ? 1.2f : MathF.PI;
        float angle = baseAngle + GameRandom.Range(-spread, spread);
        float distance = GameRandom.Range(Radius * 0.25f, Radius);
        var spot = new Vector3(centre.X + (MathF.Sin(angle) * distance), GameRandom.Range(MinHeight, MaxHeight), centre.Z + (MathF.Cos(angle) * distance));
        if (Area.Extents.X > 0f && Area.Extents.Z > 0f)
        {
            spot.X = Math.Clamp(spot.X, Area.Min.X, Area.Max.X);
            spot.Z = Math.Clamp(spot.Z, Area.Min.Z, Area.Max.Z);
        }

        return spot;
    }

    private Vector3 Centre(out Vector3 heading)
    {
        Transform? player = GameManager.instance?.activePlayer?.Transform;
        Transform from = player ?? Transform;
        heading = from.Forward;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-6f)
        {
            heading = Vector3.UnitZ;
        }

        return from.Position;
    }
}
