namespace SceneLink.Framing;

/// <summary>Spare message objects by type, for reuse instead of a new object per message.</summary>
public sealed class MessagePool
{
    private readonly Dictionary<Type, Queue<object>> spares = new();

    public static MessagePool Instance { get; } = new();

    /// <summary>A spare object of <paramref name="type"/>, or a new one when none is spare.</summary>
    public object Fetch(Type type) =>
        spares.TryGetValue(type, out var queue) && queue.TryDequeue(out var spare) ? spare : Activator.CreateInstance(type)!;

    public T Fetch<T>() where T : class => (T)Fetch(typeof(T));

    public void Recycle(object message)
    {
        var type = message.GetType();
        if (!spares.TryGetValue(type, out var queue))
            spares[type] = queue = new Queue<object>();
        queue.Enqueue(message);
    }
}
