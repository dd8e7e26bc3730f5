using Orleans.Concurrency;

namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// A client's connection as the grains reach it, on whichever server process holds its socket. Calls are one-way:
/// they only queue frames or a close, so no grain ever waits on a client.
/// </summary>
[Alias("kiva.battle.IClientLink")]
public interface IClientLink : IGrainObserver
{
    [OneWay, Alias("send")]
    Task SendAsync(ServerFrame[] frames);

    [OneWay, Alias("close")]
    Task CloseAsync(int status, string reason);

    /// <summary>The room the user fights in (none when not in one): the connection sends its battle frames
    /// straight there.</summary>
    [OneWay, Alias("route")]
    Task RouteAsync(long? roomId);
}

/// <summary>One connection of a user: the key that tells it from the user's other connections, and its link.</summary>
[GenerateSerializer, Immutable, Alias("kiva.battle.ConnectionRef")]
public sealed record ConnectionRef(Guid Key, IClientLink Link);
