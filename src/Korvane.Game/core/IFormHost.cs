using Korvane.Platform.Objects;

namespace Korvane.Game.Core;

/// <summary>
/// What a scene's manager of the player's forms offers a vehicle the player climbs into (the plane):
/// the form in play, whether it may be handed over now, and the hand-over itself.
/// </summary>
public interface IFormHost
{
    /// <summary>The body the player moves now.</summary>
    GameObject? ActiveForm { get; }

    /// <summary>The camera drawing the player now.</summary>
    GameObject? ActiveFormCamera { get; }

    /// <summary>The control canvas of the form in play.</summary>
    GameObject? ActiveFormCanvas { get; }

    /// <summary>The form may be handed over: the run is on and no switch of forms is playing.</summary>
    bool CanHandOver { get; }

    /// <summary>
    /// Puts the form in play (unless <paramref name="leaveBodyOut"/>: a vehicle climbed out of
    /// stays where it is), its camera and its canvas away and makes <paramref name="body"/>,
    /// <paramref name="camera"/> and <paramref name="canvas"/> the player's, with the mini-map on
    /// the new body. A body with its own character-kit health takes the player's health.
    /// </summary>
    void HandOver(GameObject body, GameObject? camera, GameObject? canvas, bool leaveBodyOut = false);
}
