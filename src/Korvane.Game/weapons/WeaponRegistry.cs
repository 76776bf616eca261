using System.Numerics;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;

namespace Korvane.Game.Weapons;

/// <summary>
/// The weapon kit's shared registry, one per scene: the <see cref="Pool"/> that keeps projectiles
/// and their effects warm and the <see cref="Finder"/> of objects by tag that lock-on and seeking
/// ask. Without one in the scene every spawn clones its template and every removal destroys it,
/// and launchers find nothing to lock on (they say so once).
/// </summary>
public sealed class WeaponRegistry : Component
{
    [NonCloned]
    private PoolManager? _pool;

    [NonCloned]
    private TagFinder? _finder;

    [NonCloned]
    private bool _hitsPrepared;

    /// <summary>The registry of the running scene, if it has one.</summary>
    public static WeaponRegistry? Current => Engine.CurrentOrNull?.GetService<Slot>().Registry is { } r && r.Exists() && r.GameObject.ActiveInHierarchy ? r : null;

    public PoolManager Pool => _pool ??= new PoolManager();

    public TagFinder Finder => _finder ??= new TagFinder();

    /// <summary>A copy of <paramref name="template"/> through the registry's pool when there is one, else a plain clone.</summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, float lifeTime = 0f, Transform? parent = null)
    {
        WeaponRegistry? registry = Current;
        if (registry is not null)
        {
            return registry.Pool.Spawn(template, position, rotation, lifeTime, parent);
        }

        GameObject clone = template.Clone(position, rotation, parent);
        if (lifeTime > 0f)
        {
            clone.Destroy(lifeTime);
        }

        return clone;
    }

    /// <summary>Warms the stock of a template when the scene has a registry (nothing otherwise).</summary>
    public static void Prewarm(GameObject? template, int count) => Current?.Pool.Prewarm(template, count);

    protected override void Awake() => Engine.Current.GetService<Slot>().Registry = this;

    protected override void Update()
    {
        if (!_hitsPrepared)
        {
            // Again after the first frame's starts, for what their pools added (the scene's builder
            // prepared the rest behind the loading screen, so this pass finds little new).
            _hitsPrepared = true;
            if (GameObject.Scene is { } scene)
            {
                HitRules.PrepareHits(scene);
            }
        }

        _finder?.Refresh();
    }

    protected override void OnDestroy()
    {
        Slot slot = Engine.Current.GetService<Slot>();
        if (ReferenceEquals(slot.Registry, this))
        {
            slot.Registry = null;
        }
    }

    /// <summary>The engine's holder of its registry.</summary>
    public sealed class Slot
    {
        public WeaponRegistry? Registry { get; set; }
    }
}
