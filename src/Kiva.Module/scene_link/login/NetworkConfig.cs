namespace SceneLink.Login;

/// <summary>Where the scene link goes: the entry service that hands out conversation ids, and the scene server.</summary>
public static class NetworkConfig
{
    /// <summary>Host (and port) of the entry service.</summary>
    public static string Address { get; set; } = "127.0.0.1:7749";

    /// <summary>The scene server's IPv4 address, as a literal.</summary>
    public static string kcpHost { get; set; } = "127.0.0.1";

    /// <summary>The scene server's UDP port.</summary>
    public static string kcpPort { get; set; } = "9999";

    /// <summary>SHA-256 of a certificate that the entry service may present besides those the system trusts,
    /// in hexadecimal; empty trusts the system's roots only.</summary>
    public static string EntryCertificatePin { get; set; } = "";
}
