using Korvane.Platform.Hosting;

namespace Korvane.Platform.Scenes;

/// <summary>Scene loading for game code, on the running engine.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => Engine.Current.Scenes.Active;

    /// <summary>Loads by build index; the switch happens at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => Engine.Current.Scenes.Load(buildIndex);

    public static void LoadScene(string name) => Engine.Current.Scenes.Load(name);

    /// <summary>Loads by name over the next frames; the handle's progress follows the building.</summary>
    public static SceneLoad LoadSceneAsync(string name) => Engine.Current.Scenes.LoadAsync(name);
}
