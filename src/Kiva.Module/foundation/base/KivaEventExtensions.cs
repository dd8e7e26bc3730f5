using Kiva.Engine;

namespace ExtensionMethods;

public static class KivaEventExtensions
{
    /// <summary>Raises the event; a listener's exception becomes one error line and the listeners after it are skipped.</summary>
    public static void SafeInvoke(this EngineEvent? engineEvent)
    {
        if (engineEvent is null) return;
        try
        {
            engineEvent.InvokeUnguarded();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    public static void SafeInvoke<T>(this EngineEvent<T>? engineEvent, T data)
    {
        if (engineEvent is null) return;
        try
        {
            engineEvent.InvokeUnguarded(data);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }
}
