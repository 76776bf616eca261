/*
 * Runs the main menu, whose buttons load "BusSelection", open store pages or quit. The leaving
 * buttons share asyncLevelLoad: the first press sets it, and later presses are refused unless that
 * load was cancelled. FixedUpdate reads the same handle to move the progress bar.
 */
using System.Collections;
using Korvane.Game.Core;
using Korvane.Platform.Audio;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Timing;
using Korvane.Platform.Ui;

namespace Korvane.Game.Frontend;

/// <summary>The main menu's buttons and its first-frame set-up (time scale, starting ownership, analytics, banner).</summary>
public sealed class MainMenu : Component
{
    public Korvane.Platform.Objects.GameObject? LoadingDailog;

    public Image? LoadingFiller;

    [NonCloned]
    public SceneLoad? asyncLevelLoad;

    [NonCloned]
    public AudioSource? myAudio;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        myAudio = GetComponent<AudioSource>();
        StoredSettingsManager.SetCarGunStatus(0, true);
        // Owning gun 0 makes the robot-gun shop offer its select button there instead of a price.
        StoredSettingsManager.SetRobotGunStatus(0, true);
        StoredSettingsManager.SetRobotStatus(0, true);
        FrontendServices.Progress("MainMenu");
        FrontendServices.KeepScreenAwake();
        FrontendServices.ShowBanner();
    }

    /// <summary>
    /// Does nothing while the handle is null, so a missing bar is logged only once a load has
    /// begun.
    /// </summary>
    protected override void FixedUpdate() => Frontend.Loading.Fill(asyncLevelLoad, LoadingFiller);

    public void PlayButton() => Frontend.Loading.Leave(this, LoadingDailog, ref asyncLevelLoad, "BusSelection");

    public void BusSelection()
    {
        // A refused second press stays silent.
        if (Frontend.Loading.Leave(this, LoadingDailog, ref asyncLevelLoad, "BusSelection"))
        {
            PlayClickSound();
        }
    }

    public void ExitGame()
    {
        PlayClickSound();
        Engine.Current.Quit();
    }

    public void Exit() => PlayClickSound();

    public void MoreGamesButton()
    {
        PlayClickSound();
        FrontendServices.OpenMakerPage();
    }

    public void RateUsButton()
    {
        PlayClickSound();
        FrontendServices.OpenGamePage();
    }

    public void PlayClickSound() => FrontendServices.PlayClick(myAudio);

    /// <summary>
    /// The load starts during this call, not when the returned sequence is first stepped.
    /// </summary>
    public IEnumerator Loading(string LevelName) => Frontend.Loading.Begin(LoadingDailog, ref asyncLevelLoad, LevelName);
}
