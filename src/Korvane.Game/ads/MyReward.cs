using Korvane.Game.Core;
using Korvane.Game.Frontend;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Kits.Ads;
using Korvane.Platform.Objects;
using Korvane.Platform.Settings;
using Korvane.Platform.Ui;

namespace Korvane.Game.Ads;

/// <summary>
/// A watch-several-videos-to-unlock button in a shop. Its series lives in two stored keys of its
/// own: <see cref="_counter"/> (0 never shown, 1 running, 2 finished) and <see cref="_playerpref"/>
/// (videos still needed, starting at <see cref="Counter"/>). Each video it started and that runs to
/// the end takes one step; the last one unlocks the item its linked shop shows at that moment and
/// hides the button for good. Child 0 carries the label with the videos still needed.
/// </summary>
public sealed class MyReward : Component
{
    /// <summary>Completed videos that unlock the item.</summary>
    public int Counter = 3;

    /// <summary>Stored key of the videos still needed.</summary>
    public string _playerpref = "";

    /// <summary>Stored key of the series state.</summary>
    public string _counter = "";

    public CarGunSelectionManager? carGunSelectionManager;

    public RobotGunSelection? robotGunSelection;

    public CarSelection? carSelection;

    [NonCloned]
    private CoinVideo? _video;

    /// <summary>Asks the SDK for a rewarded video for placement 0, without asking whether one is ready.</summary>
    public void CallReward()
    {
        if (!AdMediation.Exists)
        {
            return;
        }

        (_video ??= new CoinVideo(GiveReward)).Show(0);
    }

    /// <summary>One step of the series: called for each completed video this button started, only while it is shown.</summary>
    public void GiveReward()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        int remaining = StoredSettings.GetInt(_playerpref);
        Log.Info($"MyReward '{Name}': {_playerpref} = {remaining}");
        Log.Info($"MyReward '{Name}': {_counter} = {StoredSettings.GetInt(_counter)}");
        StoredSettings.SetInt(_playerpref, remaining - 1);
        Label()?.SetText(remaining - 1);
        if (remaining >= 2)
        {
            return;
        }

        if (carGunSelectionManager.Exists())
        {
            StoredSettingsManager.SetCarGunStatus(carGunSelectionManager.temp, true);
            carGunSelectionManager.CheckWeaponStatus(carGunSelectionManager.temp);
        }

        if (robotGunSelection.Exists())
        {
            StoredSettingsManager.SetRobotGunStatus(robotGunSelection.temp, true);
            robotGunSelection.CheckWeaponStatus(robotGunSelection.temp);
        }

        if (carSelection.Exists())
        {
            StoredSettingsManager.SetRobotStatus(carSelection.temp, true);
            carSelection.CheckRobotStatus(carSelection.temp);
        }

        GameObject.SetActive(false);
        Log.Info($"MyReward '{Name}': series complete, item unlocked.");
        StoredSettings.SetInt(_counter, 2);
    }

    protected override void OnEnable()
    {
        if (carGunSelectionManager.Exists())
        {
            carGunSelectionManager.CheckWeaponStatus(carGunSelectionManager.temp);
        }

        if (robotGunSelection.Exists())
        {
            robotGunSelection.CheckWeaponStatus(robotGunSelection.temp);
        }

        if (carSelection.Exists())
        {
            carSelection.CheckRobotStatus(carSelection.temp);
        }

        if (StoredSettings.GetInt(_counter) == 0)
        {
            StoredSettings.SetInt(_counter, 1);
        }

        if (StoredSettings.GetInt(_playerpref) == 0 && StoredSettings.GetInt(_counter) == 1)
        {
            StoredSettings.SetInt(_playerpref, Counter);
        }
        else if (StoredSettings.GetInt(_counter) == 2)
        {
            GameObject.SetActive(false);
        }

        Label()?.SetText(StoredSettings.GetInt(_playerpref));
    }

    protected override void Start()
    {
        _video ??= new CoinVideo(GiveReward);
        _video.Subscribe();
    }

    protected override void OnDestroy() => _video?.Unsubscribe();

    private Text? Label() => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponentInChildren<Text>(includeInactive: true) : null;
}
