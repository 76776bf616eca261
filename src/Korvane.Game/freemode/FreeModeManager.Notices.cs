using Korvane.Game.Vehicles;
using Korvane.Platform.Objects;

namespace Korvane.Game.Freemode;

/// <summary>
/// Health and the lose sequence, the score, the short HUD notices and the timed power-ups. A renewed
/// notice stays up for its full time after the last call; the score notice is not renewed, so it
/// goes 1 s after the first of several quick scores.
/// </summary>
public sealed partial class FreeModeManager
{
    public const float GunsSeconds = 15f;

    public const float NitroSeconds = 10f;

    /// <summary>The health bar shows the health; the first time it is found at zero or below, the lose sequence starts (2 s later).</summary>
    public void UpdateHealth()
    {
        ShowHealth();
        if (playerHealth <= 0f && deadOnce)
        {
            deadOnce = false;
            if (UIManagerFreeMode.instance.Exists())
            {
                StartSequence(UIManagerFreeMode.instance.GameOverUI(false, 2f));
            }
        }
    }

    public void ReducePlayerHealth(float damage)
    {
        playerHealth -= damage;
        UpdateHealth();
    }

    /// <summary>A health pickup: +100, with no upper limit (the bar stops at full).</summary>
    public void AddHealth(float amount)
    {
        playerHealth += amount;
        ShowHealth();
    }

    public void ScoreText(int score)
    {
        healthText?.SetActive(false);
        totalScore = AddSaturated(totalScore, score);
        totalScoreText?.SetText(totalScore);
        if (scoreText is not null)
        {
            scoreText.SetActive(true);
            _scoreLabel?.SetText("+", score);
        }

        Schedule(nameof(DisableScoreText), 1f);
    }

    public void HealthText()
    {
        healthText?.SetActive(true);
        Renew(nameof(DisableHealth), 1.5f);
    }

    public void CivilianText()
    {
        civilianDeath?.SetActive(true);
        Renew(nameof(CivilianTextDisable), 1.5f);
    }

    public void EnableoinAnim()
    {
        coinAnim?.SetActive(true);
        Renew(nameof(DisableCoinAnim), 0.75f);
    }

    /// <summary>A gun pickup: the mounted guns for 15 s after the last one.</summary>
    public void EnableGuns()
    {
        SetAll(weapons, true);
        Renew(nameof(DisableGuns), GunsSeconds);
    }

    /// <summary>A nitro pickup: the nitro button for 10 s after the last one.</summary>
    public void EnableNOS()
    {
        _nosBtn?.SetActive(true);
        Renew(nameof(DisableNOS), NitroSeconds);
    }

    public void PlayCheckPointSound()
    {
        if (_ownAudio is not null && checkpointClip is not null)
        {
            _ownAudio.PlayOneShot(checkpointClip);
        }
    }

    public void FadeOutNow()
    {
    }

    public void FadeInNow()
    {
    }

    // ---- Scheduled hides ----

    private void DisableScoreText() => scoreText?.SetActive(false);

    private void DisableHealth() => healthText?.SetActive(false);

    private void CivilianTextDisable() => civilianDeath?.SetActive(false);

    private void DisableCoinAnim() => coinAnim?.SetActive(false);

    private void DisableGuns() => SetAll(weapons, false);

    /// <summary>A nitro still held is released before its button goes.</summary>
    private void DisableNOS()
    {
        if (_nosBtn is not null)
        {
            _nosBtn.GetComponent<nosController>()?._mouseUp();
            _nosBtn.SetActive(false);
        }
    }

    private void ShowHealth()
    {
        if (healthSlider is not null)
        {
            healthSlider.FillAmount = maxHealth > 0f ? playerHealth / maxHealth : 0f;
        }
    }

    private void Renew(string operation, float seconds)
    {
        CancelScheduled(operation);
        Schedule(operation, seconds);
    }

    private static void SetAll(GameObject[] list, bool active)
    {
        foreach (GameObject item in list)
        {
            item?.SetActive(active);
        }
    }
}
