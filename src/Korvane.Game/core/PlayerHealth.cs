using Korvane.Platform.Hosting;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;

namespace Korvane.Game.Core;

/// <summary>
/// The player's health for the game manager: the bar, the character kit's health of the active form
/// (its hook arrives on the engine's event channel), the robot's and its vehicle's health kept equal,
/// and the death that ends a run once (<see cref="GameManager.deadOnce"/>).
/// </summary>
internal sealed class PlayerHealth(GameManager game)
{
    /// <summary>Seconds from the kit's health reaching 0 to the controls going; the loss screen follows a second later.</summary>
    public const float KitDeathDelay = 2f;

    /// <summary>Seconds from a death by damage to the loss screen.</summary>
    public const float DamageDeathDelay = 1f;

    private Action<HealthChanged>? _hook;

    public void Listen() => Engine.Current.Events.Subscribe(_hook ??= OnHealthChanged);

    public void StopListening()
    {
        if (_hook is not null)
        {
            Engine.CurrentOrNull?.Events.Unsubscribe(_hook);
        }
    }

    public void Reduce(float damage)
    {
        game.playerHealth -= damage;
        ShowBar();
        if (game.playerHealth > 0f || !game.deadOnce)
        {
            return;
        }

        game.gameOver = true;
        game.deadOnce = false;
        if (!game.robotPlayerActive && !game.vehiclePlayerActive && game.blast is not null && game.activePlayer is not null)
        {
            GameObject b = Component.Instantiate(game.blast, game.activePlayer.Transform.Position, game.activePlayer.Transform.Rotation);
            Component.Destroy(b, FormTuning.BlastSeconds);
        }

        Engine.Current.Events.Publish(new RunEnded(false, DamageDeathDelay));
    }

    /// <summary>Re-reads the active form's health from the character kit; at 0 the run ends once, through <c>deathdelay</c>.</summary>
    public void Update()
    {
        HealthController? holder = ActiveFormHealth();
        if (holder is null)
        {
            return;
        }

        game.playerHealth = holder.CurrentHealth;
        ShowBar();
        if (game.playerHealth <= 0f && game.deadOnce)
        {
            game.gameOver = true;
            game.deadOnce = false;
            game.Schedule("deathdelay", KitDeathDelay);
        }
    }

    /// <summary>The scheduled end of a kit death: the controls go, the loss screen follows.</summary>
    public static void Died()
    {
        Engine.Current.Events.Publish(default(PlayerDied));
        Engine.Current.Events.Publish(new RunEnded(false, DamageDeathDelay));
    }

    /// <summary>The vehicle was hit: the robot takes the vehicle's health.</summary>
    public void VehicleHit()
    {
        if (game.thirdPerson is not null && game.Car is not null)
        {
            game.thirdPerson.CurrentHealth = game.Car.CurrentHealth;
        }
    }

    /// <summary>The robot was hit: the vehicle takes the robot's health.</summary>
    public void RobotHit()
    {
        if (game.thirdPerson is not null && game.Car is not null)
        {
            game.Car.CurrentHealth = game.thirdPerson.CurrentHealth;
        }
    }

    private void ShowBar()
    {
        if (game.HealthSlider is not null)
        {
            game.HealthSlider.FillAmount = game.playerHealth / GameManager.FullHealth;
        }
    }

    private void OnHealthChanged(HealthChanged changed)
    {
        // Characters of a scene still being built publish too; only this scene's count.
        if (changed.Health.Exists() && ReferenceEquals(changed.Health.GameObject.Scene, game.GameObject.Scene))
        {
            Update();
        }
    }

    private HealthController? ActiveFormHealth()
    {
        foreach (GameObject? form in (ReadOnlySpan<GameObject?>)[game.robotPlayer, game.LionPlayer, game.HeliPlayer])
        {
            if (form is { ActiveInHierarchy: true })
            {
                return form.GetComponent<HealthController>();
            }
        }

        return game.Forms.Vehicle?.GetComponent<HealthController>();
    }
}
