using Kiva.Engine;
using NativeBridge.Logics;

namespace Kiva.Host.Bridge;

/// <summary>
/// The host's pushes, delivered to the module's bridge object by name: at once on the main thread, at the
/// start of the next frame from any other thread. Each carries a fresh id that no request holds.
/// </summary>
public sealed class HostPushes(GameEngine engine)
{
    public const string ReceiveMethod = "ReceiveDataFromPlatform";

    public void SwitchView(int viewId) => Push(new SwitchViewBridgeResponse { ViewId = viewId });

    /// <summary>0 female, 1 male, 2 unspecified.</summary>
    public void GenderFilter(int gender) => Push(new FilterSexBridge { gender = gender });

    public void ReloadAvatars() => Push(new LoadAvatarInfoBridge());

    public void Shake() => Push(new ShakeBridgeRespone());

    public void ClearRegistration() => Push(new ClearRegisterDataBridgeResponse());

    private void Push<T>(T record) where T : class =>
        engine.SendMessageToObject(NativeBridge.NativeBridge.ObjectName, ReceiveMethod, HostReply.Of(record).ToJson(Guid.NewGuid().ToString("D")));
}
