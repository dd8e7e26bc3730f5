using Infrastructure;

namespace Network;

/// <summary>The main-thread pump: installs the main-thread queue when it wakes and drains it once per frame.
/// Its transport members (the scene link's service and session) are in NetworkManager.Transport.cs.</summary>
public sealed partial class NetworkManager : SingletonMono<NetworkManager>
{
    protected override void Awake()
    {
        Instance = this;
        OneThreadSynchronizationContext.Instance.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(OneThreadSynchronizationContext.Instance);
    }

    protected override void Update()
    {
        OneThreadSynchronizationContext.Instance.Update();
        NativeBridge.NativeDataManager.ExpireOverdue(Kiva.Engine.Time.RealtimeSinceStartup);
        Service?.Update();
    }
}
