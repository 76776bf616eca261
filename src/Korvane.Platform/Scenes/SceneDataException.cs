namespace Korvane.Platform.Scenes;

/// <summary>A scene's data is wrong in a way no player action can mend (a binding to an operation that cannot take it).</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string scene, string objectPath, string operation, string message)
        : base($"Scene '{scene}', object '{objectPath}': {message}.")
    {
        Scene = scene;
        ObjectPath = objectPath;
        Operation = operation;
    }

    public SceneDataException()
        : this("", "", "", "scene data error")
    {
    }

    public SceneDataException(string message)
        : base(message)
    {
        Scene = ObjectPath = Operation = "";
    }

    public SceneDataException(string message, Exception inner)
        : base(message, inner)
    {
        Scene = ObjectPath = Operation = "";
    }

    public string Scene { get; }

    public string ObjectPath { get; }

    public string Operation { get; }
}
