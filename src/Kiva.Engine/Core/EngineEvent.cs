namespace Kiva.Engine;

/// <summary>
/// A list of listeners called in the order they were added. A clone of a component starts with an empty
/// event, so listeners added to a template never fire for its copies; persistent listeners (a component
/// and the name of one of its public methods, as view templates bind them) are kept, pointed at the clone's
/// counterpart of their component, and run before the others.
/// </summary>
public class EngineEvent : ICloneForInstance
{
    private readonly List<Action> listeners = new();
    private readonly PersistentCalls persistent = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int PersistentListenerCount => persistent.Count;

    /// <summary>Binds a public method of <paramref name="target"/> taking no arguments.</summary>
    public void AddPersistentListener(Component target, string methodName) => persistent.Add(target, methodName, Type.EmptyTypes);

    /// <summary>Calls every listener present when the call starts; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        persistent.Invoke([]);
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Like <see cref="Invoke"/>, but the first exception of a listener added in code gets out and the listeners after it are skipped.</summary>
    public void InvokeUnguarded()
    {
        persistent.Invoke([]);
        foreach (var l in listeners.ToArray()) l();
    }

    public object CloneFor(CloneMap map)
    {
        var clone = new EngineEvent();
        persistent.CopyInto(clone.persistent, map);
        return clone;
    }
}

/// <summary>An event with one argument.</summary>
public class EngineEvent<T> : ICloneForInstance
{
    private readonly List<Action<T>> listeners = new();
    private readonly PersistentCalls persistent = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Like <see cref="Invoke"/>, but the first exception of a listener added in code gets out and the listeners after it are skipped.</summary>
    public void InvokeUnguarded(T value)
    {
        persistent.Invoke([value]);
        foreach (var l in listeners.ToArray()) l(value);
    }

    public int PersistentListenerCount => persistent.Count;

    /// <summary>Binds a public method of <paramref name="target"/> taking the event's argument, or none.</summary>
    public void AddPersistentListener(Component target, string methodName) => persistent.Add(target, methodName, [typeof(T)]);

    public void Invoke(T value)
    {
        persistent.Invoke([value]);
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public object CloneFor(CloneMap map)
    {
        var clone = (EngineEvent<T>)Activator.CreateInstance(GetType())!;
        persistent.CopyInto(clone.persistent, map);
        return clone;
    }
}

/// <summary>An event with two arguments.</summary>
public class EngineEvent<T1, T2> : ICloneForInstance
{
    private readonly List<Action<T1, T2>> listeners = new();
    private readonly PersistentCalls persistent = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T1, T2> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T1, T2> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int PersistentListenerCount => persistent.Count;

    /// <summary>Binds a public method of <paramref name="target"/> taking the event's two arguments, or none.</summary>
    public void AddPersistentListener(Component target, string methodName) => persistent.Add(target, methodName, [typeof(T1), typeof(T2)]);

    public void Invoke(T1 a, T2 b)
    {
        persistent.Invoke([a, b]);
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(a, b);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public object CloneFor(CloneMap map)
    {
        var clone = (EngineEvent<T1, T2>)Activator.CreateInstance(GetType())!;
        persistent.CopyInto(clone.persistent, map);
        return clone;
    }
}
