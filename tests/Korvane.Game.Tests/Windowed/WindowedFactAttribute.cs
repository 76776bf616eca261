namespace Korvane.Game.Tests.Windowed;

/// <summary>
/// A test that needs a display: it runs when DISPLAY is set or xvfb-run is on the PATH, and is
/// reported skipped with the reason otherwise.
/// </summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    internal const string NoDisplay = "no display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb xauth)";

    public WindowedFactAttribute()
    {
        if (WindowedRun.Display == DisplayKind.None)
        {
            Skip = NoDisplay;
        }
    }
}
