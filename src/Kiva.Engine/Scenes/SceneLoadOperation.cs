namespace Kiva.Engine;

/// <summary>An asynchronous scene load; progress climbs to 0.9 and holds there until activation is allowed.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool AllowSceneActivation { get; set; } = true;

    internal int FramesLoading { get; set; }

    /// <summary>The objects of a template scene, made ahead while the load runs.</summary>
    internal SceneStaging? Staging { get; set; }
}

public enum LoadSceneMode
{
    Single,
    Additive,
}
