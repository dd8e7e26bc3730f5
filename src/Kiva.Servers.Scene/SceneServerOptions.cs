namespace Kiva.Servers.Scene;

/// <summary>How the entry service and the scene server run. Every port is on loopback; 0 lets the system choose.</summary>
public sealed record SceneServerOptions
{
    public const int DefaultKcpPort = 9999;
    public const int DefaultEntryPort = 7749;

    /// <summary>UDP port of the scene server's KCP endpoint.</summary>
    public int KcpPort { get; init; } = DefaultKcpPort;

    /// <summary>HTTPS port of the entry service.</summary>
    public int EntryPort { get; init; } = DefaultEntryPort;

    /// <summary>TCP port of the stream endpoint; none when null.</summary>
    public int? TcpPort { get; init; }

    /// <summary>Width of the TCP endpoint's size prefix: 2 or 4.</summary>
    public int TcpPacketSizeLength { get; init; } = 4;

    /// <summary>HTTP port of the WebSocket endpoint (path <c>/scene</c>); none when null.</summary>
    public int? WebSocketPort { get; init; }

    /// <summary>Who a token belongs to; by default only the tokens admitted in this process.</summary>
    public Entry.IAccessTokens? Tokens { get; init; }

    /// <summary>Keeps every frame the clients send, for tests to look at.</summary>
    public bool RecordFrames { get; init; }

    /// <summary>A link that sends nothing for this long is closed: the client's own silence deadline. So is a link
    /// that has not logged in this long after it began.</summary>
    public TimeSpan SilenceLimit { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock of links' silence and of conversation ids' lapse; tests pass a manual one. The KCP
    /// protocol's own timers keep to real time.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Where the servers say what went wrong; nowhere when null.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Ports chosen by the system for everything: what tests and in-process hosts use.</summary>
    public static SceneServerOptions AnyPorts => new() { KcpPort = 0, EntryPort = 0, TcpPort = 0, WebSocketPort = 0 };
}
