using Kiva.Engine;

namespace Infrastructure;

/// <summary>
/// A scene component found in the loaded scenes, or created on first use on a new object under
/// "_NewGoManagers". A parent created here is an ordinary scene object, so what hangs under it goes with the
/// next scene load and the next read creates a fresh one.
/// </summary>
public class SingletonMonoNewGO<T> : Behaviour where T : SingletonMonoNewGO<T>, new()
{
    public const string ParentName = "_NewGoManagers";

    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance.Alive()) return _instance;
            _instance = FindObjectOfType<T>();
            if (!_instance.Alive())
            {
                var go = new GameObject(typeof(T).Name);
                _instance = go.AddComponent<T>();
                var parent = GameObject.Find(ParentName) ?? new GameObject(ParentName);
                go.Transform.SetParent(parent.Transform);
            }
            return _instance;
        }
    }

    /// <summary>True while an instance lives, without creating one.</summary>
    public static bool Exists => _instance.Alive();

    public virtual void Init() { }

    public virtual void Dispose() { }

    public void DestroySelf()
    {
        Dispose();
        _instance = null;
        Destroy(GameObject);
    }

    /// <summary>A derived class that declares its own wake-up step replaces this one and is stored by <see cref="Instance"/> alone.</summary>
    protected override void Awake()
    {
        if (!_instance.Alive()) _instance = (T)this;
        Init();
    }
}
