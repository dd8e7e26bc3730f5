/*
 * Walks the invocation list by hand, because invoking a multicast delegate directly stops at the
 * first handler that throws.
 */
namespace Kiva.Engine;

/// <summary>Raises events so that one handler's exception is logged and the other handlers still run.</summary>
internal static class SafeEvents
{
    public static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        // The invocation list is a snapshot: handlers added or removed during the raise take
        // effect from the next one.
        foreach (var h in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        // Every handler receives the same argument, in subscription order.
        foreach (var h in handlers.GetInvocationList().Cast<Action<T>>())
        {
            try
            {
                h(arg);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
