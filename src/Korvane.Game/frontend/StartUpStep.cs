using Korvane.Platform.Objects;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Frontend;

/// <summary>Stands in for the ad SDK's start-up consent step: shows for one frame, then loads its successor by build index.</summary>
public sealed class StartUpStep : Component
{
    public int NextScene = 1;

    private bool _loading;

    protected override void Update()
    {
        if (_loading)
        {
            return;
        }

        _loading = true;
        SceneManager.LoadScene(NextScene);
    }
}
