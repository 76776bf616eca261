namespace Korvane.Platform.Scenes;

/// <summary>An asynchronous scene load in progress.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(Scene scene, IEnumerator<float> steps)
    {
        Scene = scene;
        Steps = steps;
    }

    public Scene Scene { get; }

    public string SceneName => Scene.Name;

    /// <summary>How much of the scene is built, 0..1; 1 on the frame the load completes.</summary>
    public float Progress { get; internal set; }

    /// <summary>The new scene is active.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>A later load replaced this one before it completed.</summary>
    public bool IsCancelled { get; internal set; }

    internal IEnumerator<float> Steps { get; }

    internal bool Built { get; set; }
}
