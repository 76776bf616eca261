using Korvane.Game.Frontend;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Scenes;

/// <summary>Build index 1: the splash, which loads the main menu after 6 s.</summary>
internal static class SplashScene
{
    public const string Name = "Splash";

    public static IEnumerable<float> Build(Scene scene)
    {
        new GameObject("Splash").AddComponent<SplashTimer>(s =>
        {
            s.NextScene = MainMenuScene.Name;
            s.Seconds = 6f;
        });
        yield return 1f;
    }
}
