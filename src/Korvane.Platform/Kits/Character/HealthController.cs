using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.Character;

/// <summary>
/// A character's health. Every change of the value, whatever its cause, raises
/// <see cref="HealthChanged"/> after the new value is stored: the game listens there to keep its
/// own health display and death handling in step with every character.
/// </summary>
public abstract class HealthController : Component
{
    // Thread-static: each test host runs its own game on its own thread.
    [ThreadStatic]
    private static Action<HealthController>? _healthChanged;

    public float MaxHealth = 150f;

    /// <summary>Health at creation; a negative value means full health.</summary>
    public float StartHealth = -1f;

    /// <summary>Operations bound in scene data, called with nothing after each hit.</summary>
    public List<ActionBinding> OnReceiveDamage = new();

    private float _currentHealth = float.NaN;

    /// <summary>Raised after any character's health value changes.</summary>
    public static event Action<HealthController>? HealthChanged
    {
        add => _healthChanged += value;
        remove => _healthChanged -= value;
    }

    public event Action<DamageRecord>? DamageReceived;

    public event Action? Died;

    public float CurrentHealth
    {
        get
        {
            if (float.IsNaN(_currentHealth))
            {
                _currentHealth = StartHealth < 0f ? MaxHealth : Math.Min(StartHealth, MaxHealth);
            }

            return _currentHealth;
        }

        set
        {
            bool wasAlive = !IsDead;
            _currentHealth = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, MaxHealth);
            _healthChanged?.Invoke(this);
            if (wasAlive && IsDead)
            {
                OnDied();
                Died?.Invoke();
            }
        }
    }

    public bool IsDead => CurrentHealth <= 0f;

    public float HealthFraction => MaxHealth <= 0f ? 0f : CurrentHealth / MaxHealth;

    public void TakeDamage(DamageRecord damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        if (IsDead || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        CurrentHealth -= damage.damageValue;
        OnDamaged(damage);
        DamageReceived?.Invoke(damage);
        ActionBinding.InvokeAll(OnReceiveDamage);
    }

    public void AddHealth(float amount) => CurrentHealth += amount;

    public void ResetHealth() => CurrentHealth = MaxHealth;

    /// <summary>The character's own reaction to a hit (a flinch animation, a sound).</summary>
    protected virtual void OnDamaged(DamageRecord damage)
    {
    }

    protected virtual void OnDied()
    {
    }
}

/// <summary>Health for things that are not walking characters, such as the player's vehicles.</summary>
public sealed class HealthComponent : HealthController
{
}
