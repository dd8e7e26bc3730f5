using Kiva.Engine;

namespace Infrastructure;

/// <summary>
/// A scene component of which one lives at a time. The derived class stores itself with <c>Instance = this</c>
/// when it wakes; the stored reference is not cleared when it is destroyed, so read it with <c>Alive()</c>.
/// </summary>
public class SingletonMono<T> : Behaviour where T : SingletonMono<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get => _instance;
        set
        {
            if (_instance.Alive()) throw new InvalidOperationException(typeof(T).Name + " must be singleton!");
            _instance = value;
        }
    }
}
