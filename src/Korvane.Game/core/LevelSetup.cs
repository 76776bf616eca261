using System.Collections;
using Korvane.Platform.Kits.Analytics;
using Korvane.Platform.Kits.Character;
using Korvane.Platform.Objects;
using Korvane.Platform.Rendering;
using Korvane.Platform.Settings;
using Korvane.Platform.Timing;

namespace Korvane.Game.Core;

/// <summary>
/// How a run of "GamePlay" begins, for the game manager: the mode from the stored settings and the
/// scene content it shows, the chosen robot's skin and guns, and in career mode the level of
/// "CurrentLevel" with its objectives, spawn point, mission box and countdown (level 0 opens with
/// its cut scene, which sets the level up when it ends).
/// </summary>
internal sealed class LevelSetup(GameManager game)
{
    /// <summary>How long the survival instruction box stays.</summary>
    public const float SurvivalBoxSeconds = 6.3f;

    /// <summary>Seconds between the mission text's typed characters.</summary>
    public const float TypingSeconds = 0.04f;

    private readonly WaitForSeconds _typeWait = new(TypingSeconds);

    /// <summary>The first frame of the run.</summary>
    public void Begin()
    {
        game.Forms.SetSkySpawners(false);
        StoredSettings.SetInt(StoredKeys.FirstSkip, 1);
        ReadMode();
        Dress();
        game.Car = game.Forms.Vehicle?.GetComponent<HealthComponent>();
        if (game.InCareer)
        {
            BeginCareer();
            return;
        }

        BeginFreeOrSurvival();
        game.coin_image?.SetActive(false);
        game.objectivebar?.SetActive(false);
    }

    /// <summary>Sets the career level of "CurrentLevel" up and starts its intro.</summary>
    public void SetLevelData()
    {
        game.levelNumber?.SetActive(true);
        game.mainCanvas?.SetActive(true);
        int levelCount = game.Levels?.Transform.ChildCount ?? 0;
        if (levelCount == 0)
        {
            return;
        }

        // A stored index past the table would leave the run without a level.
        game.levelNo = Math.Clamp(StoredSettingsManager.GetCurrentLevel(), 0, levelCount - 1);
        game.activeLevel = game.Levels!.Transform.GetChild(game.levelNo).GameObject;
        game.activeLevel.SetActive(true);
        game.robotPlayerActive = true;
        game.myAudio = game.GetComponent<Platform.Audio.AudioSource>();
        game.timerRef = game.GetComponent<Timer>();
        game.levelStats = game.activeLevel.GetComponent<LevelStats>();
        game.levelObj = game.levelStats?.objectives ?? [];
        game.spawnPoints = game.levelStats?.spawnPoints ?? [];
        if (game.objectiveCount < game.levelObj.Length)
        {
            game.activeObjective = game.levelObj[game.objectiveCount];
            game.activeObjective?.SetActive(true);
        }

        GameManager.FirstChild(game.levelNumber, 0)?.GetComponent<Platform.Ui.Text>()?.SetText("Level ", game.levelNo);
        if (game.levelNo != 0)
        {
            game.robotPlayerCanvas?.SetActive(true);
            game.activeCanvas = game.robotPlayerCanvas;
        }
        else
        {
            game.activeCanvas = GameManager.FirstChild(game.activeObjective, 0);
        }

        if (game.levelNo is >= 1 and <= 3 && game.objectiveImages.Length >= game.levelNo)
        {
            game.objectiveImages[game.levelNo - 1]?.SetActive(true);
        }

        game.robotPlayerCamera?.SetActive(true);
        game.activeCamera = game.robotPlayerCamera;
        game.activePlayer = game.robotPlayer;
        if (game.robotPlayer is not null)
        {
            game.robotPlayer.SetActive(true);
            if (game.spawnPoints.Length > 0 && game.spawnPoints[0] is not null)
            {
                game.robotPlayer.Transform.Position = game.spawnPoints[0].Position;
            }
        }

        game.activePlayer?.SetActive(true);
        game.Objectives.ShowCount();
        game.starImage?.SetActive(false);
        game.StartSequence(Intro());
    }

    /// <summary>The mission box's OK: time runs, and in career mode the countdown starts.</summary>
    public void StartLevel()
    {
        if (game.InCareer)
        {
            game.targetTime = game.levelStats?.time ?? 0f;
            game.timerRef?.StartTimer(game.targetTime);
        }

        GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, UIManager.LevelEventName(game.levelNo, " Start"));
    }

    /// <summary>The mission typer: the box opens, then one character every 0.04 s with a click.</summary>
    public IEnumerator Type(string instruction)
    {
        game.missionInstructionBox?.SetActive(true);
        return TextTyper.Type(game.missionText, instruction, _typeWait, _typeWait, game.missionText?.GetComponent<Platform.Audio.AudioSource>());
    }

    private void ReadMode()
    {
        if (StoredSettings.GetInt(StoredKeys.SurvivalMode) is int survival and (0 or 1))
        {
            game.isSurvivalMode = survival == 1;
            if (game.isSurvivalMode)
            {
                game.particlecollect?.SetActive(true);
                game.SurvivalMode?.SetActive(true);
                game.FreeMode?.SetActive(false);
            }
        }

        if (StoredSettings.GetInt(StoredKeys.FreeMode) is int free and (0 or 1))
        {
            game.isFreeMode = free == 1;
            if (game.isFreeMode)
            {
                game.FreeMode?.SetActive(true);
                game.SurvivalMode?.SetActive(false);
                for (int i = 0; i < Math.Min(2, game.FlyingVehicle.Length); i++)
                {
                    game.FlyingVehicle[i]?.SetActive(true);
                }
            }
        }
    }

    /// <summary>The chosen robot's skin (robots 0..3; another number leaves it as it is) and its rockets once robot gun 1 is owned.</summary>
    private void Dress()
    {
        Material[]? skin = StoredSettingsManager.GetCurrentPlayer() switch
        {
            0 => game.robotOne,
            1 => game.robotTwo,
            2 => game.robotThree,
            3 => game.robotFour,
            _ => null,
        };
        if (game.Robot is not null && skin is not null)
        {
            game.Robot.Materials = skin;
        }

        if (StoredSettingsManager.GetRobotGunStatus(1))
        {
            foreach (GameObject rocket in game.rockets)
            {
                rocket?.SetActive(true);
            }
        }
    }

    private void BeginCareer()
    {
        game.levelNumber?.SetActive(true);
        if (StoredSettingsManager.GetCurrentLevel() != 0)
        {
            SetLevelData();
            return;
        }

        game.mainCanvas?.SetActive(false);
        if (game.cutSceneTemplate is not null)
        {
            game.tempCutScene = Component.Instantiate(game.cutSceneTemplate);
            game.tempCutScene.SetActive(true);
        }
    }

    private void BeginFreeOrSurvival()
    {
        if (game.isSurvivalMode)
        {
            game.missionInstructionBox?.SetActive(false);
            game.missionInstructionBoxSurvival?.SetActive(true);
            game.Schedule("TextDesable", SurvivalBoxSeconds);
        }
        else
        {
            game.missionInstructionBox?.SetActive(true);
            if (game.missionText is not null)
            {
                game.missionText.Text = GameManager.FreeModeMission;
            }
        }

        game.activePlayer = game.robotPlayer;
        game.activeCamera = game.robotPlayerCamera;
        game.activeCanvas = game.robotPlayerCanvas;
        game.robotPlayerActive = true;
        game.robotPlayer?.SetActive(true);
        game.robotPlayerCanvas?.SetActive(true);
        game.robotPlayerCamera?.SetActive(true);
        game.timeText?.SetActive(false);
        if (game.GetComponent<Timer>() is { } timer)
        {
            timer.Enabled = false;
        }

        game.levelNumber?.SetActive(false);

        // There is no level intro to show it in these modes, and a run that cannot be paused
        // (or left) is not what a player expects.
        game.pauseButton?.SetActive(true);
    }

    private IEnumerator Intro()
    {
        game.pauseButton?.SetActive(true);
        yield return null;
        game.StartSequence(Type(game.levelStats?.missionText ?? ""));
    }
}
