using System.Net;

namespace SceneLink.Transport;

/// <summary>A transport service: owns the socket side of one channel and is stepped once per frame.</summary>
public abstract class AService : IDisposable
{
    public abstract AChannel? GetChannel();

    public abstract AChannel ConnectChannel(IPEndPoint ipEndPoint);

    public abstract AChannel ConnectChannel(string address);

    /// <summary>The per-frame step: receive, run timers, send.</summary>
    public abstract void Update();

    public abstract void Dispose();
}
