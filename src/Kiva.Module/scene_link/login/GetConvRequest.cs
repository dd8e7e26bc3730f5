using System.Collections;
using System.Globalization;
using System.Text.Json;
using _Scripts.Logic;
using Enums;
using Kiva.Engine;
using Observers;

namespace SceneLink.Login;

/// <summary>Asks the entry service for a KCP conversation id when it starts, and publishes the reply as
/// "GetConvMsg". There is no retry: a new link needs a new request.</summary>
public sealed class GetConvRequest : Behaviour
{
    public const string UrlFormat = "https://{0}/g?version=v0.0.0.1&access_token={1}&uid={2}";

    protected override void Start() => GetConvReq();

    public void GetConvReq() => StartRoutine(GetGameEntryInfo());

    /// <summary>The request's address. Token and uid are escaped, so that neither can add to the query.</summary>
    public static string ConversationUrl(string address, string token, string uid) =>
        string.Format(CultureInfo.InvariantCulture, UrlFormat, address, Uri.EscapeDataString(token), Uri.EscapeDataString(uid));

    private IEnumerator GetGameEntryInfo()
    {
        var player = PlayerDataManager.Instance;
        var token = player.PlayerGameConfig?.accessToken ?? string.Empty;
        var uid = player.MineRoleId.ToString(CultureInfo.InvariantCulture);
        using var http = EntryClient.Create(NetworkConfig.EntryCertificatePin);

        var request = http.GetAsync(ConversationUrl(NetworkConfig.Address, token, uid));
        yield return request;
        if (!request.IsCompletedSuccessfully)
        {
            Debugger.Log("====>conversation request failed: {0}", ErrorText(request.Exception));
            yield break;
        }
        using var response = request.Result;
        if (!response.IsSuccessStatusCode)
        {
            Debugger.Log("====>conversation request failed: HTTP {0} {1}", (int)response.StatusCode, response.ReasonPhrase);
            yield break;
        }
        var read = response.Content.ReadAsStringAsync();
        yield return read;
        if (!read.IsCompletedSuccessfully)
        {
            Debugger.Log("====>conversation request failed: {0}", ErrorText(read.Exception));
            yield break;
        }
        var text = read.Result;
        // The reply carries the conversation id, which lets its holder log in: only its code is logged.
        Debugger.Log("====>conversation reply, code: {0}", CodeOf(text));
        Facade.Instance?.SendNotification(nameof(NotifactionMessage.GetConvMsg), text);
    }

    private static string ErrorText(AggregateException? error) =>
        error?.InnerException?.Message ?? error?.Message ?? "cancelled";

    private static string CodeOf(string reply)
    {
        try
        {
            using var json = JsonDocument.Parse(reply);
            return json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("code", out var code)
                ? code.GetRawText()
                : "none";
        }
        catch (JsonException)
        {
            return "not JSON";
        }
    }
}
