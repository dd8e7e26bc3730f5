using System.Text.Json;
using Infrastructure;
using Kiva.Engine;
using NativeBridge.Platforms;
using Network;
using Observers;

namespace NativeBridge;

/// <summary>
/// Both directions of the host bridge. Requests leave on the main thread with their callback stored under the
/// request id; replies and pushes are parsed on the thread they arrive on, handed to the main-thread queue, and
/// there given to the waiting callback or published on the hub under the short name of their record type.
/// </summary>
public sealed class NativeDataManager : SingletonPersistent<NativeDataManager>
{
    public const string FormatError = "Native data format is error";

    private const string ParseLogPrefix = ">>>>>>>ParseNativeData>>>>>: ";

    // One table for the whole process: written when a request leaves, read and emptied by the dispatch, both on the main thread.
    private static readonly Dictionary<string, Action<object?>> _eventIdCallbackDic = new(StringComparer.Ordinal);

    // The requests sent with a reply time-out: when each gives up, and its action for the log. Main thread only.
    private static readonly Dictionary<string, (float Deadline, string Action)> _deadlines = new(StringComparer.Ordinal);

    private INativeHelper? _currPlatform;

    public INativeHelper CurrPlatform => _currPlatform ??= new AndroidHelper();

    /// <summary>Requests whose reply has not been dispatched yet.</summary>
    public static int WaitingCallbackCount => _eventIdCallbackDic.Count;

    public void SendDataToPlatform(NativeRequest request, Action<object?>? callback) => SendDataToPlatform(request, callback, null);

    /// <summary>
    /// Sends a request; with <paramref name="replyTimeout"/> (seconds) a callback still waiting after that long is
    /// answered with nothing and forgotten, so a host that never replies cannot leave its caller waiting forever.
    /// </summary>
    public void SendDataToPlatform(NativeRequest request, Action<object?>? callback, float? replyTimeout)
    {
        if (!string.IsNullOrEmpty(request.gameEventId))
        {
            if (_eventIdCallbackDic.ContainsKey(request.gameEventId))
                Log.Warning("Request Native data has include gameEventID, please check it");
            else if (callback is not null)
            {
                _eventIdCallbackDic[request.gameEventId] = callback;
                if (replyTimeout is { } seconds) _deadlines[request.gameEventId] = (Time.RealtimeSinceStartup + seconds, request.action);
            }
        }
        // Standard escaping keeps quotes and backslashes in user text inside their strings.
        var text = BridgeJson.Serialize(request);
        Log.Info(">>>>>>>SendDataToPlatform>>>>>: " + BridgeLogText.ForLog(text));
        var requestId = request.gameEventId;
        CurrPlatform.SendDataToPlatform(text, reply => ParseReply(reply, requestId));
    }

    /// <summary>Entry for a reply or push text, on any thread. A malformed text is logged and dropped here.</summary>
    public static void ParseNativeData(string json)
    {
        if (Read(ParseLogPrefix, json) is { } message) PostToMainThread(message);
    }

    /// <summary>Entry for the reply to one request, on any thread. A text that cannot be read still answers that
    /// request, with nothing, so that its caller is not left waiting for a reply that has come and gone.</summary>
    private static void ParseReply(string json, string requestId) =>
        PostToMainThread(Read(ParseLogPrefix, json) ?? new NativeReturnData { gameEventId = requestId });

    private static void PostToMainThread(NativeReturnData message) =>
        OneThreadSynchronizationContext.Instance.Post(state => ParseDataInMainThread((NativeReturnData)state!), message);

    /// <summary>Entry for a push text; the host delivers it on the main thread.</summary>
    public void ReceiveDataFromPlatform(string json)
    {
        if (Guarded(() => Log.Info(">>>>>>>ReceiveDataFromPlatform>>>>>: " + BridgeLogText.ForLog(json)))) ParseNativeData(json);
    }

    /// <summary>Logs a text under the prefix and parses it as a reply or push envelope; null, with the format
    /// error logged, for any text that is not one. Nothing the text holds escapes as an exception.</summary>
    public static NativeReturnData? Read(string logPrefix, string json)
    {
        NativeReturnData? message = null;
        if (!Guarded(() =>
            {
                Log.Info(logPrefix + BridgeLogText.ForLog(json));
                message = BridgeJson.Deserialize<NativeReturnData>(json);
            }))
            return null;
        if (message is null) Log.Error(FormatError);
        return message;
    }

    // Whatever the text, it must not end the thread it arrived on: the host's thread is not ours.
    private static bool Guarded(Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception e)
        {
            Log.Error(FormatError);
            Log.Warning("Native data: " + e.Message);
            return false;
        }
    }

    /// <summary>Main thread only: converts the record and hands it to its callback or to the hub.</summary>
    public static void ParseDataInMainThread(NativeReturnData message)
    {
        var record = ConvertRecord(message);
        if (message.gameEventId is { } id && _eventIdCallbackDic.TryGetValue(id, out var callback))
        {
            _eventIdCallbackDic.Remove(id);
            _deadlines.Remove(id);
            callback(record);
            return;
        }
        if (record is null) return;
        var hub = Facade.Instance;
        if (hub is null)
        {
            Log.Error("No notification hub: " + record.GetType().Name + " is lost");
            return;
        }
        hub.SendNotification(record.GetType().Name, record);
    }

    /// <summary>Main thread, once per frame: answers with nothing every callback whose reply time-out has passed.
    /// A reply that comes later finds no callback and goes to the hub like a push.</summary>
    public static void ExpireOverdue(float now)
    {
        if (_deadlines.Count == 0) return;
        foreach (var (id, (deadline, action)) in _deadlines.ToArray())
        {
            if (now < deadline) continue;
            _deadlines.Remove(id);
            if (!_eventIdCallbackDic.Remove(id, out var callback)) continue;
            Log.Warning("No reply to " + action + " in time; its caller is answered with nothing");
            callback(null);
        }
    }

    /// <summary>The record the message carries, or null: a record that cannot be made is logged as a format error.</summary>
    public static object? ConvertRecord(NativeReturnData message)
    {
        var type = NativeRecordTypes.Find(message.gameEvent);
        if (type is null || message.gameData is not { } data || data.ValueKind == JsonValueKind.Null) return null;
        object? record = null;
        return Guarded(() => record = BridgeJson.Convert(data, type)) ? record : null;
    }

    /// <summary>Makes the next request take the host's current activity again, after the host replaced it.</summary>
    internal void ForgetPlatform() => _currPlatform = null;

    /// <summary>Drops every waiting callback, as a new process starts with none.</summary>
    internal static void ForgetWaitingCallbacks()
    {
        _eventIdCallbackDic.Clear();
        _deadlines.Clear();
    }
}
