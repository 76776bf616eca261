namespace Korvane.Platform.Scripting;

/// <summary>How a script saves what the window shows; only the windowed host can.</summary>
public interface IScreenshotTaker
{
    /// <summary>Saves the last drawn frame as a PNG at <paramref name="path"/>.</summary>
    /// <returns>False with a reason when the picture could not be taken or written.</returns>
    bool TrySaveScreenshot(string path, out string problem);
}
