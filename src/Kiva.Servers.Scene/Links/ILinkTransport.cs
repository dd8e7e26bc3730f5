namespace Kiva.Servers.Scene.Links;

/// <summary>One client connection as the scene server's loop sees it, whatever carries it. Used on the loop
/// thread only.</summary>
internal interface ILinkTransport
{
    /// <summary>"kcp", "tcp" or "ws".</summary>
    string Kind { get; }

    /// <summary>Whether a message queued now would leave soon, rather than wait behind a backlog.</summary>
    bool HasRoom { get; }

    /// <summary>So much waits for the client that it cannot be reading at all: nothing more is queued, and the
    /// server lets the link go.</summary>
    bool Overrun { get; }

    /// <summary>Queues one whole message.</summary>
    void Send(byte[] message);

    /// <summary>Lets go of the connection once what was queued has been handed on.</summary>
    void Close();
}
