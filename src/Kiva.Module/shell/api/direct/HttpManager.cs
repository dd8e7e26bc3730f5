/*
 * Turns a call into a queued request of the direct client. The public methods reduce their
 * parameters to one text, Send adds the current host, and Update lets the client send and finish
 * what is queued. Callbacks therefore run from Update, not inside the call that queued them.
 */
using _Scripts.Logic;
using Infrastructure;
using NativeBridge;

namespace Net.Http.Direct;

/// <summary>The module's own client for the app-server gateway, pumped once per frame. Nothing in the module
/// calls it: every call of the running module goes through the host's relay.</summary>
public sealed class HttpManager : SingletonMonoNewGO<HttpManager>
{
    private HttpClient? _client;

    /// <summary>
    /// Creates the client if a request arrives before Awake; Awake then keeps it, and its queue
    /// with it.
    /// </summary>
    private HttpClient Client => _client ??= new HttpClient();

    protected override void Awake() => _client ??= new HttpClient();

    /// <summary>
    /// The token is read anew each frame, so a changed one applies to requests still waiting,
    /// retries included.
    /// </summary>
    protected override void Update() =>
        Client.UpdateHttpRequest(PlayerDataManager.Instance.PlayerGameConfig?.accessToken ?? string.Empty);

    private void Send<T>(int httpId, HttpType type, string? parame, Action<T?>? callback) =>
        Client.SendHttpRequest(EnvManager.GetHttpHost(), httpId, type, parame, callback);

    public void HttpGet<T>(int httpId, Action<T?>? httpCallback) => Send(httpId, HttpType.Get, null, httpCallback);

    /// <summary>
    /// Keys and values are escaped: a = "x y" becomes a=x%20y. A null or empty map gives null, and
    /// no "?" is added.
    /// </summary>
    public void HttpGet<T>(int httpId, Dictionary<string, string>? getParameDic, Action<T?>? httpCallback) =>
        Send(httpId, HttpType.Get, getParameDic is { Count: > 0 }
            ? string.Join("&", getParameDic.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)))
            : null, httpCallback);

    /// <summary>
    /// This text is appended as it stands, so the caller must escape it.
    /// </summary>
    public void HttpGet<T>(int httpId, string? getParameStr, Action<T?>? httpCallback) =>
        Send(httpId, HttpType.Get, getParameStr, httpCallback);

    public void HttpPost<T>(int httpId, object? postParame, Action<T?>? httpCallback) =>
        Send(httpId, HttpType.Post, BridgeJson.Serialize(postParame), httpCallback);

    /// <summary>
    /// A string argument binds here and is not serialized a second time.
    /// </summary>
    public void HttpPost<T>(int httpId, string? postParameStr, Action<T?>? httpCallback) =>
        Send(httpId, HttpType.Post, postParameStr, httpCallback);

    /// <summary>
    /// Without a callback, the outcome shows only in the log.
    /// </summary>
    public void HttpPut(int httpId, string? putParameStr) => Send<string>(httpId, HttpType.Put, putParameStr, null);

    public void HttpPut(int httpId, object? putParame) => Send<string>(httpId, HttpType.Put, BridgeJson.Serialize(putParame), null);
}
