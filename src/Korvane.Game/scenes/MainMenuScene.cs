using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Scenes;

/// <summary>The main menu's placeholder; built in several chunks so an asynchronous load shows real progress.</summary>
internal static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static IEnumerable<float> Build(Scene scene)
    {
        var root = new GameObject("MainMenu");
        yield return 0.25f;
        _ = new GameObject("Background", root);
        yield return 0.5f;
        _ = new GameObject("Title", root);
        yield return 0.75f;
        _ = new GameObject("Buttons", root);
        yield return 1f;
    }
}
