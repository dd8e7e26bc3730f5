using Observers.Interfaces;

namespace Observers;

/// <summary>Forwards the publish calls to the hub that was registered when it was made.</summary>
public class Notifier : INotifier
{
    private readonly IFacade? m_facade = Observers.Facade.Instance;

    protected IFacade? Facade => m_facade;

    public virtual void SendNotification(string notificationName) => m_facade!.SendNotification(notificationName);

    public virtual void SendNotification(string notificationName, object? body) => m_facade!.SendNotification(notificationName, body);

    public virtual void SendNotification(string notificationName, object? body, string? type) =>
        m_facade!.SendNotification(notificationName, body, type);
}
