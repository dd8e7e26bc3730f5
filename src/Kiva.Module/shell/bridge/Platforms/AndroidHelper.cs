using Kiva.Engine;

namespace NativeBridge.Platforms;

/// <summary>Sends requests to the host's current activity, taken once when the sender is made.</summary>
public sealed class AndroidHelper : INativeHelper
{
    private readonly IKivaHostActivity? jo = HostPlayer.CurrentActivity;

    public void SendDataToPlatform(string json, Action<string> handleData)
    {
        if (jo is null)
        {
            Log.Error("No host activity: the request is not sent");
            return;
        }
        jo.dispatchKivaEvent(json, new AndroidNativeCallback { OnCallback = handleData });
    }
}
