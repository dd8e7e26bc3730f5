using Kiva.Engine;
using Kiva.Host.Actions;
using NativeBridge.Platforms;

namespace Kiva.Host.Bridge;

/// <summary>
/// The host's end of the bridge: every request is handled on the host's callback thread and answered there,
/// also the ones that ask for no record, so the module's table of waiting callbacks stays small. A text that is
/// no request gets the error reply under whatever id it shows.
/// </summary>
public sealed class DesktopActivity(HostCallbackThread thread, HostActions actions) : IKivaHostActivity
{
    public void dispatchKivaEvent(string json, IntergrationInterface callback) =>
        thread.Post(() =>
        {
            var request = HostRequest.Parse(json);
            if (request is null)
            {
                Log.Warning("Host: a request that is not a request object was answered with an error");
                callback.NativeCallback(HostReply.BadRequest.ToJson(HostRequest.IdIn(json)));
                return;
            }
            var reply = actions.Handle(request);
            callback.NativeCallback(reply.ToJson(request.GameEventId));
        });
}
