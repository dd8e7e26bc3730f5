using System.Net.WebSockets;
using Kiva.Servers.Battle.Grains;

namespace Kiva.Servers.Battle.Net;

/// <summary>A connection of this process as the grains reach it; its end completes <see cref="Ended"/>.</summary>
internal sealed class ClientLink(PlayerConnection connection) : IClientLink
{
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _detached;

    public PlayerConnection Connection => connection;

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

    /// <summary>True the first time only: the user's grain hears of a connection's end once.</summary>
    public bool Detach() => Interlocked.Exchange(ref _detached, 1) == 0;

    public void End() => _ended.TrySetResult();
}
