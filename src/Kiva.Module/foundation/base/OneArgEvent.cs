using Kiva.Engine;

namespace Infrastructure;

/// <summary>A one-argument engine event that also takes listeners without arguments.</summary>
public class OneArgEvent<T> : EngineEvent<T>
{
    private readonly Dictionary<Action, Action<T>> _noArgListeners = new();

    /// <summary>Adds an adapter that ignores the argument; adding the same callback again adds a second adapter and remembers only the newer one.</summary>
    public void AddListener(Action call)
    {
        void Adapter(T _) => call();
        Action<T> adapter = Adapter;
        _noArgListeners[call] = adapter;
        AddListener(adapter);
    }

    public void RemoveListener(Action call)
    {
        if (!_noArgListeners.Remove(call, out var adapter)) return;
        RemoveListener(adapter);
    }
}
