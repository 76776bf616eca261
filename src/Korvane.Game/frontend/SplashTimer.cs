using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Frontend;

/// <summary>The placeholder splash: after a wait of game time it loads the next scene asynchronously.</summary>
public sealed class SplashTimer : Component
{
    public string NextScene = "MainMenu";

    /// <summary>Seconds of scaled game time, so a paused game stays on the splash.</summary>
    public float Seconds = 6f;

    /// <summary>The load once it has started, for its progress.</summary>
    public SceneLoad? Loading { get; private set; }

    protected override void Start() => Schedule(nameof(LoadNext), Seconds);

    private void LoadNext() => Loading = SceneManager.LoadSceneAsync(NextScene);
}
