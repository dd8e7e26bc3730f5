namespace Observers.Interfaces;

/// <summary>
/// The notification hub: observers held per name in registration order. A handler is a bound method; two
/// handlers match when they have the same target and method (delegate equality), not the same delegate object.
/// </summary>
public interface IFacade : INotifier
{
    void NotifyObservers(INotification note);

    void RegisterObserver(string notificationName, Func<INotification, bool> handler);

    void RemoveObserver(string notificationName, Func<INotification, bool> handler);

    bool HasObserver(string notificationName);

    void RemoveAllObserver();
}
