namespace Kiva.Servers.HotUpdate;

public sealed record HotUpdateServerOptions
{
    /// <summary>0 lets the system choose a free port.</summary>
    public int Port { get; init; }

    /// <summary>The folder served; a server root as the packer writes it.</summary>
    public required string Root { get; init; }

    /// <summary>How fast files are sent, in bytes per second; 0 sends them as fast as the link goes.</summary>
    public int BytesPerSecond { get; init; }

    public IReadOnlyList<HotUpdateFaultRule> Faults { get; init; } = [];
}
