namespace Kiva.Engine.Catalog;

/// <summary>A scene loaded by address: its load operation, held before activation when it was loaded without.</summary>
public sealed class SceneInstance
{
    internal SceneInstance(string address, SceneLoadOperation operation)
    {
        Address = address;
        Operation = operation;
    }

    public string Address { get; }

    public string SceneName => Operation.SceneName;

    public SceneLoadOperation Operation { get; }

    /// <summary>Lets the held scene become the active one; the operation completes when it has.</summary>
    public AsyncOperation ActivateAsync()
    {
        Operation.AllowSceneActivation = true;
        return Operation;
    }
}
