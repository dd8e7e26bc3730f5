namespace SceneLink.Transport.Kcp;

/// <summary>Millisecond clock arithmetic on a 32-bit clock that wraps about every 49.7 days.</summary>
public static class KcpTime
{
    /// <summary>How far <paramref name="later"/> lies after <paramref name="earlier"/>, negative when before;
    /// correct across a wrap as long as the two are less than 2^31 ms apart.</summary>
    public static int Diff(uint later, uint earlier) => unchecked((int)(later - earlier));
}
