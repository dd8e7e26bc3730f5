namespace SceneLink.Transport.Kcp;

/// <summary>The hook through which a control block puts one datagram on the wire: the first
/// <paramref name="count"/> bytes of <paramref name="datagram"/>, which the engine reuses after the call.</summary>
public delegate void KcpOutput(byte[] datagram, int count, object? user);
