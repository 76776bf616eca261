namespace Korvane.Game.Tests.Windowed;

/// <summary>A theory that needs a display; skipped with the reason like <see cref="WindowedFactAttribute"/>.</summary>
public sealed class WindowedTheoryAttribute : TheoryAttribute
{
    public WindowedTheoryAttribute()
    {
        if (WindowedRun.Display == DisplayKind.None)
        {
            Skip = WindowedFactAttribute.NoDisplay;
        }
    }
}
