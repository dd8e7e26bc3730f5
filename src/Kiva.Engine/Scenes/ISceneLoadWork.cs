namespace Kiva.Engine;

/// <summary>
/// A component with work to do before its scene appears (a download, say). When its scene is loaded
/// asynchronously from a scene template, the work starts while the scene is still being built, counts in the
/// load's progress and holds the scene back until it is done. A direct load starts nothing early.
/// </summary>
public interface ISceneLoadWork
{
    void BeginLoad();

    /// <summary>0 to 1; 1 once the work is over, whether it succeeded or not.</summary>
    float LoadProgress { get; }
}
