using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;

namespace Korvane.Game.Freemode;

/// <summary>
/// On a free-roam form: what the character kit's health of the form takes (an enemy's blow, a ram)
/// goes to free roam's health (<see cref="FreeModeManager.ReducePlayerHealth"/>, whose zero starts
/// the lose sequence), and the kit's health is made whole again: free roam's bar is the one that
/// counts, whichever form is hit.
/// </summary>
public sealed class FreeRoamHits : Component
{
    [NonCloned]
    private HealthController? _health;

    [NonCloned]
    private Action<DamageRecord>? _onHit;

    protected override void Awake() => _health = GetComponent<HealthController>();

    protected override void OnEnable()
    {
        if (_health is not null)
        {
            _health.DamageReceived += _onHit ??= Hit;
        }
    }

    protected override void OnDisable()
    {
        if (_health is not null && _onHit is not null)
        {
            _health.DamageReceived -= _onHit;
        }
    }

    private void Hit(DamageRecord damage)
    {
        _health!.ResetHealth();
        FreeModeManager? manager = FreeModeManager.instance;
        if (manager.Exists() && damage.damageValue > 0)
        {
            manager.ReducePlayerHealth(damage.damageValue);
        }
    }
}
