using System.Text;

namespace Kiva.Engine.Catalog;

/// <summary>
/// The content-catalog asset service of one engine: catalogs of a remote versioned base, brought up to date on
/// request, and assets loaded by address through them, fetched over HTTP and kept in a local cache under the
/// persistent data folder keyed by catalog hash. An address resolves only through the catalog, so no request can
/// name a file the catalog does not list. Every operation answers through a <see cref="ContentOperation"/> that
/// completes on the main thread; the public members are called on the main thread.
/// </summary>
public sealed class ContentService : EngineSystem
{
    /// <summary>Largest catalog file read.</summary>
    public const long MaxCatalogBytes = 16 * 1024 * 1024;

    private readonly object idleGate = new();
    private readonly CancellationTokenSource stopping = new();
    private ContentCache cache = null!;
    private ContentFetcher fetcher = null!;
    private Task<ContentCatalog>? catalogTask;
    private string? remoteBase;
    private int inFlight;

    /// <summary>The running engine's service.</summary>
    public static ContentService Current => GameEngine.Current.GetSystem<ContentService>();

    public ContentLocations Locations { get; } = new();

    /// <summary>Time limit of each HTTP read.</summary>
    public TimeSpan RequestTimeout
    {
        get => fetcher.RequestTimeout;
        set => fetcher.RequestTimeout = value;
    }

    /// <summary>The local cache folder.</summary>
    public string CacheFolder => cache.Root;

    /// <summary>
    /// The versioned remote base ("https://cdn.example/project/production/3") under which "catalog.json",
    /// "catalog.hash" and the files lie. Another base drops the catalog in use.
    /// </summary>
    public string? RemoteBase
    {
        get => remoteBase;
        set
        {
            var next = string.IsNullOrEmpty(value) ? null : value.TrimEnd('/');
            if (next == remoteBase) return;
            remoteBase = next;
            catalogTask = null;
        }
    }

    /// <summary>The catalog in use, once it has been read.</summary>
    public ContentCatalog? Catalog => catalogTask is { IsCompletedSuccessfully: true } t ? t.Result : null;

    protected internal override void Attach()
    {
        cache = new ContentCache(Engine.App.PersistentDataPath);
        fetcher = new ContentFetcher(Locations);
    }

    protected internal override void Detach()
    {
        stopping.Cancel();
        fetcher.Dispose();
    }

    /// <summary>Reads the catalog of the base: the cached copy, or else the remote one. Result: the catalog.</summary>
    public ContentOperation InitializeAsync()
    {
        var catalog = EnsureCatalog();
        return Start("Initialize", async (_, _) =>
        {
            var c = await catalog.ConfigureAwait(false);
            return () => c;
        });
    }

    /// <summary>Compares the remote catalog's hash with the one in use. Result: the ids of changed catalogs
    /// (a list of strings, empty when nothing changed).</summary>
    public ContentOperation CheckForCatalogUpdates()
    {
        if (CatalogLocationOrFailure("Check for catalog updates", out var location) is { } failed) return failed;
        var inUse = catalogTask;
        return Start("Check for catalog updates", async (_, cancel) =>
        {
            var remote = await RemoteHash(location, cancel).ConfigureAwait(false);
            var local = inUse is { IsCompletedSuccessfully: true } ? inUse.Result.Hash : cache.TryCatalog(location)?.Hash;
            List<string> changed = local == remote ? [] : [location];
            return () => changed;
        });
    }

    /// <summary>Downloads the catalogs of these ids (from <see cref="CheckForCatalogUpdates"/>) and uses them.
    /// Result: the ids.</summary>
    public ContentOperation UpdateCatalogs(IEnumerable<string> catalogIds)
    {
        const string name = "Update catalogs";
        if (CatalogLocationOrFailure(name, out var location) is { } failed) return failed;
        var ids = catalogIds.ToList();
        if (ids.FirstOrDefault(id => id != location) is { } unknown)
            return Failed(name, $"no catalog with the id {unknown}");
        var forBase = remoteBase;
        return Start(name, async (_, cancel) =>
        {
            if (ids.Count == 0) return () => ids;
            var (catalog, bytes) = await DownloadCatalog(location, cancel).ConfigureAwait(false);
            cache.StoreCatalog(location, bytes, catalog);
            return () =>
            {
                if (remoteBase == forBase) catalogTask = Task.FromResult(catalog);
                return ids;
            };
        });
    }

    /// <summary>Loads the asset of an address as <typeparamref name="T"/>. Result: the asset.</summary>
    public ContentOperation LoadAssetAsync<T>(string? address) where T : class
    {
        var catalog = EnsureCatalog();
        var baseLocation = remoteBase;
        return Start($"Load {address} as {typeof(T).Name}", async (op, cancel) =>
        {
            var c = await catalog.ConfigureAwait(false);
            var entry = Resolve(c, address);
            var needed = Dependencies(c, [entry]).ToList();
            CountDownloads(c, needed, op);
            var bytes = await Bytes(baseLocation, c, entry, op, cancel).ConfigureAwait(false);
            foreach (var dependency in needed.Skip(1)) await Bytes(baseLocation, c, dependency, op, cancel).ConfigureAwait(false);
            return () => ContentDecoder.Decode(entry, bytes, typeof(T));
        });
    }

    /// <summary>Loads every asset at or under an address that can be a <typeparamref name="T"/>, calling
    /// <paramref name="perAsset"/> for each. Result: a <see cref="List{T}"/>.</summary>
    public ContentOperation LoadAssetsAsync<T>(string? address, Action<T>? perAsset) where T : class
    {
        var catalog = EnsureCatalog();
        var baseLocation = remoteBase;
        return Start($"Load all under {address} as {typeof(T).Name}", async (op, cancel) =>
        {
            var c = await catalog.ConfigureAwait(false);
            var entries = c.Under(address ?? throw new ContentOperationException("no address")).ToList();
            if (entries.Count == 0) throw new ContentOperationException($"no asset at or under address {address}");
            CountDownloads(c, entries, op);
            var files = new List<(CatalogEntry, byte[])>();
            foreach (var e in entries) files.Add((e, await Bytes(baseLocation, c, e, op, cancel).ConfigureAwait(false)));
            return () =>
            {
                var assets = new List<T>();
                foreach (var (entry, bytes) in files)
                {
                    try
                    {
                        if (ContentDecoder.Decode(entry, bytes, typeof(T)) is not T asset) continue;
                        assets.Add(asset);
                        perAsset?.Invoke(asset);
                    }
                    catch (ContentOperationException e)
                    {
                        Log.Warning("Content: " + e.Message);
                    }
                }
                return assets.Count > 0 ? assets : throw new ContentOperationException($"nothing under {address} is a {typeof(T).Name}");
            };
        });
    }

    /// <summary>Loads the template of an address and makes an instance of it. Result: the instance.</summary>
    public ContentOperation InstantiateAsync(string? address, Transform? parent = null)
    {
        var template = LoadAssetAsync<GameObject>(address);
        var op = new ContentOperation($"Instantiate {address}");
        template.Completed += t =>
        {
            if (t.Result is GameObject go) op.Succeed(EngineObject.Instantiate(go, parent));
            else op.Fail(t.OperationException);
        };
        return op;
    }

    /// <summary>Bytes still to download for a key (an address or a list of addresses) and its dependencies.
    /// Result: a <see cref="long"/>.</summary>
    public ContentOperation GetDownloadSizeAsync(object key)
    {
        var catalog = EnsureCatalog();
        return Start($"Download size of {KeyText(key)}", async (_, _) =>
        {
            var c = await catalog.ConfigureAwait(false);
            var size = Dependencies(c, Keys(key).Select(k => Resolve(c, k))).Where(e => !cache.Holds(c, e)).Sum(e => e.Size);
            return () => size;
        });
    }

    /// <summary>Downloads a key's assets and dependencies into the cache; <see cref="ContentOperation.PercentComplete"/>
    /// follows the bytes. Result: the number of files now held.</summary>
    public ContentOperation DownloadDependenciesAsync(object key) => DownloadDependenciesAsync(Keys(key), MergeMode.Union);

    public ContentOperation DownloadDependenciesAsync(IEnumerable<string> keys, MergeMode mode)
    {
        var list = keys.ToList();
        var catalog = EnsureCatalog();
        var baseLocation = remoteBase;
        return Start($"Download dependencies of {string.Join(",", list)}", async (op, cancel) =>
        {
            var c = await catalog.ConfigureAwait(false);
            var sets = list.Select(k => Dependencies(c, [Resolve(c, k)]).ToList()).ToList();
            var wanted = sets.Count == 0 ? [] : mode == MergeMode.Union
                ? sets.SelectMany(s => s).Distinct().ToList()
                : sets.Skip(1).Aggregate((IEnumerable<CatalogEntry>)sets[0], (a, s) => a.Intersect(s)).ToList();
            CountDownloads(c, wanted, op);
            foreach (var e in wanted) await Bytes(baseLocation, c, e, op, cancel).ConfigureAwait(false);
            return () => wanted.Count;
        });
    }

    /// <summary>Loads the scene named by an address's scene file. Without <paramref name="activateOnLoad"/> the
    /// scene is held until <see cref="SceneInstance.ActivateAsync"/>. Result: a <see cref="SceneInstance"/>.</summary>
    public ContentOperation LoadSceneAsync(string? address, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
    {
        if (mode != LoadSceneMode.Single) return Failed($"Load scene {address}", "only single scene loads are supported");
        var catalog = EnsureCatalog();
        var baseLocation = remoteBase;
        return Start($"Load scene {address}", async (op, cancel) =>
        {
            var c = await catalog.ConfigureAwait(false);
            var entry = Resolve(c, address);
            if (entry.Type != CatalogEntry.SceneType) throw new ContentOperationException($"{entry.Address} is not a scene");
            CountDownloads(c, [entry], op);
            var sceneName = Encoding.UTF8.GetString(await Bytes(baseLocation, c, entry, op, cancel).ConfigureAwait(false)).Trim();
            return () =>
            {
                if (!Engine.Scenes.IsRegistered(sceneName)) throw new ContentOperationException($"{entry.Address}: no scene named {sceneName}");
                var load = Engine.Scenes.LoadAsync(sceneName);
                load.AllowSceneActivation = activateOnLoad;
                var instance = new SceneInstance(entry.Address, load);
                if (!activateOnLoad) return instance;
                load.Completed += _ => op.Succeed(instance);
                return ContentOperation.Pending;
            };
        });
    }

    /// <summary>Ends the caller's use of an operation's handle.</summary>
    public void Release(ContentOperation? operation)
    {
        if (operation is null) return;
        if (!operation.IsValid) Log.Warning("Content: " + operation.Name + " was released twice");
        operation.IsValid = false;
    }

    /// <summary>Waits until no download or file read is running (finished ones are then queued for the next frame).</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (idleGate)
        {
            while (inFlight > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(idleGate, left)) return inFlight == 0;
            }
            return true;
        }
    }

    private Task<ContentCatalog> EnsureCatalog()
    {
        if (catalogTask is { IsFaulted: false, IsCanceled: false } t) return t;
        var location = remoteBase is null ? null : ContentLocations.Combine(remoteBase, ContentCatalog.FileName);
        var cancel = stopping.Token;
        catalogTask = Task.Run(async () =>
        {
            if (location is null) throw new ContentOperationException("no content location is set");
            if (cache.TryCatalog(location) is { } cached) return cached;
            var (catalog, bytes) = await DownloadCatalog(location, cancel).ConfigureAwait(false);
            cache.StoreCatalog(location, bytes, catalog);
            return catalog;
        }, cancel);
        return catalogTask;
    }

    private async Task<(ContentCatalog, byte[])> DownloadCatalog(string location, CancellationToken cancel)
    {
        var hash = await RemoteHash(location, cancel).ConfigureAwait(false);
        var bytes = await fetcher.Fetch(location, MaxCatalogBytes, null, cancel).ConfigureAwait(false);
        if (ContentCatalog.HashOf(bytes) != hash) throw new ContentOperationException($"{location} does not match its hash");
        return (ContentCatalog.Parse(bytes), bytes);
    }

    private async Task<string> RemoteHash(string catalogLocation, CancellationToken cancel)
    {
        var hashLocation = catalogLocation[..^ContentCatalog.FileName.Length] + ContentCatalog.HashFileName;
        var text = Encoding.ASCII.GetString(await fetcher.Fetch(hashLocation, 256, null, cancel).ConfigureAwait(false)).Trim();
        return ContentCatalog.IsHash(text) ? text : throw new ContentOperationException($"{hashLocation} holds no catalog hash");
    }

    /// <summary>An entry's bytes: the checked cached copy, or a download that must match the entry's hash.</summary>
    private async Task<byte[]> Bytes(string? baseLocation, ContentCatalog catalog, CatalogEntry entry, ContentOperation op, CancellationToken cancel)
    {
        if (cache.TryFile(catalog, entry) is { } cached) return cached;
        if (baseLocation is null) throw new ContentOperationException("no content location is set");
        var bytes = await fetcher.Fetch(ContentLocations.Combine(baseLocation, entry.File), entry.Size, op, cancel).ConfigureAwait(false);
        if (ContentCatalog.HashOf(bytes) != entry.Hash)
            throw new ContentOperationException($"the content of {entry.Address} does not match its catalog hash");
        cache.StoreFile(catalog, entry, bytes);
        return bytes;
    }

    /// <summary>Adds the bytes an operation still has to fetch to its download status.</summary>
    private void CountDownloads(ContentCatalog catalog, IEnumerable<CatalogEntry> entries, ContentOperation op) =>
        op.AddTotal(entries.Where(e => !cache.Holds(catalog, e)).Sum(e => e.Size));

    private static CatalogEntry Resolve(ContentCatalog catalog, string? address) =>
        address is null ? throw new ContentOperationException("no address")
        : catalog.Find(address) ?? throw new ContentOperationException($"no asset at address {address}");

    /// <summary>The entries and everything they need, each once, the entries first; unknown dependencies fail.</summary>
    private static IEnumerable<CatalogEntry> Dependencies(ContentCatalog catalog, IEnumerable<CatalogEntry> roots)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var order = new List<CatalogEntry>();
        var queue = new Queue<CatalogEntry>(roots);
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            if (!seen.Add(e.Address)) continue;
            order.Add(e);
            foreach (var d in e.Dependencies) queue.Enqueue(Resolve(catalog, d));
        }
        return order;
    }

    private static IReadOnlyList<string> Keys(object key) => key switch
    {
        string s => [s],
        IEnumerable<string> list => list.ToList(),
        _ => [key.ToString() ?? string.Empty],
    };

    private static string KeyText(object key) => string.Join(",", Keys(key));

    private ContentOperation? CatalogLocationOrFailure(string name, out string location)
    {
        location = remoteBase is null ? string.Empty : ContentLocations.Combine(remoteBase, ContentCatalog.FileName);
        return remoteBase is null ? Failed(name, "no content location is set") : null;
    }

    private ContentOperation Failed(string name, string reason) =>
        Start(name, (_, _) => Task.FromException<Func<object?>>(new ContentOperationException(reason)));

    /// <summary>Runs the slow part of an operation on the pool; its finisher runs on the main thread next frame.</summary>
    private ContentOperation Start(string name, Func<ContentOperation, CancellationToken, Task<Func<object?>>> body)
    {
        var op = new ContentOperation(name);
        lock (idleGate) inFlight++;
        var cancel = stopping.Token;
        var task = Task.Run(() => body(op, cancel), cancel);
        op.Run(task);
        task.ContinueWith(_ =>
        {
            if (!cancel.IsCancellationRequested) Engine.Post(op.Finish);
            lock (idleGate)
            {
                inFlight--;
                Monitor.PulseAll(idleGate);
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return op;
    }
}
