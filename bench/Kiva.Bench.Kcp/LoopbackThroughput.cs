/*
 * Times one-way bulk data through two KCP control blocks joined by real loopback sockets. Each
 * block's output callback sends straight to the other end's socket, and Pump feeds what arrives
 * back into the block that owns the socket. Measure keeps the sender's queue full, pumps both
 * sockets, drains the receiver and then updates both blocks with one shared clock reading.
 * Everything runs in that one loop, so the counters need no locking.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using SceneLink.Transport.Kcp;

namespace Kiva.Bench.Kcp;

/// <summary>Bulk transfer between two UDP sockets on 127.0.0.1 (ports chosen by the system), both ends on this
/// thread with the wall clock, until the byte count is through or the time limit is reached.</summary>
internal static class LoopbackThroughput
{
    public sealed record Result(long Bytes, double Seconds, double MegabytesPerSecond, long Datagrams);

    /// <summary>
    /// The result can exceed totalBytes, because each pass drains every complete message before the
    /// limit is checked again. On a timeout it holds what arrived until then.
    /// </summary>
    public static Result Measure(Action<KcpControlBlock> configure, int messageSize, long totalBytes, TimeSpan limit)
    {
        using var senderSocket = Bind();
        using var receiverSocket = Bind();
        var senderEnd = (IPEndPoint)senderSocket.LocalEndPoint!;
        var receiverEnd = (IPEndPoint)receiverSocket.LocalEndPoint!;
        long datagrams = 0;

        // Both blocks carry conversation number 1, since KCP refuses input from another
        // conversation.
        var sender = new KcpControlBlock(1, null);
        // Only the sender's datagrams are counted, resends included; the receiver's
        // acknowledgements are not.
        sender.SetOutput((bytes, count, _) => { senderSocket.SendTo(bytes.AsSpan(0, count), SocketFlags.None, receiverEnd); datagrams++; });
        var receiver = new KcpControlBlock(1, null);
        receiver.SetOutput((bytes, count, _) => receiverSocket.SendTo(bytes.AsSpan(0, count), SocketFlags.None, senderEnd));
        configure(sender);
        configure(receiver);

        var message = new byte[messageSize];
        var inbox = new byte[65536];
        var readBuffer = new byte[Math.Max(messageSize, 1)];
        long received = 0;
        var clock = Stopwatch.StartNew();
        while (received < totalBytes && clock.Elapsed < limit)
        {
            // Topping up to 512 waiting segments keeps the sender from running dry, so the figure
            // reflects the protocol and not the supply of data.
            while (sender.WaitSnd() < 512)
                sender.Send(message, 0, message.Length);
            Pump(senderSocket, sender, inbox);
            Pump(receiverSocket, receiver, inbox);
            for (int size = receiver.PeekSize(); size >= 0; size = receiver.PeekSize())
                received += receiver.Recv(readBuffer, 0, readBuffer.Length);
            uint now = (uint)clock.ElapsedMilliseconds;
            sender.Update(now);
            receiver.Update(now);
            if (senderSocket.Available == 0 && receiverSocket.Available == 0)
                Thread.Sleep(0);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        return new Result(received, seconds, received / seconds / 1_000_000, datagrams);
    }

    private static Socket Bind()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.ReceiveBufferSize = 4 << 20;
        return socket;
    }

    private static void Pump(Socket socket, KcpControlBlock kcp, byte[] inbox)
    {
        while (socket.Available > 0)
        {
            // Receive would block on an empty socket, hence the check of Available before each
            // call. One call takes one datagram.
            int count = socket.Receive(inbox);
            kcp.Input(inbox, 0, count);
        }
    }
}
