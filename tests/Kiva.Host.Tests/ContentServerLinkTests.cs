/*
 * Checks that stopping the content server really closes its port and that starting it again opens
 * one, by making plain TCP connections to the link's port.
 */
using System.Net;
using System.Net.Sockets;

namespace Kiva.Host.Tests;

public sealed class ContentServerLinkTests
{
    /// <summary>
    /// Returns the error code instead of throwing, so refusal and success can be compared alike.
    /// </summary>
    private static SocketError Connect(int port)
    {
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            client.Connect(IPAddress.Loopback, port);
            return SocketError.Success;
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode;
        }
    }

    [Fact]
    public void Stopped_its_address_refuses_and_started_again_the_server_answers_at_the_new_one()
    {
        using var link = ContentServerLink.Open();
        link.Stop();

        Assert.Equal(SocketError.ConnectionRefused, Connect(link.Port));

        link.Start();

        // The port is read afresh after Start, since the restarted server may listen elsewhere.
        Assert.Equal(link.Server!.Port, link.Port);
        Assert.Equal(SocketError.Success, Connect(link.Port));
    }
}
