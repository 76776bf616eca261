using Korvane.Platform.Objects;

namespace Korvane.Game.Actors;

/// <summary>
/// A member of the city's population as the spawner counted it: which population, and whether its
/// live count is still out. Whatever ends the member — a death, the far-and-unseen clean-up, a hazard,
/// the pool taking it back, its destruction — gives the count back, and only the first of them does,
/// so the counts always equal the members alive and never go below zero however the endings race.
/// Being switched off for a while (walkers hidden while the player flies) is no end.
/// </summary>
public sealed class PopulationMember : Component
{
    [NonCloned]
    private AIContoller? _controller;

    [NonCloned]
    private PopulationKind _kind;

    public PopulationKind Kind => _kind;

    /// <summary>True from the spawn until the count has been given back.</summary>
    public bool IsCounted => _controller is not null;

    /// <summary>Gives this member's live count back to the controller that counted it; later calls do nothing.</summary>
    public void GiveBack()
    {
        AIContoller? controller = _controller;
        if (controller is null)
        {
            return;
        }

        _controller = null;
        controller.Leave(this, _kind);
    }

    internal void Join(AIContoller controller, PopulationKind kind)
    {
        GiveBack();
        _kind = kind;
        _controller = controller;
    }

    // Leaving the world (back to the pool, or destroyed) gives the count back.
    protected override void OnDisable()
    {
        if (GameObject.IsDestroying || GameObject.IsDestroyed || GetComponent<PoolMember>() is not { IsOut: true })
        {
            GiveBack();
        }
    }

    protected override void OnDestroy() => GiveBack();
}
