using Korvane.Platform.Objects;

namespace Korvane.Game.Core;

/// <summary>The level-0 cut scene: seven shots, switched by the cut scene's animation events.</summary>
public sealed class CutsceneManager : Component
{
    public GameObject[] cutScenes = new GameObject[7];

    public void CutScene2() => Switch(0);

    public void CutScene3() => Switch(1);

    public void CutScene4() => Switch(2);

    public void CutScene5() => Switch(3);

    public void CutScene6() => Switch(4);

    public void CutScene7() => Switch(5);

    /// <summary>The story is over: the level starts and the cut scene goes.</summary>
    public void CutSceneEnd()
    {
        if (GameManager.instance.Exists())
        {
            GameManager.instance.SetLevelData();
        }

        Transform top = Transform;
        while (top.Parent is not null)
        {
            top = top.Parent;
        }

        Destroy(top.GameObject);
    }

    private void Switch(int from)
    {
        if (from + 1 < cutScenes.Length)
        {
            cutScenes[from]?.SetActive(false);
            cutScenes[from + 1]?.SetActive(true);
        }
    }
}
