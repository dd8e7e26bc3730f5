using System.Net.WebSockets;
using Kiva.Servers.Battle.Grains;

namespace Kiva.Servers.Battle.Net;

/// <summary>
/// A connection of this process as the grains reach it: it queues their frames, closes when told, and knows the
/// room its battle frames go to. Its end completes <see cref="Ended"/>.
/// </summary>
internal sealed class ClientLink(PlayerConnection connection, IGrainFactory grains) : IClientLink
{
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IRoomGrain? _room;
    private int _detached;
    private volatile bool _attached;

    public PlayerConnection Connection => connection;

    /// <summary>Where the user's battle frames go; none sends them by the user's grain.</summary>
    public IRoomGrain? Room => Volatile.Read(ref _room);

    public Task Ended => _ended.Task;

    public Task SendAsync(ServerFrame[] frames)
    {
        connection.Send(frames);
        return Task.CompletedTask;
    }

    public Task CloseAsync(int status, string reason)
    {
        connection.Close((WebSocketCloseStatus)status, reason);
        return Task.CompletedTask;
    }

    public Task RouteAsync(long? roomId)
    {
        Volatile.Write(ref _room, roomId is { } id ? grains.GetGrain<IRoomGrain>(id) : null);
        return Task.CompletedTask;
    }

    /// <summary>The room said the user is no longer in it (unless the user's grain named another meanwhile).</summary>
    public void Unroute(IRoomGrain room) => Interlocked.CompareExchange(ref _room, null, room);

    /// <summary>The user's grain took this connection and has not been told of its end.</summary>
    public bool IsAttached => _attached && Volatile.Read(ref _detached) == 0;

    public void Attached() => _attached = true;

    /// <summary>True the first time only: the user's grain hears of a connection's end once.</summary>
    public bool Detach() => Interlocked.Exchange(ref _detached, 1) == 0;

    public void End() => _ended.TrySetResult();
}
