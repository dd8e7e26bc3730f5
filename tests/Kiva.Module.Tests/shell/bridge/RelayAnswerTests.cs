/*
 * Checks that a call relayed through the host gets one answer, whether the host replies well,
 * badly, late or not at all. HeldHost stands in as the current activity and keeps each request's
 * id and callback. The test takes the request from it, builds a reply text with Answer and hands
 * it back from another thread. It then steps the module past the reply time-out and sends a second
 * reply, which must not reach the caller.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using _Scripts.Logic;
using Kiva.Module.Tests.Support;
using NativeBridge;
using NativeBridge.Platforms;
using Net.Http;

namespace Kiva.Module.Tests.shell.bridge;

/// <summary>Whatever the host does with an app-server call, its caller hears exactly once.</summary>
public sealed class RelayAnswerTests
{
    /// <summary>A host that keeps each request's callback proxy, so the test answers it with any text, or never.</summary>
    private sealed class HeldHost : IKivaHostActivity
    {
        public ConcurrentQueue<(string Id, IntergrationInterface Callback)> Requests { get; } = new();

        public void dispatchKivaEvent(string json, IntergrationInterface callback)
        {
            // The parsed document is disposed on return, so the id is copied out as a string and
            // not kept as a JsonElement.
            using var request = JsonDocument.Parse(json);
            Requests.Enqueue((request.RootElement.GetProperty("gameEventId").GetString()!, callback));
        }
    }

    /// <summary>
    /// The join means that the callback has returned before the test steps the module again.
    /// </summary>
    private static void FromHostThread(Action answer)
    {
        var thread = new Thread(() => answer());
        thread.Start();
        thread.Join();
    }

    private static string Reply(string id, string? gameEvent, object? gameData) =>
        BridgeJson.Serialize(new { gameEvent, gameEventId = id, gameData });

    /// <summary>
    /// The success flags in the data contradict the codes: 8000 comes with false and is expected as
    /// true, 8001 comes with true and is expected as false. The caller's result therefore has to
    /// follow the code.
    /// </summary>
    private static string? Answer(string kind, string id, string resultType) => kind switch
    {
        "success" => Reply(id, resultType, new { code = "8000", msg = "ok", success = false }),
        "failure" => Reply(id, resultType, new { code = "8001", msg = "busy", success = true }),
        "bridge error" => Reply(id, null, new { code = -1, msg = "bad request" }),
        "another record" => Reply(id, "NativeBridge.Logics.FilterSexBridge", new { gender = 1 }),
        "no record" => Reply(id, null, null),
        "unreadable" => "{\"gameEvent\": ",
        "none" => null,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Seven kinds for each of two relays make 14 cases. Beyond the first two kinds, the caller
    /// gets HttpResult.FailureCode, even when the host stays silent.
    /// </summary>
    public static TheoryData<string, string, string, bool> Cases()
    {
        var cases = new TheoryData<string, string, string, bool>();
        foreach (var relay in new[] { "MapiPostGame", "MapiPost" })
        {
            cases.Add(relay, "success", "8000", true);
            cases.Add(relay, "failure", "8001", false);
            foreach (var kind in new[] { "bridge error", "another record", "no record", "unreadable", "none" })
                cases.Add(relay, kind, HttpResult.FailureCode, false);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryCallIsAnsweredExactlyOnce(string relay, string kind, string code, bool success)
    {
        using var m = new HostedModule();
        var before = HostPlayer.CurrentActivity;
        var host = new HeldHost();
        HostPlayer.CurrentActivity = host;
        // Follows each change of the activity, here and in the finally block, so that the data
        // manager does not go on with the platform of the previous host.
        NativeDataManager.Instance.ForgetPlatform();
        try
        {
            var replies = new List<HttpResult>();
            // The two relays expect different record names in gameEvent, so the reply must name
            // the one that belongs to the call.
            var resultType = relay == "MapiPost" ? NativeRecordTypes.NameOf<MapiReturnData>() : NativeRecordTypes.NameOf<HttpResult>();
            if (relay == "MapiPost") CPManager.Instance.MapiPost("/kesh-plat/info/a3d/getInfo", new Dictionary<string, object?>(), typeof(object), replies.Add);
            else CPManager.Instance.MapiPostGame("/kesh-plat/info/a3d/getInfo", null, replies.Add, false);
            Assert.True(host.Requests.TryDequeue(out var request));

            if (Answer(kind, request.Id, resultType) is { } text) FromHostThread(() => request.Callback.NativeCallback(text));
            m.Step(2);
            Assert.Equal(kind == "none" ? 0 : 1, replies.Count);
            // Past the reply time-out, and then a late second reply: neither answers the caller again.
            m.Step((int)(CPManager.RelayReplyTimeout * 30) + 2);
            FromHostThread(() => request.Callback.NativeCallback(Answer("success", request.Id, resultType)!));
            m.Step(2);

            // For "none" this one reply is the failure from the time-out, although a well-formed
            // 8000 reply with the same id has arrived since.
            var reply = Assert.Single(replies);
            Assert.Equal((code, success), (reply.code, reply.success));
        }
        finally
        {
            HostPlayer.CurrentActivity = before;
            NativeDataManager.Instance.ForgetPlatform();
        }
    }
}
