using Korvane.Game.Core;
using Korvane.Game.Freemode;
using Korvane.Platform.Hosting;
using Korvane.Platform.Objects;
using Korvane.Platform.Timing;

namespace Korvane.Game.Actors;

/// <summary>
/// The one place where defeats are paid out. Every <see cref="EnemyDefeated"/> on the engine's event
/// channel is turned into what the mode of the run gives for it:
/// <list type="table">
/// <item>a hit-point record: career, an objective step; free, 300 points; survival, 400;</item>
/// <item>an enemy human: free, a kill towards the ad countdown and 200 points; survival, the same
/// and a streak step; an objective enemy also steps the objective;</item>
/// <item>a vehicle: an objective target steps the objective; free, 100 points; survival, 250;</item>
/// <item>an enemy gunner: an objective step, in every mode.</item>
/// </list>
/// One death steps the objective once, however many of its parts report it: an enemy human that
/// carries both a record marked as an enemy and an objective flag counts one objective.
/// In free roam (no game manager; free roam's manager runs the scene) defeats pay free mode's
/// points to free roam's score, and each enemy human or enemy vehicle down counts once towards a
/// running simple mission.
/// </summary>
public sealed class KillPayout : Component
{
    public const int RecordFreePoints = 300;
    public const int RecordSurvivalPoints = 400;
    public const int KillPoints = 200;
    public const int VehicleFreePoints = 100;
    public const int VehicleSurvivalPoints = 250;

    /// <summary>The kill that starts the countdown to an interstitial.</summary>
    public const int AdCountdownKills = 10;

    [NonCloned]
    private Action<EnemyDefeated>? _handler;

    // Victims whose objective step was taken in this frame (their reports all arrive together).
    [NonCloned]
    private List<GameObject>? _stepped;

    [NonCloned]
    private int _steppedFrame;

    protected override void OnEnable()
    {
        _handler ??= OnDefeated;
        Engine.Current.Events.Subscribe(_handler);
    }

    protected override void OnDisable()
    {
        if (_handler is not null)
        {
            Engine.CurrentOrNull?.Events.Unsubscribe(_handler);
        }
    }

    private void OnDefeated(EnemyDefeated e)
    {
        if (e.Victim is null || !ReferenceEquals(e.Victim.Scene, GameObject.Scene))
        {
            return;
        }

        GameManager? game = GameManager.instance;
        if (!game.Exists())
        {
            if (FreeModeManager.instance is { } roam && roam.Exists())
            {
                PayFreeRoam(roam, e);
            }

            return;
        }

        bool free = game.isFreeMode;
        bool survival = !free && game.isSurvivalMode;
        switch (e.Kind)
        {
            case DefeatKind.HitPointRecord:
                if (free)
                {
                    game.ScoreText(RecordFreePoints);
                }
                else if (survival)
                {
                    game.ScoreText(RecordSurvivalPoints);
                }
                else
                {
                    StepObjective(game, e.Victim);
                }

                break;

            case DefeatKind.EnemyHuman:
                if (free || survival)
                {
                    game.temp++;
                    if (survival)
                    {
                        game.SurvivalKill();
                    }

                    game.ScoreText(KillPoints);
                    if (game.temp == AdCountdownKills)
                    {
                        game.StartSequence(game.counter());
                    }
                }

                if (e.Objective)
                {
                    StepObjective(game, e.Victim);
                }

                break;

            case DefeatKind.Gunner:
                StepObjective(game, e.Victim);
                break;

            case DefeatKind.Vehicle:
                if (e.Objective)
                {
                    StepObjective(game, e.Victim);
                }

                if (game.isFreeMode)
                {
                    game.ScoreText(VehicleFreePoints);
                }

                if (game.isSurvivalMode)
                {
                    game.ScoreText(VehicleSurvivalPoints);
                }

                break;
        }
    }

    private static void PayFreeRoam(FreeModeManager roam, EnemyDefeated e)
    {
        switch (e.Kind)
        {
            case DefeatKind.HitPointRecord:
                roam.ScoreText(RecordFreePoints);
                break;

            case DefeatKind.EnemyHuman:
                roam.ScoreText(KillPoints);
                roam.CountMissionKill();
                break;

            case DefeatKind.Vehicle:
                roam.ScoreText(VehicleFreePoints);
                if (e.Victim.GetComponent<DestroySceneObject>() is { isEnemyVehicle: true })
                {
                    roam.CountMissionKill();
                }

                break;
        }
    }

    private void StepObjective(GameManager game, GameObject victim)
    {
        int frame = Time.FrameCount;
        List<GameObject> stepped = _stepped ??= new List<GameObject>(4);
        if (frame != _steppedFrame)
        {
            stepped.Clear();
            _steppedFrame = frame;
        }

        foreach (GameObject done in stepped)
        {
            if (ReferenceEquals(done, victim))
            {
                return;
            }
        }

        stepped.Add(victim);
        game.UpdateObjective();
    }
}
