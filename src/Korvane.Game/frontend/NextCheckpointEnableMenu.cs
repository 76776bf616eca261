using Korvane.Platform.Kits.Movement;
using Korvane.Platform.Objects;
using Korvane.Platform.Physics;

namespace Korvane.Game.Frontend;

/// <summary>
/// A trigger volume along the menu's route. The car ("Player") entering any checkpoint hands over to
/// the jet; the jet ("Jet") entering checkpoint 1 leaves the chase camera behind and speeds up to 80,
/// and entering checkpoint 2 brings the robot back. Checkpoint 2 also puts the jet's speed, route and
/// chase camera back as they were, so the next loop flies like the first.
/// </summary>
public sealed class NextCheckpointEnableMenu : Component
{
    public const float DashSpeed = 80f;

    public LiveMainMenu? liveMainMenu;

    public int checkNum;

    public WaypointMover? waypointMover;

    public MenuFollowCamera? autoCam;

    [NonCloned]
    private float _cruiseSpeed = -1f;

    protected override void Start()
    {
        if (waypointMover is not null)
        {
            _cruiseSpeed = waypointMover.movementSpeed;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject entering = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (entering.CompareTag("Player"))
        {
            liveMainMenu?.ShiftToAirJet();

            // The car is back at its start: its next drive begins at the first point of its route.
            entering.GetComponent<WaypointMover>()?.Restart();
        }
        else if (entering.CompareTag("Jet"))
        {
            if (checkNum == 2)
            {
                liveMainMenu?.ShiftTotransformer();
                if (waypointMover is not null)
                {
                    waypointMover.Restart();
                    if (_cruiseSpeed > 0f)
                    {
                        waypointMover.movementSpeed = _cruiseSpeed;
                    }
                }

                if (autoCam is not null)
                {
                    autoCam.Enabled = true;
                }
            }
            else if (checkNum == 1)
            {
                if (autoCam is not null)
                {
                    autoCam.Enabled = false;
                }

                if (waypointMover is not null)
                {
                    waypointMover.movementSpeed = DashSpeed;
                }
            }
        }
    }
}
