using System.Collections;
using System.Globalization;
using System.Text.Json;
using Kiva.Engine;

namespace Logic.ResMgr;

/// <summary>
/// The update-permission request: a form post of the device's identification (the setting "password") to the
/// server, which allows the update with code 100 and data code 1. The identification is sent, never logged.
/// Nothing in the check's own flow starts it.
/// </summary>
public sealed partial class ResChecker
{
    public const string PASSWORD = "password";

    private EResLoaderState _state;
    private readonly ProgressWatch _watch = new(ERR_TIMEOUT);

    /// <summary>A new value is kept; the same value for more than 5 s marks the request as failed.</summary>
    public float currentProgress
    {
        get => _watch.Value;
        set
        {
            if (!_watch.Moved(value, out var stalled) && stalled) _state = EResLoaderState.Error;
        }
    }

    /// <summary>Asks the server whether this device may update; allowed goes on to the version file.</summary>
    public void RequestUpdatePermission() => StartRoutine(RequestPermission());

    private IEnumerator RequestPermission()
    {
        _state = EResLoaderState.READY;
        _watch.Restart();
        var id = Prefs.GetString(PASSWORD, string.Empty);
        if (id.Length == 0) id = Time.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture);
        var url = ResConf.validUrl;
        using var request = WebRequest.PostForm(url, [new("mac_addr", id), new("app_type", ResConf.projectType), new("system", "1")]);
        Debugger.Log("url:{0}", url);
        yield return null;
        while (!request.isDone && _state != EResLoaderState.Error)
        {
            currentProgress = request.downloadProgress;
            yield return null;
        }
        if (request.isDone && request.error.Length > 0)
        {
            Debugger.LogError("{0}请求失败", url);
            RetryPermission();
            yield break;
        }
        ValidData? reply = null;
        try
        {
            if (_state == EResLoaderState.Error) throw new JsonException("no answer within " + ERR_TIMEOUT + " s");
            reply = JsonSerializer.Deserialize<ValidData>(request.text);
        }
        catch (JsonException e)
        {
            Debugger.LogError("{0}", "decode json fail:" + e.Message);
        }
        if (reply is null)
        {
            RetryPermission();
            yield break;
        }
        var dataCode = reply.data?.code.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
        if (reply.code == 100 && reply.data is { code: 1 })
        {
            Debugger.Log("code:{0},msg:{1},data_code:{2}", reply.code, reply.msg, dataCode);
            LoadVersionFromRemote();
            yield break;
        }
        Debugger.Log("禁止更新...code:{0},msg:{1},data_code:{2}", reply.code, reply.msg, dataCode);
        NetworkWeak();
    }

    private void RetryPermission()
    {
        if (_requestTime < MAX_REQUEST_TIMES)
        {
            _requestTime++;
            LoadVersionFromRemote();
        }
        else NetworkWeak();
    }
}
