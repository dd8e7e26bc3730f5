using Kiva.Engine;

namespace Common.Util;

/// <summary>
/// The handler list of <see cref="SceneUtil.SceneLoadedComplete"/>: added and removed from any thread by a
/// compare-and-swap of an immutable delegate, raised on the main thread; a handler that throws stops the later ones.
/// </summary>
internal static class SceneLoadedHandlers
{
    private static Action<Scene>? handlers;

    public static void Add(Action<Scene>? handler) => Swap(h => (Action<Scene>?)Delegate.Combine(h, handler));

    public static void Remove(Action<Scene>? handler) => Swap(h => (Action<Scene>?)Delegate.Remove(h, handler));

    public static void Raise(Scene scene) => Volatile.Read(ref handlers)?.Invoke(scene);

    private static void Swap(Func<Action<Scene>?, Action<Scene>?> change)
    {
        Action<Scene>? seen, next;
        do
        {
            seen = Volatile.Read(ref handlers);
            next = change(seen);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref handlers, next, seen), seen));
    }
}
