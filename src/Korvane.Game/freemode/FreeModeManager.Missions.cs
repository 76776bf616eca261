using Korvane.Platform.Diagnostics;
using Korvane.Platform.Kits.MiniMap;
using Korvane.Platform.Objects;

namespace Korvane.Game.Freemode;

/// <summary>
/// The mission cycle: free roam → offer (at a marker) → running (accepted) → completed or expired →
/// free roam. While a mission is assigned the markers are hidden and refuse to offer another.
/// </summary>
public sealed partial class FreeModeManager
{
    /// <summary>The coin mission accepted last, while it is assigned; its coins count only while its countdown runs.</summary>
    [NonCloned]
    private CoinMissionController? _runningCoinMission;

    private CoinMissionController? CurrentCoinMission
        => (uint)currentCointController < (uint)coinsMissions.Length ? coinsMissions[currentCointController] : null;

    /// <summary>Whether a coin of <paramref name="mission"/> counts now: its mission is accepted and counting down.</summary>
    public bool IsCoinMissionRunning(CoinMissionController mission)
        => isMissionAssigned && !stop && ReferenceEquals(_runningCoinMission, mission);

    // ---- Offers ----

    public void EnableMissionPanel() => missionPanel?.SetActive(true);

    public void EnableCoinMissionPanel() => missionCoinPanel?.SetActive(true);

    public void AcceptMission()
    {
        missionPanel?.SetActive(false);
        isMissionAssigned = true;
        _runningCoinMission = null;
        DisableMissionsParticles();
        StartTimer(RandomSeconds(120, 239));
    }

    public void DeclineMission()
    {
        EnableMissionsParticles();
        isMissionAssigned = false;
        missionCoinPanel?.SetActive(false);
        missionPanel?.SetActive(false);
    }

    public void RejectSimpleMission() => missionPanel?.SetActive(false);

    public void AcceptCoinMission()
    {
        // The offer is only open while the player stands at a coin-mission marker, which names it.
        if (CurrentCoinMission is not { } mission)
        {
            Log.Warn($"No coin mission to accept: the marker index {currentCointController} names none of the {coinsMissions.Length} coin missions.");
            missionCoinPanel?.SetActive(false);
            return;
        }

        isMissionAssigned = true;
        _runningCoinMission = mission;
        StartTimerCoins(RandomSeconds(60, 119));
        mission.coinInitializer();
        DisableMissionsParticles();
        missionCoinPanel?.SetActive(false);
    }

    public void RejectCoinMission() => missionCoinPanel?.SetActive(false);

    // ---- Results ----

    public void MissionComplete()
    {
        TimerPanel?.SetActive(false);
        CounterPanel?.SetActive(false);
        EnableMissionsParticles();
        missionComplete?.SetActive(true);
        isMissionAssigned = false;
        _runningCoinMission = null;
        enemyCount = SimpleMissionEnemies;
        totalScore = AddSaturated(totalScore, SimpleMissionPay);
        totalScoreText?.SetText(totalScore);
    }

    public void MissionCoinComplete()
    {
        EnableMissionsParticles();
        TimerPanel?.SetActive(false);
        CounterPanel?.SetActive(false);
        isMissionAssigned = false;
        _runningCoinMission = null;
        missionComplete?.SetActive(true);
        totalScore = AddSaturated(totalScore, CoinMissionPay);
        totalScoreText?.SetText(totalScore);
    }

    /// <summary>The countdown ran out: the mission-over panel opens (the counter panel stays).</summary>
    public void MissionFailed()
    {
        TimerPanel?.SetActive(false);
        missionOver?.SetActive(true);
    }

    public void MissionFailedClickClose()
    {
        EnableMissionsParticles();
        CounterPanel?.SetActive(false);
        TimerPanel?.SetActive(false);
        missionOver?.SetActive(false);
        isMissionAssigned = false;
        _runningCoinMission = null;
        enemyCount = SimpleMissionEnemies;
    }

    public void OkButtonCoinMission()
    {
        isMissionAssigned = false;
        missionComplete?.SetActive(false);
    }

    public void DisableMission()
    {
        missionComplete?.SetActive(false);
        CounterPanel?.SetActive(false);
        TimerPanel?.SetActive(false);
    }

    /// <summary>
    /// One enemy down while a simple mission counts down: the counter goes down by one, and the
    /// last one completes the mission.
    /// </summary>
    public void CountMissionKill()
    {
        if (!IsSimpleMissionRunning)
        {
            return;
        }

        enemyCount--;
        updateEnemyScore();
        if (enemyCount <= 0)
        {
            MissionComplete();
        }
    }

    public void updateEnemyScore() => enemyCounter?.SetText(enemyCount);

    // ---- Extra time ----

    /// <summary>No video is offered: the "unable" notice shows for 2 s.</summary>
    public void ShowRewardedVideo()
    {
        rewardedUnable?.SetActive(true);
        Renew(nameof(DisableRewarded), 2f);
    }

    /// <summary>A watched video restarts the countdown from a fresh value; the result panels stay as they are.</summary>
    public void rewardVideoComplete()
    {
        if (currentCointController != -1)
        {
            StartTimerCoins(RandomSeconds(80, 119));
        }
        else
        {
            StartTimer(RandomSeconds(80, 139));
        }
    }

    // ---- Markers ----

    public void DisableMissionsParticles()
    {
        foreach (GameObject marker in missionsParticles)
        {
            if (marker is null)
            {
                continue;
            }

            marker.GetComponentInChildren<MiniMapMarker>()?.hide();
            marker.SetActive(false);
        }
    }

    /// <summary>The markers come back; the mini-map shows them again as they are activated.</summary>
    public void EnableMissionsParticles()
    {
        foreach (GameObject marker in missionsParticles)
        {
            marker?.SetActive(true);
        }
    }

    private void DisableRewarded() => rewardedUnable?.SetActive(false);
}
