/*
 * Wraps the host's audio-room and id actions, each sent through RequstNativeDataCommonBridge,
 * which stores a reply handler even for a null callback. No reply record is named, so callbacks
 * take a plain object. The two microphone switches share SetMicrophone and differ only in status.
 */
using Kiva.Engine;
using NativeBridge.Logics;

namespace _Scripts.Logic;

// The audio-room and id actions of the host: defined for the host's protocol, sent by no page of the module.
public sealed partial class CPManager
{
    public void EnterGameRoom(string roomId, bool enablePullAllStream, bool enableStream, bool enableAudioSonic, Action<object?>? callback)
    {
        // The member names become the JSON keys the host reads, so renaming a parameter here
        // changes the message.
        var data = new { roomId, enablePullAllStream, enableStream, enableAudioSonic, appId = "80", product = "KIVA_GAME_ROOM" };
        RequstNativeDataCommonBridge("game_audioroom_enterRoom", data, null, callback);
    }

    public void ExitGameRoom(Action<object?>? callback) => RequstNativeDataCommonBridge("game_audioroom_exitRoom", null, null, callback);

    public void ExitGame(Action<object?>? callback) =>
        RequstNativeDataCommonBridge("game_audioroom_exitGame", null, null, reply =>
        {
            Log.Info("======>退出游戏 桥返回");
            // Runs on any reply, with or without a callback, and before the caller is told.
            ReleaseUnusedAssets();
            callback?.Invoke(reply);
        });

    public void OpenMicrophone(Action<object?>? callback) => SetMicrophone(MicSpeakerStatus.Open, callback);

    public void CloseMicrophone(Action<object?>? callback) => SetMicrophone(MicSpeakerStatus.Close, callback);

    public void EnableMuteSomeoneMicrophone(List<string> uIds, int status, Action<object?>? callback) =>
        RequstNativeDataCommonBridge("game_audioroom_enableMute", new { uids = uIds, status }, null, callback);

    public void gameAppGetIdToken(Action<object?>? callback)
    {
        Log.Info("==================>获取用户信息的桥");
        RequstNativeDataCommonBridge("game_app_getIds", null, null, callback);
    }

    /// <summary>
    /// The status crosses the bridge as its number, since BridgeJson writes enumerations that way.
    /// </summary>
    private void SetMicrophone(MicSpeakerStatus status, Action<object?>? callback) =>
        RequstNativeDataCommonBridge("game_audioroom_enableMic", new { status }, null, callback);
}
