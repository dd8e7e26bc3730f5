namespace Observers.Interfaces;

/// <summary>One registration of a handler under a notification name.</summary>
public interface IObserver
{
    Func<INotification, bool> NotifyFunction { set; }

    void NotifyObserver(INotification notification);

    bool CompareNotifyFunction(Func<INotification, bool> handler);
}
