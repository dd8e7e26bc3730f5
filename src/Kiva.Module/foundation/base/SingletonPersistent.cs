namespace Infrastructure;

/// <summary>A process-wide plain object created on first use and never released. Not safe for a first use on two threads at once.</summary>
public class SingletonPersistent<T> where T : class, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();

    /// <summary>Drops the instance, so that the next use makes a fresh one (tests start every process-wide object afresh).</summary>
    internal static void ResetInstance() => _instance = null;
}
