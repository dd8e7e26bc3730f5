using Kiva.Engine;

namespace Logic.Assets;

/// <summary>The loader of a scene-object template (an outfit model, a prop) with its pool of instances.</summary>
public sealed class GameObjectLoader : BaseLoader
{
    public readonly Stack<GameObject> caches = new();
    public readonly HashSet<GameObject> references = new();

    public GameObjectLoader(string address) : base(address) { }

    /// <summary>A loader over a template that already exists; the address is its name.</summary>
    public GameObjectLoader(GameObject template) : base(template.Name) => Prefab = template;

    /// <summary>The loaded template, named after the address; callers instantiate it and never destroy it.</summary>
    public GameObject? Prefab { get; private set; }

    public override void LoadAssetAsync<T>(Action<T?>? onComplete) where T : class
    {
        if (Prefab.Alive())
        {
            onComplete?.Invoke(Prefab as T);
            return;
        }
        base.LoadAssetAsync<GameObject>(template =>
        {
            if (template is not null)
            {
                Prefab = template;
                Prefab.Name = name;
            }
            onComplete?.Invoke(Prefab as T);
        });
    }

    public override T? LoadAsset<T>() where T : class
    {
        Prefab = base.LoadAsset<GameObject>();
        return Prefab as T;
    }

    /// <summary>A free instance, or a new one of the template (loaded first when absent) at the scene root.</summary>
    public GameObject? Instantiate()
    {
        var instance = caches.Count > 0 ? caches.Pop() : null;
        if (instance is null)
        {
            if (!Prefab.Alive()) LoadAsset<GameObject>();
            if (!Prefab.Alive()) return null;
            instance = EngineObject.Instantiate(Prefab!);
            instance.Name = name;
        }
        references.Add(instance);
        return instance;
    }

    /// <summary>A free instance placed under <paramref name="parent"/>, or a new one there; the template must be loaded.</summary>
    public GameObject? Instantiate(Transform parent)
    {
        GameObject instance;
        if (caches.Count > 0)
        {
            instance = caches.Pop();
            instance.Transform.SetParent(parent);
        }
        else
        {
            if (!Prefab.Alive())
            {
                Log.Error("No template loaded for " + name);
                return null;
            }
            instance = EngineObject.Instantiate(Prefab!, parent);
            instance.Name = name;
        }
        references.Add(instance);
        return instance;
    }

    /// <summary>Parks an instance under the pool root for the next <see cref="Instantiate()"/>.</summary>
    public void Free(GameObject instance)
    {
        caches.Push(instance);
        references.Remove(instance);
        instance.Transform.SetParent(AssetManager.Instance?.PoolRoot?.Transform);
    }

    /// <summary>Destroys the free instances; with no live instance left, releases the load and leaves the pool map.</summary>
    public override void Release()
    {
        while (caches.Count > 0) EngineObject.Destroy(caches.Pop());
        if (references.Count > 0) return;
        base.Release();
        AssetManager.Instance?.pools.Remove(name);
    }
}
