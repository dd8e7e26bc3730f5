using Kiva.Servers.Battle.AppLink;
using Message.Frames;

namespace Kiva.Servers.Battle;

/// <summary>How one battle server runs: where it listens, whom it asks about users, and its timings.</summary>
public sealed record BattleServerOptions
{
    /// <summary>Loopback port; 0 lets the system choose a free one.</summary>
    public int Port { get; init; }

    /// <summary>Several server processes as one service on this machine; none runs this process alone.</summary>
    public BattleCluster? Cluster { get; init; }

    /// <summary>Checks tokens, describes fighters, charges fees and stores results.</summary>
    public required IAppServerLink AppServer { get; init; }

    /// <summary>The clock of every timer; tests pass a manual one.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public BattleRules Rules { get; init; } = new();

    /// <summary>A person who has waited this long for a match fights the robot; 0 pairs with it at once.</summary>
    public TimeSpan RobotAfter { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the battle clock and snapshot go out.</summary>
    public TimeSpan ClockInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How finely the timers are looked at.</summary>
    public TimeSpan PulseInterval { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Between the "being created" notice of a play-again battle and its announcement.</summary>
    public TimeSpan PlayAgainDelay { get; init; } = TimeSpan.FromMilliseconds(500);

    /// <summary>A battle that nobody starts within this time after it was made expires: no result, the fees go
    /// back and both players are free to match again.</summary>
    public TimeSpan StartTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>After the app server failed to take the fees of a match, pairing waits this long before it tries again.</summary>
    public TimeSpan RetryAfter { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>A fighter away longer than this loses the battle.</summary>
    public TimeSpan DisconnectGrace { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>A connection that sends nothing for this long is closed (heartbeats come every 5 s).</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest frame accepted from a client; anything bigger closes its connection.</summary>
    public int MaxFrameBytes { get; init; } = 64 * 1024;

    /// <summary>Frames waiting to go out to one client; a client that falls further behind is dropped.</summary>
    public int SendQueueLimit { get; init; } = 4096;

    /// <summary>Sees every sound frame a client sent, with its sender, once the grains have taken it in (for
    /// diagnostics; a test that saw a frame may move the clock on and count on it).</summary>
    public Action<long, BattleFrame>? FrameObserver { get; init; }

    /// <summary>Hears the server's warnings and errors, one line each, from any thread; none are told when null.
    /// The server's log is its own: it never reaches the module's error capture.</summary>
    public Action<string>? Log { get; init; }

    public BattleFrameLimits FrameLimits => new() { MaxFrameBytes = MaxFrameBytes };
}

/// <summary>
/// One battle service of several processes on one machine: each process's silo listens on its own loopback port,
/// and one of them (the primary, started first) keeps the cluster's membership for all.
/// </summary>
public sealed record BattleCluster
{
    /// <summary>The name every process of the service shares.</summary>
    public string Id { get; init; } = "kiva-battle";

    /// <summary>This process's silo port; 0 lets the system choose (for the primary of a test).</summary>
    public int SiloPort { get; init; }

    /// <summary>The primary's silo port; none when this process is the primary.</summary>
    public int? PrimaryPort { get; init; }
}
