namespace Korvane.Game.Core;

/// <summary>
/// Where the gameplay asks for an interstitial ad by its ID (1 pause or kill countdown, 3 next
/// level, 4 restart). The ad manager sets <see cref="Request"/> while it exists and clears it when
/// it goes, so with no ad manager a request does nothing.
/// </summary>
public static class Interstitials
{
    // Per thread, like the engine: tests run several games side by side.
    [ThreadStatic]
    private static Action<int>? _request;

    /// <summary>Set by the live ad manager; null when there is none.</summary>
    public static Action<int>? Request
    {
        get => _request;
        set => _request = value;
    }

    /// <summary>Requests the interstitial <paramref name="id"/> when an ad manager exists.</summary>
    public static void Show(int id) => Request?.Invoke(id);
}
