using Korvane.Platform.Scenes;

namespace Korvane.Platform.Hosting;

/// <summary>
/// A platform service that takes part in the frame: input, physics, animation, audio, drawing.
/// Systems run in ascending <see cref="Order"/> within each phase. A system is created on first use
/// through <see cref="Engine.GetSystem{T}"/> and lives as long as its engine.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Position within each phase; lower runs first.</summary>
    public virtual int Order => 0;

    protected internal Engine Engine { get; internal set; } = null!;

    /// <summary>Start of the frame, before any component step (input is read here).</summary>
    protected internal virtual void BeginFrame()
    {
    }

    /// <summary>After the components' fixed update of each fixed step (the physics step and its events).</summary>
    protected internal virtual void FixedStep(float deltaTime)
    {
    }

    /// <summary>After the frame update and the sequences (animation and its events).</summary>
    protected internal virtual void Animate(float deltaTime)
    {
    }

    /// <summary>After the after-frame update: draw the frame (3D, then canvases).</summary>
    protected internal virtual void Draw()
    {
    }

    /// <summary>End of the frame, after pending destructions and any scene switch.</summary>
    protected internal virtual void EndFrame()
    {
    }

    /// <summary>A scene switch is complete; the old scene's objects are gone.</summary>
    protected internal virtual void SceneSwitched(Scene previous, Scene current)
    {
    }

    /// <summary>The engine is shutting down.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
