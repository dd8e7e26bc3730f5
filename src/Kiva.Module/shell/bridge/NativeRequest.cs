namespace NativeBridge;

/// <summary>A request from the module to the host: one action, its data and the id its reply will carry.</summary>
public sealed class NativeRequest
{
    public string action = string.Empty;

    /// <summary>A record, a map or an anonymous object, written as a JSON object; null is written as null.</summary>
    public object? data;

    public string gameEventId = Guid.NewGuid().ToString("D");

    /// <summary>Full type name of the record the reply should carry, or null when no reply type is named.</summary>
    public string? gameEvent;

    public static NativeRequest RequestData(string action, object? data, string? gameEvent) =>
        new() { action = action, data = data, gameEvent = gameEvent };
}
