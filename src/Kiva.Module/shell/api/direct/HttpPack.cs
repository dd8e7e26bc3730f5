using System.Text.Json;
using NativeBridge;

namespace Net.Http.Direct;

public enum HttpType
{
    Get = 0,
    Post = 1,
    Put = 2,
}

/// <summary>One queued request of the direct client and its tries left.</summary>
public abstract class HttpPack
{
    public int Id;
    public string Url = string.Empty;
    public HttpType HttpType;
    public Type DataType = typeof(string);
    public string? Params;
    public int TryCount = HttpClient.webReqTryCount;
    public HttpTransfer? WebRequest;

    /// <summary>Hands the final body to the callback, as text or read as JSON into the reply type.</summary>
    public abstract void Deliver(string body);
}

public sealed class HttpPack<T> : HttpPack
{
    public Action<T?>? httpCallback;

    public override void Deliver(string body)
    {
        if (httpCallback is null) return;
        if (typeof(T) == typeof(string))
        {
            httpCallback((T)(object)body);
            return;
        }
        T? value = default;
        if (body.Length > 0)
        {
            try
            {
                value = BridgeJson.Deserialize<T>(body);
            }
            catch (JsonException e)
            {
                Debugger.LogError(">>>>>[Http receive] unreadable body of HttpId {0}: {1}", Id, e.Message);
            }
        }
        httpCallback(value);
    }
}
