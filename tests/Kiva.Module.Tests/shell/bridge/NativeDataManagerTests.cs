/*
 * Checks how messages from the host find their way into the module. A request stores its callback
 * under an id; a reply with that id uses the callback up, and a time-out ends the wait with null.
 * Pushes, and replies that no callback waits for, are published on the hub under the short name of
 * their record. Replies from the host's thread are held until the module steps, so the tests
 * control when callbacks run. Malformed text, oversized text and unknown record types must be
 * turned away without an exception, and the session's secrets must stay out of the log.
 */
using System.Text.Json;
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using NativeBridge;
using NativeBridge.Logics;
using Observers;
using Observers.Interfaces;

namespace Kiva.Module.Tests.shell.bridge;

public class NativeDataManagerTests
{
    [Fact]
    public void AReplyFromTheHostThreadReachesItsCallbackOnTheNextPumpStep()
    {
        using var m = new HostedModule();
        FilterSexBridge? reply = null;
        CPManager.Instance.GetHpSavedGenderBridge(r => reply = r);

        Assert.True(m.Host.WaitForReplies());
        // The reply has arrived on the host's thread but has not been handed over, so the callback
        // still counts as waiting. One step delivers it and empties the table.
        Assert.Null(reply);
        Assert.Equal(1, NativeDataManager.WaitingCallbackCount);

        m.Step();
        Assert.Equal(2, reply?.gender);
        Assert.Equal(0, NativeDataManager.WaitingCallbackCount);
    }

    [Fact]
    public void AnUploadTheHostNeverAnswersIsAnsweredWithNothingAfterTheReplyTimeOutAndALateReplyFindsNoCaller()
    {
        using var m = new HostedModule();
        var gate = new ManualResetEventSlim();
        m.Host.Actions.AnswerWith("image_uploadImage", _ =>
        {
            // Keeps the host's answer back until the test opens the gate. The limit of 60 seconds
            // frees the host's thread if the test fails before that.
            gate.Wait(TimeSpan.FromSeconds(60));
            return Kiva.Host.Bridge.HostReply.Of(new ImageUploadBridgeResponse { url = "http://127.0.0.1/late.png" });
        });
        var replies = new List<object?>();
        CPManager.Instance.AppUploadImage("AAAA", replies.Add);
        // Reckons 30 steps to one unit of the time-out and stops two short. With a time-out of 10
        // that would be 298 steps without an answer, then 302 with one.
        m.Step((int)(CPManager.UploadReplyTimeout * 30) - 2);
        Assert.Empty(replies);
        m.Step(4);
        // The caller is told about the time-out by a single null, and its callback is removed, so
        // nothing is left waiting.
        Assert.Equal([null], replies);
        Assert.Equal(0, NativeDataManager.WaitingCallbackCount);
        Assert.Contains(m.Logs.Messages(LogLevel.Warning), w => w.StartsWith("No reply to image_uploadImage in time", StringComparison.Ordinal));

        // Now the real reply comes in. Its callback is gone, so the list must still hold just the
        // null.
        gate.Set();
        m.Settle();
        Assert.Single(replies);
    }

    /// <summary>
    /// Pairs a host push with the name its observers must register for. The names are those of the
    /// record types, so the spelling ShakeBridgeRespone has to stay in step with the type.
    /// </summary>
    public static TheoryData<string, Action<Kiva.Host.Bridge.HostPushes>> Pushes => new()
    {
        { "SwitchViewBridgeResponse", p => p.SwitchView(6) },
        { "FilterSexBridge", p => p.GenderFilter(1) },
        { "ClearRegisterDataBridgeResponse", p => p.ClearRegistration() },
        { "LoadAvatarInfoBridge", p => p.ReloadAvatars() },
        { "ShakeBridgeRespone", p => p.Shake() },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void APushIsPublishedAtOnceUnderItsRecordsShortName(string name, Action<Kiva.Host.Bridge.HostPushes> push)
    {
        using var m = new HostedModule();
        var seen = new List<INotification>();
        Facade.Instance!.RegisterObserver(name, n =>
        {
            seen.Add(n);
            return true;
        });

        // No step follows before the assert: a push made on this thread must reach its observers
        // before the call returns.
        push(m.Host.Pushes);

        var note = Assert.Single(seen);
        // The name to observe and the type of the body must agree, since observers cast the body
        // by that name.
        Assert.Equal(name, note.Body!.GetType().Name);
    }

    [Fact]
    public void APushCarriesItsRecordsFields()
    {
        using var m = new HostedModule();
        SwitchViewBridgeResponse? seen = null;
        Facade.Instance!.RegisterObserver("SwitchViewBridgeResponse", n =>
        {
            seen = n.Body as SwitchViewBridgeResponse;
            return true;
        });
        m.Host.Pushes.SwitchView(6);
        Assert.Equal(6, seen?.ViewId);
    }

    [Fact]
    public void AReplyThatNoCallbackWaitsForIsPublishedOnTheHub()
    {
        using var m = new HostedModule();
        var published = new List<FilterSexBridge>();
        Facade.Instance!.RegisterObserver("FilterSexBridge", n =>
        {
            published.Add((FilterSexBridge)n.Body!);
            return true;
        });
        var answered = 0;
        // Two requests under one id: the first reply goes to the stored callback, the second has none left.
        var request = NativeRequest.RequestData("game_hp_saved_gender", null, NativeRecordTypes.NameOf<FilterSexBridge>());
        // The second send finds the id taken, logs a warning and does not keep its callback, so
        // the 100 is never added. Both requests are still answered: the first reply raises
        // answered to 1, and the second goes to the hub with gender 2.
        NativeDataManager.Instance.SendDataToPlatform(request, _ => answered++);
        NativeDataManager.Instance.SendDataToPlatform(request, _ => answered += 100);

        m.Settle();

        Assert.Equal(1, answered);
        Assert.Equal(2, Assert.Single(published).gender);
        Assert.Equal(1, m.Logged(LogLevel.Warning, "Request Native data has include gameEventID, please check it"));
    }

    [Fact]
    public void AViewRequestIsAnsweredAndThenPushedLikeAHostOpeningTheView()
    {
        using var m = new HostedModule();
        var pushed = new List<int>();
        Facade.Instance!.RegisterObserver("SwitchViewBridgeResponse", n =>
        {
            pushed.Add(((SwitchViewBridgeResponse)n.Body!).ViewId);
            return true;
        });
        SwitchViewBridgeResponse? reply = null;
        // The host both replies and pushes. The reply goes to this callback and the push to the
        // observer, so 51 arrives once on each way.
        CPManager.Instance.SwitchViewReq(_Scripts.Logic.UI.ViewId.AvatarAnimation, r => reply = r);

        m.Settle();

        Assert.Equal(51, reply?.ViewId);
        Assert.Equal([51], pushed);
    }

    /// <summary>
    /// The opening of an envelope that names a real record. A case built on it can be refused only
    /// for what follows, not for an unknown type.
    /// </summary>
    private const string Filter = "{\"gameEvent\": \"NativeBridge.Logics.FilterSexBridge\", ";

    /// <summary>
    /// Texts that must be refused whole. Some are barely wrong: gender next to GENDER counts as the
    /// same member twice, 1e400 is beyond the range of the number, and a broken surrogate spoils
    /// the message even in the member x, which the record does not use.
    /// </summary>
    public static TheoryData<string> MalformedMessages => new()
    {
        "null",
        "not json at all",
        "[1, 2]",
        "{\"gameEvent\": ",
        Filter + "\"gameData\": {\"gender\": \"many\"}}",
        // Invalid UTF-16: a raw lone surrogate, escaped lone surrogates, a pair in the wrong order.
        Filter + "\"gameData\": {\"gender\": 1}, \"x\": \"\ud800\"}",
        Filter + "\"gameEventId\": \"\\ud800\", \"gameData\": {\"gender\": 1}}",
        Filter + "\"gameEventId\": \"\\udc00\\ud800\", \"gameData\": {\"gender\": 1}}",
        "{\"gameEvent\": \"NativeBridge.Logics.ImageUploadBridgeResponse\", \"gameData\": {\"url\": \"\\ud83d\"}}",
        // Members twice, in the envelope and in the record.
        Filter + "\"gameEvent\": \"NativeBridge.Logics.ShakeBridgeRespone\", \"gameData\": {\"gender\": 1}}",
        Filter + "\"gameData\": {\"gender\": 1, \"gender\": 0}}",
        Filter + "\"gameData\": {\"gender\": 1, \"GENDER\": 0}}",
        // Deep nesting, inside the record and as the whole text.
        Filter + "\"gameData\": {\"gender\": 1, \"x\": " + new string('[', 100) + new string(']', 100) + "}}",
        new string('[', 5000) + new string(']', 5000),
        // Wrong types.
        Filter + "\"gameData\": {\"gender\": [1]}}",
        Filter + "\"gameData\": {\"gender\": 1e400}}",
        Filter + "\"gameData\": {\"gender\": {\"a\": 1}}}",
        Filter + "\"gameData\": \"text\"}",
        Filter + "\"gameData\": [1]}",
    };

    [Theory]
    // Run from the table itself: a lone surrogate would not survive the test runner's copy of the case.
    [MemberData(nameof(MalformedMessages), DisableDiscoveryEnumeration = true)]
    public void AMalformedMessageIsLoggedAndDroppedWhereItArrives(string text)
    {
        using var m = new HostedModule();
        var published = 0;
        // Counts the call and returns true in one expression, as the count is above 0 after the
        // increment.
        Facade.Instance!.RegisterObserver("FilterSexBridge", _ => ++published > 0);

        // Delivers the text twice, first from a foreign thread and then through the engine's
        // message to the bridge object, because the two ways in must refuse it alike. An exception
        // escaping on the foreign thread would end the whole test process.
        var offThread = new Thread(() => NativeDataManager.ParseNativeData(text));
        offThread.Start();
        offThread.Join();
        m.Step();
        m.Engine.SendMessageToObject(NativeBridge.NativeBridge.ObjectName, "ReceiveDataFromPlatform", text);

        // One error for each of the two deliveries.
        Assert.Equal(2, m.Logged(LogLevel.Error, NativeDataManager.FormatError));
        Assert.Equal(0, published);
        Assert.Empty(m.Logs.Messages(LogLevel.Exception));
    }

    [Fact]
    public void AHugeTextIsDroppedWithoutBeingReadOrLogged()
    {
        using var m = new HostedModule();
        // Well-formed apart from its size: the filler alone has MaxTextLength characters, so the
        // envelope around it takes the text over the limit.
        var huge = Filter + "\"gameData\": {\"gender\": 1}, \"x\": \"" + new string('a', BridgeJson.MaxTextLength) + "\"}";

        NativeDataManager.ParseNativeData(huge);

        Assert.Equal(1, m.Logged(LogLevel.Error, NativeDataManager.FormatError));
        // An info line with the text in it would be far longer than 1000 characters, so this shows
        // that the message was not copied to the log.
        Assert.All(m.Logs.Messages(LogLevel.Info), line => Assert.True(line.Length < 1000));
        Assert.Empty(m.Logs.Messages(LogLevel.Exception));
    }

    /// <summary>
    /// The names belong to real types of the framework, the engine and the bridge. A type name in a
    /// reply must not be enough to have such an object created.
    /// </summary>
    [Theory]
    [InlineData("System.IO.FileInfo")]
    [InlineData("Kiva.Engine.GameObject")]
    [InlineData("NativeBridge.NativeDataManager")]
    public void AReplyTypeOutsideTheKnownRecordsGivesNoRecord(string typeName)
    {
        using var m = new HostedModule();
        var calls = new List<object?>();
        CPManager.Instance.CheckMobileBindByThirdLogin(r => calls.Add(r));
        var id = m.LastRequest("game_checkMobileBind").GetProperty("gameEventId").GetString();
        // A GameObject made from the reply would show up as one more root in the active scene.
        var objects = m.Engine.Scenes.Active.RootCount;

        // Delivered on the main thread ahead of the host's own answer to the same request.
        NativeDataManager.ParseNativeData(BridgeJson.Serialize(new { gameEvent = typeName, gameEventId = id, gameData = new { Name = "made" } }));

        // The caller is not left waiting: it gets null in place of the refused record, and its
        // callback is used up.
        Assert.Equal([null], calls);
        Assert.Equal(objects, m.Engine.Scenes.Active.RootCount);
        m.Settle();
        // The host's own answer has arrived by now, and it must not call the same callback a
        // second time.
        Assert.Single(calls);
    }

    [Fact]
    public void TheEndOfLoadingRequestHasExactlyTheFourEnvelopeMembers()
    {
        using var m = new HostedModule();
        // The callback throws, so if it were run the exception log checked at the end would not
        // stay empty.
        CPManager.Instance.GameEndLoading(_ => throw new InvalidOperationException("never called"));
        var request = m.LastRequest("game_end_loading");

        // Fixes the names, their number and their order. Members without a value are still written
        // as null, as the next two asserts show, and not left out.
        Assert.Equal(["action", "data", "gameEventId", "gameEvent"], request.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Null, request.GetProperty("data").ValueKind);
        Assert.Equal(JsonValueKind.Null, request.GetProperty("gameEvent").ValueKind);
        // The id is a GUID in lower-case hex with hyphens.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", request.GetProperty("gameEventId").GetString());
        m.Settle();
        Assert.Empty(m.Logs.Messages(LogLevel.Exception));
    }

    [Fact]
    public void TheSessionConfigAndTheTokenNeverReachTheLog()
    {
        using var m = new HostedModule();
        GameConfigBridgeResponse? config = null;
        CPManager.Instance.GetGameConfigFromApp(c => config = c);
        m.Settle();

        // Proves that the token really passed through the bridge; otherwise its absence from the
        // log would show nothing.
        Assert.Equal(m.Host.Session.AccessToken, config?.accessToken);
        // Joins the entries of every level, so a leak in an error or a warning is caught as well.
        var everything = string.Join("\n", m.Logs.Entries.Select(e => e.Message));
        Assert.DoesNotContain(m.Host.Session.AccessToken, everything);
        Assert.DoesNotContain(m.Host.Session.DeviceId, everything);
        // The replacement text must be there, which shows that the config's message was logged
        // with its content withheld and not just skipped.
        Assert.Contains(BridgeLogText.WithheldConfig, everything);
    }
}
