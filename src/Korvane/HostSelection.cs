using Korvane.Platform.Hosting;

namespace Korvane;

/// <summary>The one place that picks the loop a run uses.</summary>
public static class HostSelection
{
    public static IHost? Create(bool headless) => headless ? new HeadlessHost() : CreateWindowHost();

    /// <summary>The windowed host.</summary>
    private static WindowHost? CreateWindowHost() => new WindowHost();
}
