namespace Infrastructure;

/// <summary>A process-wide plain object created on first use and never released. Not safe for a first use on two threads at once.</summary>
public class SingletonPersistent<T> where T : class, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();
}
