using Infrastructure;

namespace Network;

/// <summary>The main-thread pump: installs the main-thread queue when it wakes and drains it once per frame.</summary>
public sealed class NetworkManager : SingletonMono<NetworkManager>
{
    protected override void Awake()
    {
        Instance = this;
        OneThreadSynchronizationContext.Instance.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(OneThreadSynchronizationContext.Instance);
    }

    protected override void Update() => OneThreadSynchronizationContext.Instance.Update();
}
