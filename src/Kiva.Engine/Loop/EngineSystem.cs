namespace Kiva.Engine;

/// <summary>
/// A part of the engine created once per engine on first use (<see cref="Engine.GetSystem{T}"/>), which
/// hooks the frame loop when attached.
/// </summary>
public abstract class EngineSystem
{
    public GameEngine Engine { get; internal set; } = null!;

    /// <summary>Called once after creation; register frame hooks here.</summary>
    protected internal virtual void Attach() { }

    /// <summary>Called when the engine shuts down.</summary>
    protected internal virtual void Detach() { }
}
