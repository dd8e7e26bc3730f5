using System.Text.Json.Nodes;
using Kiva.Host.Bridge;
using NativeBridge;
using NativeBridge.Logics;
using Net.Http;

namespace Kiva.Bench.BridgeFuzz;

/// <summary>What one side's run saw: how many texts, how many still read as messages, and every exception that
/// came out of a parser (none is the point).</summary>
public sealed record FuzzResult(long Inputs, long Read, long Records, IReadOnlyList<string> Escapes);

/// <summary>
/// Feeds mutated texts to both ends of the host bridge and records any exception that escapes them: the module's
/// reading of replies and pushes (log text, envelope, record) and the host's reading of requests (envelope, data
/// members, the id of its error reply). Every answer the host would give must read back in the module.
/// </summary>
public static class BridgeFuzzer
{
    private const string LogPrefix = ">>>>>>>ParseNativeData>>>>>: ";
    private const int MaxEscapesKept = 20;

    /// <summary>Sound replies and pushes, as the host writes them.</summary>
    public static IReadOnlyList<string> HostTexts { get; } =
    [
        HostReply.Of(new SwitchViewBridgeResponse { ViewId = 50 }).ToJson("0f8fad5b-d9cb-469f-a165-70867728950e"),
        HostReply.Of(new FilterSexBridge { gender = 1 }).ToJson("0f8fad5b-d9cb-469f-a165-70867728950e"),
        HostReply.Of(new ImageUploadBridgeResponse { url = "http://127.0.0.1:1/u/1.png", code = 0 }).ToJson("id-1"),
        HostReply.Of(new NavbarTypeBridgeResponse { type = 2 }).ToJson("id-2"),
        HostReply.Of(new ShakeBridgeRespone()).ToJson("id-3"),
        HostReply.Of(new GameAppGetIdsBridgeRespone { uid = "10001", accessToken = "secret" }).ToJson("id-4"),
        HostReply.Of(new GameConfigBridgeResponse
        {
            gameBridgeVersion = 1, uid = "10001", accessToken = "secret", wqlenv = "test", screenWidth = 1080,
            customConfig = new() { ["source"] = "home" },
        }).ToJson("id-5"),
        new HostReply(NativeRecordTypes.NameOf<HttpResult>(), new JsonObject
        {
            ["code"] = "8000", ["msg"] = "成功", ["success"] = true,
            ["result"] = new JsonObject { ["list"] = new JsonArray(1, "二", new JsonObject { ["uid"] = 3 }) },
        }).ToJson("id-6"),
        HostReply.Empty.ToJson("id-7"),
        HostReply.BadRequest.ToJson("id-8"),
    ];

    /// <summary>Sound requests, as the module writes them.</summary>
    public static IReadOnlyList<string> ModuleTexts { get; } =
    [
        BridgeJson.Serialize(NativeRequest.RequestData("game_end_loading", null, null)),
        BridgeJson.Serialize(NativeRequest.RequestData("game_getGameConfig", null, NativeRecordTypes.NameOf<GameConfigBridgeResponse>())),
        BridgeJson.Serialize(NativeRequest.RequestData("game_switchKivaView", new { ViewId = 6 }, NativeRecordTypes.NameOf<SwitchViewBridgeResponse>())),
        BridgeJson.Serialize(NativeRequest.RequestData("network_mapi",
            new { url = "http://gateway.test/api/30003", method = "POST", @params = new { toUid = 2, content = "你好 \"x\"" } },
            NativeRecordTypes.NameOf<HttpResult>())),
        BridgeJson.Serialize(NativeRequest.RequestData("game_home_square_setViewVisibility", new { visible = true }, null)),
        BridgeJson.Serialize(NativeRequest.RequestData("log_trackEvent", new GameEventBridgeData(new Dictionary<string, string?>
        {
            ["page"] = "home", ["source"] = "s",
        }), null)),
        BridgeJson.Serialize(NativeRequest.RequestData("image_uploadImage", new { data = "iVBORw0KGgo=" }, NativeRecordTypes.NameOf<ImageUploadBridgeResponse>())),
    ];

    /// <summary>The module's end: reply and push texts, read as the bridge reads them where they arrive.</summary>
    public static FuzzResult FuzzModule(int seed, long count, int hugeLength = 1 << 16) =>
        Run(new BridgeMutator(HostTexts, seed, hugeLength), count, text =>
        {
            if (NativeDataManager.Read(LogPrefix, text) is not { } message) return (false, false);
            return (true, NativeDataManager.ConvertRecord(message) is not null);
        });

    /// <summary>The host's end: request texts, read as the host reads them, and its answer read back by the module.</summary>
    public static FuzzResult FuzzHost(int seed, long count, int hugeLength = 1 << 16) =>
        Run(new BridgeMutator(ModuleTexts, seed, hugeLength), count, text =>
        {
            var request = HostRequest.Parse(text);
            string answer;
            if (request is null)
            {
                answer = HostReply.BadRequest.ToJson(HostRequest.IdIn(text));
            }
            else
            {
                _ = (request.DataText("url"), request.DataText("data"), request.DataInt("ViewId"), request.DataBool("visible"));
                answer = HostReply.Empty.ToJson(request.GameEventId);
            }
            if (NativeDataManager.Read(LogPrefix, answer) is null)
                throw new InvalidOperationException("the host's answer does not read back: " + answer);
            return (request is not null, false);
        });

    private static FuzzResult Run(BridgeMutator mutator, long count, Func<string, (bool Read, bool Record)> target)
    {
        long read = 0, records = 0;
        var escapes = new List<string>();
        var escaped = 0L;
        for (var i = 0L; i < count; i++)
        {
            var text = mutator.Next();
            try
            {
                var (isRead, isRecord) = target(text);
                if (isRead) read++;
                if (isRecord) records++;
            }
            catch (Exception e)
            {
                if (++escaped <= MaxEscapesKept)
                    escapes.Add($"{e.GetType().Name}: {e.Message} <- {(text.Length > 200 ? text[..200] + "…" : text)}");
            }
        }
        return new FuzzResult(count, read, records, escapes);
    }
}
