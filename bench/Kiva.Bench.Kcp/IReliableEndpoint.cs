namespace Kiva.Bench.Kcp;

/// <summary>One end of a reliable message link, driven by a millisecond clock, as the round-trip run needs it.</summary>
internal interface IReliableEndpoint
{
    void Send(byte[] message);
    void Input(byte[] datagram);
    void Update(long now);
    /// <summary>The next message delivered in order, or none.</summary>
    byte[]? Receive();
}
