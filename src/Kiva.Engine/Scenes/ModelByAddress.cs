using Kiva.Engine.Catalog;

namespace Kiva.Engine;

/// <summary>
/// Puts the model of a content address under its object: loaded through the content service when the object
/// starts (or, in a scene loaded asynchronously, while the scene is built), instantiated on this object's layer.
/// A load that fails is logged and leaves the object empty.
/// </summary>
public sealed class ModelByAddress : Behaviour, ISceneLoadWork
{
    private ContentOperation? load;

    public string Address { get; set; } = "";

    /// <summary>The model placed under the object, once loaded.</summary>
    public GameObject? Instance { get; private set; }

    /// <summary>Raised with the model once it is placed.</summary>
    public EngineEvent<GameObject> OnLoaded { get; } = new();

    public void BeginLoad() => load ??= GameObject.Engine.GetSystem<ContentService>().LoadAssetAsync<GameObject>(Address);

    public float LoadProgress => load is null ? 0 : load.IsDone ? 1 : load.PercentComplete;

    protected internal override void Start()
    {
        BeginLoad();
        load!.Completed += Place;
    }

    private void Place(ContentOperation op)
    {
        if (!this.Alive() || Instance is not null) return;
        if (op.Result is not GameObject template)
        {
            Log.Error($"Model {Address} could not be loaded: {op.OperationException?.Message ?? "not a model"}");
            return;
        }
        var model = Instantiate(template, Transform);
        model.Name = template.Name;
        foreach (var t in model.Transform.SelfAndDescendants()) t.GameObject.Layer = GameObject.Layer;
        Instance = model;
        OnLoaded.Invoke(model);
    }
}
