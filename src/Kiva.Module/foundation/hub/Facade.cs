using Kiva.Engine;
using Observers.Interfaces;

namespace Observers;

/// <summary>
/// The module's one publish-and-subscribe channel, a scene component reached through <see cref="Instance"/>.
/// Handlers run on the publishing thread, in registration order, outside every lock of the hub; a publish
/// walks a copy of the name's list, so changes made while it runs count from the next publish.
/// </summary>
public class Facade : Behaviour, IFacade
{
    private static readonly object _staticSyncRoot = new();
    // Read and written with full fences on both sides: other threads publish through it.
    private static IFacade? instance;

    private readonly object _syncRoot = new();
    private Dictionary<string, List<IObserver>>? _observerMap;

    /// <summary>The hub that woke, or null before it wakes and after it is destroyed.</summary>
    public static IFacade? Instance
    {
        get
        {
            var value = instance;
            Interlocked.MemoryBarrier();
            return value;
        }
    }

    private static void SetInstance(IFacade? value)
    {
        Interlocked.MemoryBarrier();
        instance = value;
    }

    public virtual void SendNotification(string notificationName) => NotifyObservers(new Notification(notificationName));

    public virtual void SendNotification(string notificationName, object? body) =>
        NotifyObservers(new Notification(notificationName, body));

    public virtual void SendNotification(string notificationName, object? body, string? type) =>
        NotifyObservers(new Notification(notificationName, body, type));

    public virtual void NotifyObservers(INotification note)
    {
        List<IObserver> snapshot;
        lock (_syncRoot)
        {
            if (!Map.TryGetValue(note.Name, out var observers)) return;
            snapshot = new List<IObserver>(observers);
        }
        foreach (var observer in snapshot) observer.NotifyObserver(note);
    }

    public virtual void RegisterObserver(string notificationName, Func<INotification, bool> handler)
    {
        lock (_syncRoot)
        {
            var observer = new Observer(handler);
            if (!Map.TryGetValue(notificationName, out var observers))
            {
                observers = new List<IObserver>();
                Map[notificationName] = observers;
            }
            foreach (var existing in observers)
                if (existing.CompareNotifyFunction(handler)) return;
            observers.Add(observer);
        }
    }

    public virtual void RemoveObserver(string notificationName, Func<INotification, bool> handler)
    {
        lock (_syncRoot)
        {
            if (!Map.TryGetValue(notificationName, out var observers)) return;
            for (var i = 0; i < observers.Count; i++)
            {
                if (!observers[i].CompareNotifyFunction(handler)) continue;
                observers.RemoveAt(i);
                break;
            }
            if (observers.Count == 0) Map.Remove(notificationName);
        }
    }

    public virtual void RemoveAllObserver()
    {
        lock (_syncRoot) Map.Clear();
    }

    public virtual bool HasObserver(string notificationName)
    {
        lock (_syncRoot) return Map.ContainsKey(notificationName);
    }

    /// <summary>A hub used before it woke (or a rejected second hub) has no table.</summary>
    private Dictionary<string, List<IObserver>> Map =>
        _observerMap ?? throw new InvalidOperationException("Facade has not woken: it has no observer table");

    protected override void Awake()
    {
        lock (_staticSyncRoot)
        {
            if (Instance is not null) throw new InvalidOperationException("Facade must be singleton");
            SetInstance(this);
            _observerMap = new Dictionary<string, List<IObserver>>(StringComparer.Ordinal);
        }
    }

    protected override void OnDestroy()
    {
        lock (_staticSyncRoot)
        {
            _observerMap?.Clear();
            // A rejected second hub must not take the registered one's place away.
            if (ReferenceEquals(Instance, this)) SetInstance(null);
        }
    }
}
