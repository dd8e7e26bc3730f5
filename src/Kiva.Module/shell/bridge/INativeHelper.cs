namespace NativeBridge;

/// <summary>A platform sender: hands one request text to the host, with the handler for its reply text.</summary>
public interface INativeHelper
{
    void SendDataToPlatform(string json, Action<string> handleData);
}
