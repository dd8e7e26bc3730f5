namespace Net.Http;

/// <summary>The path of one app-server endpoint, on its <see cref="HttpId"/> constant.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HttpUrlKey(string httpApi) : Attribute
{
    public string HttpApi = httpApi;
}
