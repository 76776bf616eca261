using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Ui;

namespace Korvane.Platform.Kits.Character;

/// <summary>
/// A character's health. Every setting of the value, whatever its cause, publishes a
/// <see cref="HealthChanged"/> on the engine's event channel after the new value is stored: the game
/// subscribes there to keep its own health display and death handling in step with every character.
/// Characters on templates publish nothing.
/// </summary>
public abstract class HealthController : Component
{
    public float MaxHealth = 150f;

    /// <summary>Health at creation; a negative value means full health.</summary>
    public float StartHealth = -1f;

    /// <summary>Operations bound in scene data, called with nothing after each hit.</summary>
    public List<ActionBinding> OnReceiveDamage = new();

    private float _currentHealth = float.NaN;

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
            float previous = CurrentHealth;
            bool wasAlive = previous > 0f;
            _currentHealth = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, MaxHealth);
            if (GameObjectOrNull is { IsTemplate: false })
            {
                Engine.CurrentOrNull?.Events.Publish(new HealthChanged(this, previous, _currentHealth));
            }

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
