/*
 * Publishing half of the hub, implemented both by the hub and by objects that forward to it.
 */
namespace Observers.Interfaces;

/// <summary>Something that publishes notifications by name.</summary>
public interface INotifier
{
    void SendNotification(string notificationName);

    void SendNotification(string notificationName, object? body);

    void SendNotification(string notificationName, object? body, string? type);
}
