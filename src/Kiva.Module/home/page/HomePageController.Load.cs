/*
 * Fetches what the square needs and hands over to ShowAvatarInfo. WaitServerData first waits for
 * the host's session config, then starts GetConfig and GetSquareData together and polls their two
 * flags. Errors and empty replies end in LoadServerDataFailed, which resets the load state and
 * tells the user. ShowLoadingAnim turns a pull into a new load, and the host can also ask for one
 * by pushing a gender filter. LoadAvatarDresses is a separate, smaller path that refreshes only
 * the own avatar's clothes.
 */
using System.Collections;
using System.Globalization;
using _Scripts.Logic;
using _Scripts.Logic.Config;
using _Scripts.Logic.UI;
using AvatarModule.Scripts.Model;
using NativeBridge;
using KeshULib;
using Kiva.Engine;
using NativeBridge.Logics;
using Net.Http;
using Observers.Interfaces;

namespace Logic.UI.HomePage;

/// <summary>Loading the square: tables and list in parallel, the failure path, and the host's two pushes.</summary>
public sealed partial class HomePageController
{
    public const string LoadFailedToast = "网络好像有点问题，下拉试试";
    public const string PullRefreshElement = "ElementId-7C9244H8";
    public const string GuideSpinnerElement = "ElementId-A3HHAHA8";
    /// <summary>
    /// Counts all calls, the first one included.
    /// </summary>
    public const int ConfigAttempts = 5;
    public const int AvatarReloadRetries = 3;

    /// <summary>How long the page waits for the host's session config before it gives the load up.</summary>
    public static float HostReplyTimeout => SwitchViewFromBridge.ConfigReplyTimeout;

    /// <summary>The load routine: single flight, waits for the session config, asks for both in one frame, builds once both arrived.</summary>
    public IEnumerator WaitServerData(RefreshAvatarData mode)
    {
        // A second load is turned away while a list request is pending. The flag is cleared by the
        // list's reply and by LoadServerDataFailed.
        if (_bIsSendingGetSquareData) yield break;
        _bIsSendingGetSquareData = true;
        // Unscaled time keeps the timeout in real seconds even when game time is slowed or
        // stopped.
        var asked = Time.UnscaledTime;
        while (!PlayerDataManager.Instance.IsGetGameConfigData())
        {
            // A host that never answers must not leave the page waiting for ever.
            if (Time.UnscaledTime - asked >= HostReplyTimeout)
            {
                Debugger.LogWarning("home page: no session config from the host, the load is given up");
                LoadServerDataFailed();
                yield break;
            }
            yield return null;
        }
        // The replies may come in either order. The wait below has no failure exit of its own;
        // LoadServerDataFailed calls StopLoadServerCor for that.
        GetConfig();
        GetSquareData(mode);
        while (!IsReceivedData()) yield return null;
        ShowAvatarInfo();
        CPManager.Instance.GameEndLoading(null);
    }

    public bool IsReceivedData() => _bGetConfigData && _bGetSquareData;

    /// <summary>
    /// Calls itself again on failure, without a pause. The counter goes from 0 to 4, so the fifth
    /// failed call gives the load up.
    /// </summary>
    public void GetConfig() => GlobalConfig.LoadHomePageConfig((ok, _) =>
    {
        if (!ok)
        {
            if (_getConfigRetryNums >= ConfigAttempts - 1)
            {
                LoadServerDataFailed();
                return;
            }
            _getConfigRetryNums++;
            GetConfig();
            return;
        }
        _bGetConfigData = true;
        // Read only now, since the heights come from the tables that have just loaded; until then
        // GetRandomYPos returns 0.
        _bulletTipsYPos = GlobalConstantConfig.GetBulletTipsYPos();
    });

    public void GetSquareData(RefreshAvatarData mode)
    {
        // Cleared before asking, so the result of an earlier load cannot end the wait in
        // WaitServerData.
        _bGetSquareData = false;
        // A Gender of -1 is sent as 2; other values go out unchanged.
        var gender = Gender == -1 ? 2 : Gender;
        List<Mapi.SquareRequstDataParas> tags =
        [
            new() { key = "gender", value = gender.ToString(CultureInfo.InvariantCulture) },
            new() { key = "update", value = ((int)mode).ToString(CultureInfo.InvariantCulture) },
        ];
        Mapi.GetSquareAvatarData(tags, list =>
        {
            _bIsSendingGetSquareData = false;
            // A successful reply with a null or empty list is treated as a failure.
            if (list is not { Count: > 0 })
            {
                LoadServerDataFailed();
                return;
            }
            // Only the first list sends the page view, so this test must come before the
            // assignment below.
            if (HpAvatarDatas is null) SendHpPvData(list);
            HpAvatarDatas = new HpAvatarData().SetAvatarData(list);
            Debugger.Log("当前的数据" + Describe(HpAvatarDatas.SelfFullAvatarData));
            _bGetSquareData = true;
        }, _ => LoadServerDataFailed());
    }

    /// <summary>
    /// Puts the counter and the in-flight flag back so that the next load starts with all its
    /// attempts. It also ends the host's loading state and hides the spinner, as a successful load
    /// does.
    /// </summary>
    public void LoadServerDataFailed()
    {
        _getConfigRetryNums = 0;
        _bIsSendingGetSquareData = false;
        CPManager.Instance.GameEndLoading(null);
        ShowLoadingAnim(false, false);
        if (TopmostUIManager.Instance.Alive()) TopmostUIManager.Instance!.CreateToast(LoadFailedToast);
        HomePageEntrance?.StopLoadServerCor();
    }

    /// <summary>The pull-down and the guide: tracking, a reload for a pull, then the spinner shown or hidden.</summary>
    public void ShowLoadingAnim(bool isShow, bool isGuide)
    {
        if (HomePageEntrance is not { } entrance) return;
        if (isGuide) CPManager.Instance.SendBIData(GuideSpinnerElement, SquarePageId, null);
        // Only a real pull loads: the guide shows the same spinner without a request, and a
        // spinner already showing does not start a second one. The test must come before the
        // spinner is switched below.
        if (isShow && !entrance.IsShowLoadingAnim && !isGuide)
        {
            CPManager.Instance.SendBIData(PullRefreshElement, SquarePageId, null);
            entrance.LoadServerData(RefreshAvatarData.Refresh);
            // Someone who has pulled once does not need the guide any more.
            SetRefreshGuide();
        }
        entrance.ShowLoadingAnim(isShow);
    }

    public void ShowLoadingTriggerImg(bool show)
    {
        // While the loading animation is showing, calls to show or hide the trigger image are
        // ignored.
        if (HomePageEntrance is { IsShowLoadingAnim: false } entrance) entrance.ShowLoadingTriggerImg(show);
    }

    /// <summary>
    /// True means that the guide is no longer needed. It keeps ShowFirstRefreshGuide from running
    /// and lets AdjustUICom stop following its avatar every frame; the preference stores the same
    /// fact.
    /// </summary>
    public void SetRefreshGuide()
    {
        IsShowRefreshGuide = true;
        Prefs.SetInt(HasRefreshAvatarInHomePage, 1);
    }

    public bool FilterSexBridgeCallback(INotification note)
    {
        if (note.Body is not FilterSexBridge push) return true;
        // Stored before the load is requested, because GetSquareData reads Gender when it builds
        // its request.
        Gender = push.gender;
        HomePageEntrance?.LoadServerData(RefreshAvatarData.Refresh);
        return true;
    }

    public bool LoadAvatarInfoBridgeCallback(INotification note)
    {
        if (note.Body is LoadAvatarInfoBridge) LoadAvatarDresses();
        return true;
    }

    /// <summary>Dresses the own avatar again from the saved description, up to three retries.</summary>
    public void LoadAvatarDresses()
    {
        if (HpAvatarDatas?.SelfFullAvatarData is not { } self) return;
        Mapi.GetAvatarInfo(reply =>
        {
            if (reply is not { success: true })
            {
                // The counter is compared before it is raised: 0, 1 and 2 lead to a retry and 3
                // stops, which makes four requests in all. It is then reset for the next push.
                if (_updateAvatarRetryNum++ < AvatarReloadRetries) LoadAvatarDresses();
                else _updateAvatarRetryNum = 0;
                return;
            }
            _updateAvatarRetryNum = 0;
            // Read into a separate object that replaces avatarInfo only after a successful
            // conversion, so an unreadable reply leaves the entry's description in place.
            var read = new CustomizeObject(self.avatarInfo ?? new CustomizeObject());
            if (!read.TryConvertFromJsonData(SavedSlots(ReplyPayload.Member(reply.result, "content")), out var error))
            {
                Debugger.LogWarning("home page: the saved avatar is not readable, " + error);
                return;
            }
            self.avatarInfo = read;
            // The square may have been rebuilt while the request was running; the clothes are put
            // on only if the avatar still belongs to this entry.
            if (SelfRole is { } own && EntryOf(own) == self) own.SetClothes(read);
        });
    }

    /// <summary>Page view with the other users' uids, in list order.</summary>
    public void SendHpPvData(IEnumerable<Mapi.SquareAvatarData> list)
    {
        // The list from the server can include the own user, who is filtered out here. Uids 12 and
        // 15 give "12:15".
        var self = PlayerDataManager.Instance.PlayerGameConfig?.uid;
        var others = string.Join(":", list.Where(e => e.uid != self).Select(e => e.uid));
        CPManager.Instance.SendPvData(SquarePageId, new Dictionary<string, string> { ["othersid"] = others });
    }

    /// <summary>
    /// Sends the page view again from the loaded list, and does nothing before the first one has
    /// arrived.
    /// </summary>
    public void RecordHpPvData()
    {
        if (HpAvatarDatas is { } data) SendHpPvData(data.OtherFullAvatarData);
    }

    private static string Describe(Mapi.SquareAvatarData? entry) => BridgeJson.Serialize(entry);

    /// <summary>The saved description, a JSON object or JSON text of one, as texts by key (null members left out).</summary>
    private static Dictionary<string, string>? SavedSlots(System.Text.Json.JsonElement? content)
    {
        if (content is not { } value) return null;
        // Both forms lead to the same text: a JSON string is unwrapped, an object is taken as
        // written. From {"a":"1","b":null} only a is kept.
        var text = value.ValueKind == System.Text.Json.JsonValueKind.String ? value.GetString() : value.GetRawText();
        var map = text is null ? null : BridgeJson.Deserialize<Dictionary<string, string?>>(text);
        return map?.Where(p => p.Value is not null).ToDictionary(p => p.Key, p => p.Value!);
    }
}
