using Korvane.Game.Frontend;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Scenes;

/// <summary>Build index 0: the start-up step, which moves on to the splash.</summary>
internal static class ConsentScene
{
    public const string Name = "Consent";

    public static IEnumerable<float> Build(Scene scene)
    {
        new GameObject("StartUp").AddComponent<StartUpStep>(s => s.NextScene = 1);
        yield return 1f;
    }
}
