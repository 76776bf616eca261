using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Effects;

/// <summary>
/// A lifetime: the object is destroyed once it has been active <see cref="deathtimer"/> seconds
/// of game time in all (10 by default; pausing stops the count), or 3 s after it is activated when
/// <see cref="deestroyOnStart"/> is set, or 3 s after <see cref="DeleteObject"/>.
/// </summary>
public sealed class destroyMe : Component
{
    public const float ShortDelay = 3f;

    /// <summary>Seconds the object has been active.</summary>
    public float timer;

    public float deathtimer = 10f;

    /// <summary>Destroy 3 s after activation instead.</summary>
    public bool deestroyOnStart;

    public void DeleteObject() => Destroy(GameObject, ShortDelay);

    protected override void OnEnable()
    {
        if (deestroyOnStart)
        {
            Destroy(GameObject, ShortDelay);
        }
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer >= deathtimer)
        {
            Destroy(GameObject);
        }
    }
}
