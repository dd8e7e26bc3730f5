/*
 * Turns each request from the module into an effect on the host and a reply. Handle looks the
 * action name up among the scripted handlers first, then in the table the constructor builds; a
 * name in neither gets the empty reply. A table handler reads its arguments from the request's
 * data, works through the session, the user store, the picture store, the relay or the screen, and
 * returns a record or the empty reply. DesktopActivity calls Handle on the host's callback thread,
 * so a slow handler holds up the requests queued behind it.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiva.Engine;
using Kiva.Host.Bridge;
using NativeBridge;
using NativeBridge.Logics;

namespace Kiva.Host.Actions;

/// <summary>The host's answer to every action the module sends, the six it never sends included.</summary>
public sealed class HostActions
{
    public const string HostScheme = "lumora";

    private readonly HostSession session;
    private readonly HostData data;
    private readonly HostUserStore user;
    private readonly PictureStore pictures;
    private readonly AppServerRelay relay;
    private readonly IHostScreenEvents screen;
    private readonly Func<(int Width, int Height)> screenSize;
    private readonly Dictionary<string, Func<HostRequest, HostReply>> table;
    /// <summary>
    /// Concurrent because AnswerWith may be called on another thread while Handle looks an action
    /// up; the table needs no such care, as nothing changes it after the constructor.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<HostRequest, HostReply>> scripted = new(StringComparer.Ordinal);
    /// <summary>
    /// Raised through Interlocked and read through Volatile, so a thread other than the one
    /// handling requests sees a current count.
    /// </summary>
    private int endLoadingCount;

    public HostActions(HostSession session, HostData data, HostUserStore user, PictureStore pictures, AppServerRelay relay,
        IHostScreenEvents screen, Func<(int Width, int Height)> screenSize)
    {
        this.session = session;
        this.data = data;
        this.user = user;
        this.pictures = pictures;
        this.relay = relay;
        this.screen = screen;
        this.screenSize = screenSize;
        // Names are compared ordinally, so a different letter case makes an unknown action. For
        // the view visibility action, a missing or non-boolean "visible" gives null from DataBool
        // and so shows the controls.
        table = new Dictionary<string, Func<HostRequest, HostReply>>(StringComparer.Ordinal)
        {
            ["game_getGameConfig"] = _ => SessionConfig(),
            ["game_app_login"] = _ => HostReply.Empty,
            ["game_app_uploadAvatarInfo"] = UploadAvatarInfo,
            ["image_uploadImage"] = UploadImage,
            ["network_mapi"] = r => new HostReply("Net.Http.HttpResult", relay.Forward(r.DataText("url"), r.DataText("method"), Params(r))),
            ["page_close"] = ClosePage,
            ["game_closeKivaView"] = ClosePage,
            ["game_native_open_scheme"] = OpenScheme,
            ["game_app_saveAvatarCompletion"] = SaveAvatarCompletion,
            ["game_switchKivaView"] = SwitchView,
            ["log_trackEvent"] = Track,
            ["ui_setNavbarType"] = SetNavbarType,
            ["game_impactFeedback"] = _ => Do(screen.Haptic),
            ["game_home_square_setViewVisibility"] = r => Do(() => screen.ControlsVisible(r.DataBool("visible") ?? true)),
            ["game_hp_saved_gender"] = _ => HostReply.Of(new FilterSexBridge { gender = user.GenderFilter }),
            ["game_end_loading"] = _ => Do(() =>
            {
                Interlocked.Increment(ref endLoadingCount);
                screen.LoadingEnded();
            }),
            ["game_global_genderHasChanged"] = GenderChanged,
            ["game_log_tavish"] = KeyLog,
            ["game_checkMobileBind"] = _ => HostReply.Empty,
            ["game_app_sharePick_show"] = Share,
            ["game_audioroom_enterRoom"] = NotInThisHost,
            ["game_audioroom_exitRoom"] = NotInThisHost,
            ["game_audioroom_exitGame"] = NotInThisHost,
            ["game_audioroom_enableMic"] = NotInThisHost,
            ["game_audioroom_enableMute"] = NotInThisHost,
            // The ids record exists, but the host does not hand its token out a second way.
            ["game_app_getIds"] = _ => HostReply.Of(new GameAppGetIdsBridgeRespone { uid = session.Uid }),
        };
    }

    public IReadOnlyCollection<string> KnownActions => table.Keys;

    /// <summary>Every action answered so far, in order.</summary>
    public ConcurrentQueue<string> Answered { get; } = new();

    /// <summary>How often the module said that loading ended.</summary>
    public int EndLoadingCount => Volatile.Read(ref endLoadingCount);

    /// <summary>Answers an action the scripted way from now on (a wrong record, or none: a handler that throws
    /// leaves the request unanswered), as a misbehaving host would.</summary>
    public void AnswerWith(string action, Func<HostRequest, HostReply> handler) => scripted[action] = handler;

    public HostReply Handle(HostRequest request)
    {
        Log.Info("Host: " + request.Action);
        HostReply reply;
        if (scripted.TryGetValue(request.Action, out var handler))
        {
            // Runs outside Guarded on purpose: an exception passes through Handle to the callback
            // thread, which logs it and goes on to the next request without sending a reply.
            reply = handler(request);
        }
        else if (table.TryGetValue(request.Action, out handler))
        {
            reply = Guarded(handler, request);
        }
        else
        {
            Log.Warning("Host: unknown action " + request.Action);
            reply = HostReply.Empty;
        }
        // Reached only once a reply exists, so a scripted handler that throws leaves no entry,
        // while a table handler whose exception became the error reply does.
        Answered.Enqueue(request.Action);
        return reply;
    }

    /// <summary>A request whose data the action cannot use is answered with the error reply, not left waiting.</summary>
    private static HostReply Guarded(Func<HostRequest, HostReply> handler, HostRequest request)
    {
        // Effects made before the exception are not undone. If saving the registration throws, for
        // example, UploadAvatarInfo never reaches its notice and the module gets the error reply.
        try
        {
            return handler(request);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Host: " + request.Action + " could not be carried out: " + e.Message);
            return HostReply.BadRequest;
        }
    }

    private HostReply SessionConfig()
    {
        // Asked again for each request, so the config carries the screen size of that moment.
        var (width, height) = screenSize();
        return HostReply.Of(session.ToConfig(width, height));
    }

    private static HostReply Do(Action action)
    {
        action();
        return HostReply.Empty;
    }

    /// <summary>
    /// Null when the data is no object or has no "params"; an explicit JSON null comes through as
    /// an element of kind Null instead. The element outlives the parsed document because
    /// HostRequest.Parse clones the data.
    /// </summary>
    private static JsonElement? Params(HostRequest r) =>
        r.Data.ValueKind == JsonValueKind.Object && r.Data.TryGetProperty("params", out var p) ? p : null;

    private HostReply UploadAvatarInfo(HostRequest r)
    {
        // Data that is no object is not stored, so a registration saved earlier stays as it was.
        if (r.Data.ValueKind == JsonValueKind.Object) user.SaveRegistration(r.Data);
        screen.Notice("已收到注册资料");
        return HostReply.Empty;
    }

    private HostReply UploadImage(HostRequest r)
    {
        // Store gives either an address or a reason, so a null address means refusal. Empty "data"
        // logs "no picture" and answers code -1 with an empty url; a failure to write the file is
        // an exception instead and ends in Guarded.
        var (url, error) = pictures.Store(r.DataText("data"));
        if (url is null)
        {
            Log.Warning("Host: picture refused: " + error);
            return HostReply.Of(new ImageUploadBridgeResponse { url = string.Empty, code = -1 });
        }
        return HostReply.Of(new ImageUploadBridgeResponse { url = url, code = 0 });
    }

    private HostReply Share(HostRequest r)
    {
        // The picture is stored as an upload is, but the module does not learn the outcome: the
        // reply is empty either way and the notice carries the result.
        var (url, error) = pictures.Store(r.DataText("base64ImageData"));
        screen.Notice(url is null ? "分享失败: " + error : "已分享: " + (r.DataText("shareTitle") ?? string.Empty));
        return HostReply.Empty;
    }

    private HostReply ClosePage(HostRequest r)
    {
        screen.PageClosed();
        return HostReply.Empty;
    }

    private HostReply OpenScheme(HostRequest r)
    {
        var url = r.DataText("url");
        if (url is not null && Uri.TryCreate(url, UriKind.Absolute, out var link) && link.Scheme == HostScheme)
        {
            Log.Info("Host: opens " + url);
            screen.OpenLink(url);
        }
        else
        {
            Log.Warning("Host: refused to open a link outside the " + HostScheme + ":// scheme");
            screen.Notice("已拒绝打开外部链接");
        }
        return HostReply.Empty;
    }

    private HostReply SaveAvatarCompletion(HostRequest r)
    {
        // A missing or non-boolean status counts as a failed save, and that false is stored as
        // well.
        var status = r.DataBool("status") ?? false;
        user.SaveAvatarCompletion(status);
        screen.Notice(status ? "形象已保存" : "形象保存失败");
        return HostReply.Empty;
    }

    private HostReply SwitchView(HostRequest r)
    {
        // A missing "ViewId", or one that is no 32-bit integer, becomes view 0, which is then both
        // opened and answered.
        var id = r.DataInt("ViewId") ?? 0;
        // A real host opens the asked view: besides the reply, the module gets the view push.
        screen.OpenView(id);
        return HostReply.Of(new SwitchViewBridgeResponse { ViewId = id });
    }

    private HostReply SetNavbarType(HostRequest r)
    {
        // The style applied is echoed in the reply, so a request without a usable type learns that
        // Night was chosen.
        var type = r.DataInt("type") ?? (int)NavbarType.Night;
        screen.NavbarStyle(type);
        return HostReply.Of(new NavbarTypeBridgeResponse { type = type });
    }

    private HostReply GenderChanged(HostRequest r)
    {
        // Tests for null, not for zero: gender 0 is a real value and is stored, whereas a missing
        // or non-integer gender leaves the saved filter alone.
        if (r.DataInt("gender") is { } gender) user.GenderFilter = gender;
        return HostReply.Empty;
    }

    private HostReply Track(HostRequest r)
    {
        // GetRawText throws on an Undefined element, which is what a request without "data" holds,
        // so the text "null" is parsed instead and the event is written as JSON null.
        var line = new JsonObject
        {
            ["time"] = DateTimeOffset.Now.ToString("O"),
            ["uid"] = session.Uid,
            ["event"] = JsonNode.Parse(r.Data.ValueKind == JsonValueKind.Undefined ? "null" : r.Data.GetRawText()),
        };
        HostData.AppendLine(data.TrackingFile, line.ToJsonString(BridgeJson.Options));
        return HostReply.Empty;
    }

    private HostReply KeyLog(HostRequest r)
    {
        // Fields the request lacks, or that are not text, are written as null, so an incomplete
        // entry is still kept.
        var line = new JsonObject
        {
            ["time"] = DateTimeOffset.Now.ToString("O"),
            ["uid"] = session.Uid,
            ["reason"] = r.DataText("reason"),
            ["content"] = WithoutToken(r.DataText("content")),
            ["scene"] = r.DataText("scene"),
            ["logEvent"] = r.DataText("logEvent"),
        };
        HostData.AppendLine(data.KeyLogFile, line.ToJsonString(BridgeJson.Options));
        return HostReply.Empty;
    }

    /// <summary>
    /// Masks each exact, case-sensitive occurrence of the session's access token before the text
    /// reaches the key log; null stays null.
    /// </summary>
    private string? WithoutToken(string? text) => text?.Replace(session.AccessToken, BridgeLogText.Mask, StringComparison.Ordinal);

    /// <summary>
    /// Gives the same empty reply as an unknown action, but logs it as information, since these
    /// names are expected.
    /// </summary>
    private static HostReply NotInThisHost(HostRequest r)
    {
        Log.Info("Host: " + r.Action + " has no audio room on the desktop");
        return HostReply.Empty;
    }
}
