namespace Kiva.Servers.AppServer;

/// <summary>How one app server runs: where it listens, where it keeps its data and what it tells callers.</summary>
public sealed record AppServerOptions
{
    /// <summary>Loopback port; 0 lets the system choose a free one.</summary>
    public int Port { get; init; }

    /// <summary>Folder of the database file; created when missing.</summary>
    public required string DataDir { get; init; }

    /// <summary>The secret with which a host signs its users in; a random one per run when not given.</summary>
    public string? HostKey { get; init; }

    /// <summary>Host name of the battle gateway that API 40009 answers.</summary>
    public string BattleGateway { get; init; } = "127.0.0.1";

    /// <summary>Endpoints made to misbehave from the start (see <see cref="FailureSwitch"/>).</summary>
    public IReadOnlyList<FailureRule> Failures { get; init; } = [];

    /// <summary>The world a new data folder is seeded with (JSON of Seed/world.json's shape); the shipped one when null.</summary>
    public string? World { get; init; }

    /// <summary>Where start-up warnings go (a damaged database kept aside); the error stream when null.</summary>
    public Action<string>? Warn { get; init; }

    /// <summary>The clock of every stored time; tests pass their own.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
