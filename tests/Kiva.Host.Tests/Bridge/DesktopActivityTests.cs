/*
 * Checks how the host answers request text coming over the bridge, mainly malformed text. Each row
 * of a table is sent through dispatchKivaEvent on a fresh HostedModule, and a recording callback
 * keeps the replies. The test waits for the replies before it parses the single one and compares
 * its id and error mark. A second test calls HostRequest.Parse directly to pin the length limit.
 */
using System.Text.Json;
using Kiva.Engine;
using Kiva.Host.Bridge;
using NativeBridge;
using NativeBridge.Platforms;

namespace Kiva.Host.Tests.Bridge;

public class DesktopActivityTests
{
    /// <summary>
    /// 200 nested arrays are balanced and well formed, but deeper than the 64 levels
    /// System.Text.Json reads by default. Its row still expects id-4 back, so the id must be found
    /// although the data is refused.
    /// </summary>
    private static readonly string Deep = new string('[', 200) + new string(']', 200);

    // Hostile request texts, the id their answer must carry, and whether the host calls it a bad request.
    public static TheoryData<string, string, bool> HostileRequests => new()
    {
        { "not json at all", "", true },
        { "[1, 2]", "", true },
        { "null", "", true },
        { "", "", true },
        { "{\"action\":\"game_end_loading\",\"data\":null,\"gameEventId\":\"id-1\",\"gameEventId\":\"id-2\"}", "id-1", true },
        { "{\"action\":\"game_end_loading\ud800\",\"data\":null,\"gameEventId\":\"id-3\"}", "id-3", true },
        { "{\"action\":\"game_end_loading\",\"data\":" + Deep + ",\"gameEventId\":\"id-4\"}", "id-4", true },
        { "{\"action\":\"game_end_loading\",\"data\":{\"a\":1,\"a\":2},\"gameEventId\":\"id-5\"}", "id-5", true },
        { "{\"action\":\"game_end_loading\",\"data\":null,\"gameEventId\":\"id-6\"", "id-6", true },
        // Readable requests whose data the action cannot use: answered with the error too.
        { "{\"action\":\"log_trackEvent\",\"data\":{\"page\":\"\\ud800\"},\"gameEventId\":\"id-7\"}", "id-7", true },
        // Wrong types and a lone escaped surrogate where text is expected read as absent.
        { "{\"action\":\"game_global_genderHasChanged\",\"data\":{\"gender\":\"many\"},\"gameEventId\":\"id-8\"}", "id-8", false },
        { "{\"action\":\"\\udc00\",\"data\":[],\"gameEventId\":\"id-9\"}", "id-9", false },
        { "{\"action\":7,\"data\":\"x\",\"gameEventId\":\"id-10\",\"gameEvent\":{}}", "id-10", false },
    };

    [Theory]
    // Run from the table itself: a lone surrogate would not survive the test runner's copy of the case.
    [MemberData(nameof(HostileRequests), DisableDiscoveryEnumeration = true)]
    public void EveryRequestTextIsAnsweredUnderTheIdItShows(string text, string id, bool badRequest)
    {
        using var m = new HostedModule();
        var callback = new RecordingCallback();

        HostPlayer.CurrentActivity!.dispatchKivaEvent(text, callback);

        // Texts can be read only once the replies are in; without this wait the list could still
        // be empty.
        Assert.True(m.Host.WaitForReplies());
        // Assert.Single also rules out a second reply to the same request.
        using var reply = JsonDocument.Parse(Assert.Single(callback.Texts));
        Assert.Equal(id, reply.RootElement.GetProperty("gameEventId").GetString());
        Assert.Equal(JsonValueKind.Null, reply.RootElement.GetProperty("gameEvent").ValueKind);
        // The kind is tested first because GetProperty throws on anything but an object. A row
        // with false passes when gameData is no object or carries another msg.
        Assert.Equal(badRequest, reply.RootElement.GetProperty("gameData") is { ValueKind: JsonValueKind.Object } data
                                 && data.GetProperty("msg").GetString() == "bad request");
        Assert.Empty(m.Logs.Messages(LogLevel.Exception));
        Assert.DoesNotContain("Host: a request failed", m.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void ARequestLongerThanTheBridgeReadsIsNoRequest()
    {
        // Spaces before {} are legal JSON, so only the length can make this null. The next text,
        // over 4,000,000 characters, must still fit.
        Assert.Null(HostRequest.Parse(new string(' ', BridgeJson.MaxTextLength) + "{}"));
        Assert.NotNull(HostRequest.Parse("{\"action\":\"x\",\"data\":{\"data\":\"" + new string('A', 4_000_000) + "\"}}"));
    }

    private sealed class RecordingCallback : IntergrationInterface
    {
        public List<string> Texts { get; } = [];

        public void NativeCallback(string text)
        {
            // The lock keeps the list whole if replies arrive from more than one thread.
            lock (Texts) Texts.Add(text);
        }

        public void NativeCallback(int code)
        {
        }
    }
}
