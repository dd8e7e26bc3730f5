using Common.Util;
using Infrastructure;
using Kiva.Engine;
using KeshULib;
using NativeBridge;
using NativeBridge.Logics;
using Net.Http;

namespace _Scripts.Logic;

/// <summary>
/// The one facade through which the module asks the host for anything: one operation per host action. Each
/// names the reply record it expects and checks the reply's type before handing it on.
/// </summary>
public sealed partial class CPManager : SingletonPersistent<CPManager>
{
    private static readonly string ConfigReply = NativeRecordTypes.NameOf<GameConfigBridgeResponse>();
    private static readonly string HttpReply = NativeRecordTypes.NameOf<HttpResult>();
    private static readonly string MapiReply = NativeRecordTypes.NameOf<MapiReturnData>();

    /// <summary>Calls that answer sooner than this show no spinner.</summary>
    public const float HttpLoadingDelay = 1.5f;

    /// <summary>
    /// Common sender: every request sent through it stores a reply handler, also when the caller gave no
    /// callback, so that the host's answer always finds its entry.
    /// </summary>
    /// <param name="replyTimeout">Seconds after which a request the host has not answered is answered with nothing.</param>
    public void RequstNativeDataCommonBridge(string act, object? data, string? gameEvt, Action<object?>? callback, float? replyTimeout = null)
    {
        Log.Info("获取信息的桥:" + act);
        NativeDataManager.Instance.SendDataToPlatform(NativeRequest.RequestData(act, data, gameEvt), reply => callback?.Invoke(reply), replyTimeout);
    }

    /// <summary>Asks for the session config and keeps every reply of the right type as the held one.</summary>
    /// <param name="onAnyReply">Told of every reply, a wrong one too, so a caller knows the request is answered.</param>
    public void GetGameConfigFromApp(Action<GameConfigBridgeResponse>? callback, Action? onAnyReply = null)
    {
        var request = NativeRequest.RequestData("game_getGameConfig", null, ConfigReply);
        NativeDataManager.Instance.SendDataToPlatform(request, reply =>
        {
            onAnyReply?.Invoke();
            if (reply is not GameConfigBridgeResponse config)
            {
                Log.Warning("Get GetGameConfigFromApp failed: return data type is not right");
                return;
            }
            PlayerDataManager.Instance.PlayerGameConfig = config;
            if (string.IsNullOrEmpty(config.accessToken)) Log.Warning("Get GetGameConfigFromApp failed: accessToken is null");
            callback?.Invoke(config);
        });
    }

    /// <summary>The held session config, or nothing before the host answered.</summary>
    public GameConfigBridgeResponse? GetPlayerConfigInfo() => PlayerDataManager.Instance.PlayerGameConfig;

    public void GoAppLogin(Action<object?>? callback)
    {
        Log.Info("======>打开原生登录页面");
        RequstNativeDataCommonBridge("game_app_login", null, null, callback);
    }

    public void AppUploadAvatarInfo(GameAppUploadAvatarInfoData data, Action<object?>? callback)
    {
        Log.Info("======>发送avatar数据到原生");
        RequstNativeDataCommonBridge("game_app_uploadAvatarInfo", data, null, callback);
    }

    /// <summary>How long a picture upload may take before its caller hears nothing came back.</summary>
    public const float UploadReplyTimeout = 30f;

    /// <summary>Uploads a picture through the host; a host that does not answer in <see cref="UploadReplyTimeout"/> seconds is answered for with nothing.</summary>
    public void AppUploadImage(string base64, Action<object?>? callback)
    {
        Log.Info("======>上传图片");
        var data = new { data = base64, quality = "1.0", businessType = "9", showLoading = "1" };
        RequstNativeDataCommonBridge("image_uploadImage", data, NativeRecordTypes.NameOf<ImageUploadBridgeResponse>(), callback, UploadReplyTimeout);
    }

    /// <summary>How long an app-server call waits for the host: longer than the host waits for the app server, so
    /// that a slow answer still arrives; after it the call is answered with <see cref="HttpResult.NoAnswer"/>.</summary>
    public const float RelayReplyTimeout = 30f;

    /// <summary>
    /// The app-server relay: the host posts the body to the gateway path and answers with one
    /// <see cref="HttpResult"/>, whose success the module derives from its code alone. Every call is answered
    /// exactly once: a reply without a result, an unreadable one or none in <see cref="RelayReplyTimeout"/>
    /// seconds reaches the caller as the failure of an app server that could not be reached.
    /// </summary>
    public void MapiPostGame(string path, object? body, Action<HttpResult>? callback, bool isShowLoading)
    {
        Log.Info("======>mapi Post " + path);
        var data = new Dictionary<string, object?> { ["url"] = EnvManager.GetHttpHost() + path, ["method"] = "POST" };
        if (body is not null) data["params"] = body;
        if (isShowLoading && TopmostUIManager.Instance.Alive()) TopmostUIManager.Instance!.ShowHttpLoading(HttpLoadingDelay);
        RequstNativeDataCommonBridge("network_mapi", data, HttpReply, reply =>
        {
            // Every reply hides the spinner, whoever showed it.
            if (TopmostUIManager.Instance.Alive()) TopmostUIManager.Instance!.HideHttpLoading();
            Log.Info("======>mapi responese result2" + reply);
            var result = reply as HttpResult ?? NoResult(path);
            result.success = result.code == HttpResult.SuccessCode;
            callback?.Invoke(result);
        }, RelayReplyTimeout);
    }

    /// <summary>The older relay form: the reply's payload is converted to <paramref name="resultType"/>.</summary>
    public void MapiPost(string path, Dictionary<string, object?> body, Type resultType, Action<HttpResult>? callback)
    {
        Log.Info("======>mapi Post");
        var data = new Dictionary<string, object?> { ["url"] = EnvManager.GetHttpHost() + path, ["method"] = "POST", ["params"] = body };
        RequstNativeDataCommonBridge("network_mapi", data, MapiReply, reply =>
        {
            if (reply is not MapiReturnData mapi)
            {
                callback?.Invoke(NoResult(path));
                return;
            }
            Log.Info("======>mapi Post返回" + path);
            var result = new HttpResult
            {
                result = mapi.result is { } payload ? BridgeJson.Convert(payload, resultType) : null,
                code = mapi.code,
                msg = mapi.msg,
                success = mapi.code == HttpResult.SuccessCode,
            };
            callback?.Invoke(result);
        }, RelayReplyTimeout);
    }

    private static HttpResult NoResult(string path)
    {
        Log.Warning("No app-server result for " + path + "; its caller is answered with the failure");
        return HttpResult.NoAnswer();
    }

    /// <summary>Asks the host to close the module's page; assets are released once the host confirms.</summary>
    public void PageClose(Action<object?>? callback)
    {
        Log.Info("==================>PageClose");
        RequstNativeDataCommonBridge("page_close", null, null, reply =>
        {
            Log.Info("======>PageClose 桥返回");
            ReleaseUnusedAssets();
            callback?.Invoke(reply);
        });
    }

    public void PageCloseKivaView(Action<object?>? callback)
    {
        Log.Info("==================>PageCloseKivaView");
        RequstNativeDataCommonBridge("game_closeKivaView", null, null, callback);
    }

    /// <summary>Hands a deep link to the host, which opens it.</summary>
    public void OpenPersonalHomePage(string scheme, Action<object?>? callback) =>
        RequstNativeDataCommonBridge("game_native_open_scheme", new { url = scheme }, null, callback);

    public void SaveAvatarComplete(bool status, Action<object?>? callback) =>
        RequstNativeDataCommonBridge("game_app_saveAvatarCompletion", new { status }, null, callback);

    public void SwitchViewReq(_Scripts.Logic.UI.ViewId viewId, Action<SwitchViewBridgeResponse>? callback) =>
        RequstNativeDataCommonBridge("game_switchKivaView", new { ViewId = (int)viewId }, NativeRecordTypes.NameOf<SwitchViewBridgeResponse>(), reply =>
        {
            if (reply is not SwitchViewBridgeResponse view) return;
            Log.Info("======>kiva receive switch view bridge");
            callback?.Invoke(view);
        });

    public void SetNavbarType(NavbarType type, Action<NavbarTypeBridgeResponse>? callback)
    {
        var request = NativeRequest.RequestData("ui_setNavbarType", new { type }, NativeRecordTypes.NameOf<NavbarTypeBridgeResponse>());
        NativeDataManager.Instance.SendDataToPlatform(request, reply =>
        {
            if (reply is not NavbarTypeBridgeResponse navbar) return;
            Log.Info("======>kiva receive switch view bridge");
            callback?.Invoke(navbar);
        });
    }

    public void OpenGameImpactFeedback() => RequstNativeDataCommonBridge("game_impactFeedback", null, null, null);

    public void ShowAppBtnInHomePage(bool isShow) =>
        RequstNativeDataCommonBridge("game_home_square_setViewVisibility", new { visible = isShow }, null, null);

    public void GetHpSavedGenderBridge(Action<FilterSexBridge>? callback)
    {
        var request = NativeRequest.RequestData("game_hp_saved_gender", null, NativeRecordTypes.NameOf<FilterSexBridge>());
        NativeDataManager.Instance.SendDataToPlatform(request, reply =>
        {
            if (reply is FilterSexBridge gender) callback?.Invoke(gender);
        });
    }

    /// <summary>Tells the host that loading ended; the callback is never called.</summary>
    public void GameEndLoading(Action<object?>? callback) => RequstNativeDataCommonBridge("game_end_loading", null, null, null);

    public void GenderChanged(int gender, Action<object?>? callback) =>
        RequstNativeDataCommonBridge("game_global_genderHasChanged", new { gender }, null, callback);

    public void SendkeyLogToServer(string logReason, string logContent, string logEvt, Action<object?>? callback) =>
        RequstNativeDataCommonBridge("game_log_tavish",
            new { reason = logReason, content = logContent, scene = Scenes.Active.Name, logEvent = logEvt }, null, callback);

    /// <summary>The callback gets whatever record the reply carries: nothing unless the host names a known type.</summary>
    public void CheckMobileBindByThirdLogin(Action<object?>? callback) =>
        RequstNativeDataCommonBridge("game_checkMobileBind", null, null, callback);

    public void Share(string base64ImageData)
    {
        Log.Info("======>分享");
        var data = new { base64ImageData, shareTitle = "快来看我的精彩对战吧!", isSingleImage = true };
        RequstNativeDataCommonBridge("game_app_sharePick_show", data, null, _ => Log.Info("======>分享 执行成功"));
    }

    /// <summary>Status bar translucent over the content or hidden, then the navigation-bar style without a callback.</summary>
    public void ShowStatusBar(bool isShow, NavbarType type)
    {
        AndroidUIBarUtil.statusBarState = isShow ? AndroidUIBarUtil.States.TranslucentOverContent : AndroidUIBarUtil.States.Hidden;
        SetNavbarType(type, null);
    }

    public void HideAndroidBottomLine() => AndroidUIBarUtil.navigationBarState = AndroidUIBarUtil.States.Hidden;

    /// <summary>Turns the screen to landscape; both arguments are ignored and the host is told nothing.</summary>
    public void SetGameOrientation(string direct, Action<object?>? callback)
    {
        Log.Info("======>设置横屏");
        OrientationUtil.SetupLandscapeOrientation();
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
    }

    private static void ReleaseUnusedAssets()
    {
        GameEngine.Current.UnloadUnusedAssets();
        GC.Collect();
    }
}
