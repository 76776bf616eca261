using System.Globalization;
using Korvane.Game.Core;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Kits.CarPhysics;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Freemode;

/// <summary>
/// A pickup or a mission marker the player walks or drives into; its flags say which (several may be
/// set, handled in this order): gun (the car form only), star, health, mission marker, coin-mission
/// marker. A coin-mission marker's tag is the 1-based number of its coin mission. Consumed pickups
/// go (back to their spawner's pool when they came from one); stunt stars and markers stay.
/// </summary>
public sealed class CollectPickup : Component
{
    public const int StarPoints = 20;

    public const int StuntStarPoints = 50;

    public const float HealthBonus = 100f;

    public bool isHealthPickup;

    public bool isGunPickup;

    public bool isStarPickup;

    /// <summary>With <see cref="isStarPickup"/>: a stunt star (50 points, stays) instead of a star (20 points, consumed).</summary>
    public bool isStuntPickup;

    public bool isMissionPickup;

    public bool isCoinPickup;

    /// <summary>Ignores every contact.</summary>
    public bool isGamePlay;

    /// <summary>Shown for 2 s when a marker is reached while a mission runs.</summary>
    public GameObject? missionAlreadyAssigned;

    [NonCloned]
    private bool _consumed;

    private static FreeModeManager? Manager => FreeModeManager.instance.Exists() ? FreeModeManager.instance : null;

    public void DisbaleAlreadyAssigned() => missionAlreadyAssigned?.SetActive(false);

    protected override void OnEnable() => _consumed = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isGamePlay || _consumed || !PlayerContact.IsPlayer(other, out GameObject? player))
        {
            return;
        }

        FreeModeManager? manager = Manager;
        if (isGunPickup && player.GetComponent<CarController>() is not null)
        {
            manager?.EnableGuns();
            manager?.PlayCheckPointSound();
            Consume();
        }

        if (isStarPickup)
        {
            if (isStuntPickup)
            {
                AddScore(StuntStarPoints);
            }
            else
            {
                AddScore(StarPoints);
                Consume();
            }
        }

        if (isHealthPickup)
        {
            if (manager is not null)
            {
                manager.HealthText();
                manager.AddHealth(HealthBonus);
                manager.PlayCheckPointSound();
            }
            else
            {
                HealActiveForm(player);
            }

            Consume();
        }

        if (isMissionPickup && manager is not null)
        {
            if (manager.isMissionAssigned)
            {
                ShowAlreadyAssigned();
            }
            else
            {
                manager.EnableMissionPanel();
            }
        }

        if (isCoinPickup && manager is not null)
        {
            if (manager.isMissionAssigned)
            {
                ShowAlreadyAssigned();
                return;
            }

            if (CoinMissionIndex(manager) is int index)
            {
                manager.currentCointController = index;
                manager.EnableCoinMissionPanel();
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isGamePlay || !PlayerContact.IsPlayer(other, out _) || Manager is not { } manager)
        {
            return;
        }

        if (isMissionPickup)
        {
            manager.missionPanel?.SetActive(false);
        }

        if (isCoinPickup)
        {
            manager.missionCoinPanel?.SetActive(false);
            manager.currentCointController = -1;
        }
    }

    /// <summary>Stars score in the gameplay scene's free and survival runs, and in free roam.</summary>
    private static void AddScore(int points)
    {
        if (GameManager.instance.Exists())
        {
            GameManager.instance.ScoreText(points);
        }
        else
        {
            Manager?.ScoreText(points);
        }
    }

    /// <summary>Outside free roam a health pickup heals the form that took it, through the character kit.</summary>
    private static void HealActiveForm(GameObject player)
    {
        if (player.GetComponent<HealthController>() is { } health)
        {
            health.CurrentHealth += HealthBonus;
        }
    }

    private void ShowAlreadyAssigned()
    {
        missionAlreadyAssigned?.SetActive(true);
        CancelScheduled(nameof(DisbaleAlreadyAssigned));
        Schedule(nameof(DisbaleAlreadyAssigned), 2f);
    }

    /// <summary>The 0-based coin mission the tag names, or none (with a line in the log) when it names no mission.</summary>
    private int? CoinMissionIndex(FreeModeManager manager)
    {
        if (int.TryParse(Tag, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number >= 1 && number <= manager.coinsMissions.Length)
        {
            return number - 1;
        }

        Log.Warn($"The coin-mission marker '{Name}' has the tag '{Tag}', which names none of the {manager.coinsMissions.Length} coin missions (1 … {manager.coinsMissions.Length}); it offers nothing.");
        return null;
    }

    /// <summary>Taken once: several flags or colliders touching in one step do not pay twice.</summary>
    private void Consume()
    {
        if (_consumed)
        {
            return;
        }

        _consumed = true;
        ObjectPool.Release(GameObject);
    }
}
