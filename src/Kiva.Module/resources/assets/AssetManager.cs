using Infrastructure;
using Kiva.Engine;
using Logic.Resource;

namespace Logic.Assets;

/// <summary>
/// The one door through which pages load assets by address: one loader per address for the whole run, so a
/// loaded address answers from memory and a failed one loads again on its next request. It also holds the
/// resource-version gate that must pass before the first load (see the other part of this class).
/// </summary>
public sealed partial class AssetManager : SingletonMono<AssetManager>
{
    /// <summary>Template loaders by address.</summary>
    public readonly Dictionary<string, GameObjectLoader> pools = new(StringComparer.Ordinal);

    /// <summary>Loaders of every other asset type by address.</summary>
    public readonly Dictionary<string, KivaObjectLoader> assets = new(StringComparer.Ordinal);

    /// <summary>Instances made by <see cref="Instantiate"/> and the loader that made each.</summary>
    public readonly Dictionary<GameObject, GameObjectLoader> lookup = new();

    /// <summary>Where freed instances wait; set by the scene that carries the manager.</summary>
    public GameObject? PoolRoot;

    protected override void Awake() => Instance = this;

    /// <summary>The object that carries the manager and its catalog manager, with the hidden pool root under it.</summary>
    public static GameObject CreateObject()
    {
        var holder = new GameObject(nameof(AssetManager));
        var manager = holder.AddComponent<AssetManager>();
        holder.AddComponent<AddressableManager>();
        var pool = new GameObject("PoolRoot");
        pool.Transform.SetParent(holder.Transform);
        pool.SetActive(false);
        manager.PoolRoot = pool;
        return holder;
    }

    /// <summary>
    /// Loads an address as <typeparamref name="T"/>; <paramref name="onComplete"/> gets the asset, or null when
    /// the load fails or the asset is no <typeparamref name="T"/>. An already loaded asset answers before this
    /// returns, any other in a later frame. Every request is answered once, a request without an address too.
    /// </summary>
    public void LoadAssetAsync<T>(string? address, Action<T?>? onComplete) where T : class
    {
        var answered = false;
        void Answer(T? asset)
        {
            answered = true;
            onComplete?.Invoke(asset);
        }

        try
        {
            if (address is null) throw new ArgumentNullException(nameof(address), "no address");
            LoaderOf<T>(address).LoadAssetAsync<T>(Answer);
        }
        catch (Exception e)
        {
            Log.Error("异步加载资源" + address + "异常,scene:" + Scenes.Active.Name);
            Log.Exception(e);
            if (!answered) AnswerWithNothing(onComplete);
        }
    }

    /// <summary>Blocking load; null on failure.</summary>
    public T? LoadAsset<T>(string? address) where T : class
    {
        try
        {
            if (address is null) throw new ArgumentNullException(nameof(address), "no address");
            if (typeof(T) != typeof(GameObject)) return AssetLoader(address).LoadAsset<T>();
            if (pools.TryGetValue(address, out var existing)) return existing.Prefab as T;
            var loader = new GameObjectLoader(address);
            loader.LoadAsset<GameObject>();
            pools[address] = loader;
            return loader.Prefab as T;
        }
        catch (Exception e)
        {
            Log.Error("同步加载资源" + address + "异常,scene:" + Scenes.Active.Name);
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>An instance of the address's template, from the free ones or newly made.</summary>
    public GameObject? Instantiate(string address)
    {
        var created = !pools.TryGetValue(address, out var loader);
        loader ??= new GameObjectLoader(address);
        var instance = loader.Instantiate();
        if (created) pools[address] = loader;
        if (instance is not null) lookup[instance] = loader;
        return instance;
    }

    public GameObject? GetTemplete(string address) => pools.GetValueOrDefault(address)?.Prefab;

    public void FreeGameObject(GameObject instance)
    {
        if (!lookup.Remove(instance, out var loader)) return;
        loader.Free(instance);
    }

    public void RemovePools(string address) => pools.Remove(address);

    public void ReleaseAll()
    {
        foreach (var loader in pools.Values.ToList()) loader.Release();
        pools.Clear();
        lookup.Clear();
    }

    public void FreeAsset(string address) => assets.GetValueOrDefault(address)?.Free();

    public void ReleaseAsset(string address)
    {
        if (!assets.Remove(address, out var loader)) return;
        loader.Release();
    }

    public void ReleaseAllAssets()
    {
        foreach (var loader in assets.Values.ToList()) loader.Release();
        assets.Clear();
    }

    public void Reset()
    {
        ReleaseAll();
        ReleaseAllAssets();
    }

    /// <summary>Sets up a 2D animation graphic from the built-in resources: its material, then its skeleton data.</summary>
    public void InitSpineAnim(SkeletonGraphic graphic, string spineAnimPath, string materialName)
    {
        graphic.Material = Resource.ResMgr.Instance.Load<Material>(materialName);
        graphic.SkeletonData = Resource.ResMgr.Instance.Load<SkeletonData>(spineAnimPath);
    }

    private BaseLoader LoaderOf<T>(string address) where T : class
    {
        if (typeof(T) != typeof(GameObject)) return AssetLoader(address);
        if (!pools.TryGetValue(address, out var loader)) pools[address] = loader = new GameObjectLoader(address);
        return loader;
    }

    private KivaObjectLoader AssetLoader(string address)
    {
        if (!assets.TryGetValue(address, out var loader)) assets[address] = loader = new KivaObjectLoader(address);
        return loader;
    }

    private static void AnswerWithNothing<T>(Action<T?>? onComplete) where T : class
    {
        try
        {
            onComplete?.Invoke(null);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
