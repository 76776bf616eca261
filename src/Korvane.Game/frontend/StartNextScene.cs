using System.Collections;
using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;
using Korvane.Platform.Timing;

namespace Korvane.Game.Frontend;

/// <summary>The splash's timer: after <see cref="mPlaySceneInSeconds"/> of game time it loads build index <see cref="mNextScene"/>.</summary>
public sealed class StartNextScene : Component
{
    public int mNextScene = 1;

    /// <summary>Scaled game time, so a paused game stays on the splash.</summary>
    public float mPlaySceneInSeconds = 6f;

    protected override void Start() => StartSequence(PlayScene());

    public IEnumerator PlayScene()
    {
        yield return new WaitForSeconds(mPlaySceneInSeconds);
        SceneManager.LoadScene(mNextScene);
    }
}
