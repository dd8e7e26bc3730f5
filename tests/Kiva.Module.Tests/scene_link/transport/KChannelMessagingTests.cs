/*
 * Exercises what a channel does with messages: queueing before start and connect, splitting and
 * joining, limits, and failures of the socket beneath it. Most tests send through the fixture,
 * advance the virtual clock with UpdateAt or RunUntil, then compare link.Events for the client
 * side and Server.Received for the other. Nothing crosses the link until a frame runs, so the
 * state between a send and the next update can be checked too.
 */
using SceneLink.Transport;
using SceneLink.Transport.Kcp.Simulation;

namespace Kiva.Module.Tests.SceneLink.Transport;

public class KChannelMessagingTests
{
    [Fact]
    public void A_message_sent_before_the_connect_leaves_with_the_next_update()
    {
        using var link = new KcpLinkFixture();
        link.SendFromClient([1, 2, 3]);
        Assert.Empty(link.Server.Received);

        link.UpdateAt(33);

        Assert.Equal([1, 2, 3], Assert.Single(link.Server.Received));
    }

    [Fact]
    public void A_message_sent_before_start_is_kept_and_handed_to_kcp_at_start()
    {
        using var link = new KcpLinkFixture();
        // The fixture has already started its own channel, so a second one is made to get a
        // channel that has not been started.
        var late = link.Service.ConnectChannel(KcpLinkFixture.ServerAddress, KcpLinkFixture.Conv);
        var stream = new MemoryStream();
        stream.Write([7, 7]);
        late.Send(stream);
        stream.SetLength(0);
        // If Send kept a reference to the stream instead of its bytes, the server would receive 9,
        // 9.
        stream.Write([9, 9]);          // the caller reuses its buffer at once

        late.Start();
        link.UpdateAt(33);

        Assert.Equal([7, 7], Assert.Single(link.Server.Received));
    }

    [Fact]
    public void Several_messages_in_one_datagram_are_read_one_by_one_after_the_connect()
    {
        using var link = new KcpLinkFixture();
        // Goes to Kcp directly because Server.Send flushes after each message, which would give
        // three datagrams. The single Update below packs all three into one.
        link.Server.Kcp.Send([1], 0, 1);
        link.Server.Kcp.Send([2, 2], 0, 2);
        link.Server.Kcp.Send([3, 3, 3], 0, 3);
        link.Server.Kcp.Update(0);
        // The inbox is filled only by a delivery, which normally happens when Available is read;
        // it is forced here so the datagram count can be checked before the client takes it.
        link.Network.DeliverDue();
        Assert.Single(link.ClientSocket.Inbox);

        link.UpdateAt(33);

        Assert.Equal(["connect 0", "read 01", "read 0202", "read 030303"], link.Events);
    }

    [Fact]
    public void The_first_message_survives_a_send_staged_in_the_channel_s_stream_at_the_connect_report()
    {
        using var link = new KcpLinkFixture();
        // What a session does at the connect report: its heartbeat is staged in the channel's own stream.
        link.Channel.ConnectCallback = (channel, _) =>
        {
            var staging = channel.Stream;
            staging.Position = 0;
            staging.SetLength(2);
            staging.GetBuffer()[0] = 0xee;
            staging.GetBuffer()[1] = 0xee;
            channel.Send(staging);
        };
        link.Server.Send([1, 2, 3]);

        link.UpdateAt(33);

        Assert.Equal(["read 010203"], link.Events);
    }

    [Fact]
    public void Sending_fails_once_more_than_512_segments_wait()
    {
        using var link = new KcpLinkFixture();
        link.Server.Listening = false;   // nothing is ever acknowledged
        for (int i = 0; i < 513; i++)
            link.SendFromClient([1]);    // 512 waiting still sends: the 513th goes out
        Assert.Empty(link.Events);

        // The check is on what already waits: the 513th send found 512 and passed, while this
        // 514th finds 513 and fails.
        link.SendFromClient([1]);

        Assert.Equal(["error 102011"], link.Events);
    }

    [Fact]
    public void A_datagram_that_cannot_be_sent_fails_the_channel_once()
    {
        using var link = new KcpLinkFixture();
        link.ClientSocket.FailSends = true;
        link.SendFromClient([1]);
        link.UpdateAt(33);
        // The channel has already failed, so neither this send nor the update after it may add a
        // second report.
        link.SendFromClient([2]);
        link.UpdateAt(66);

        Assert.Equal(["error 102009"], link.Events);
    }

    [Fact]
    public void A_session_that_disposes_at_the_error_report_may_do_so_from_inside_a_send()
    {
        using var link = new KcpLinkFixture();
        link.Channel.ErrorCallback = (channel, code) =>
        {
            link.Events.Add($"error {code}");
            // Runs while the flush that failed is still on the call stack, so the rest of that
            // flush has to cope with a channel that is already disposed.
            channel.Dispose();
        };
        link.SendFromClient(new byte[2000]);   // several datagrams in one flush; the first one fails
        link.ClientSocket.FailSends = true;

        link.UpdateAt(33);
        link.UpdateAt(66);

        Assert.Equal(["error 102009"], link.Events);
        // Disposing the channel also disposed its service, which clears the static instance.
        Assert.Null(KService.Instance);
    }

    [Fact]
    public void A_socket_whose_receive_fails_is_tried_again_next_frame()
    {
        using var link = new KcpLinkFixture();
        link.Server.Send([5]);
        // The fake socket throws before it dequeues, so the datagram stays in the inbox and the
        // second frame can still read it.
        link.ClientSocket.FailReceives = true;
        link.UpdateAt(33);    // logged; the frame goes on
        Assert.Empty(link.Events);

        link.ClientSocket.FailReceives = false;
        link.UpdateAt(66);
        Assert.Equal(["connect 0", "read 05"], link.Events);
    }

    [Fact]
    public void A_message_over_the_fragment_limit_is_refused_loudly()
    {
        using var link = new KcpLinkFixture();
        // A segment carries 446 bytes and a message may have 127 fragments, so 56642 bytes is the
        // most that fits; one byte more would need a 128th fragment.
        var tooLong = new byte[127 * 446 + 1];

        Assert.Throws<InvalidOperationException>(() => link.SendFromClient(tooLong));
        // The refused message must leave nothing queued: the server receives this one alone.
        link.SendFromClient(new byte[127 * 446]);
        link.RunUntil(2_000);
        Assert.Equal(127 * 446, Assert.Single(link.Server.Received).Length);
    }

    [Fact]
    public void Messages_cross_a_lossy_link_both_ways_whole_and_in_order()
    {
        using var link = new KcpLinkFixture(new LinkConditions(Loss: 0.2, DelayMs: 20, JitterMs: 10, Duplication: 0.05));
        // A fixed seed keeps the payloads the same from run to run. At up to 3000 bytes, a message
        // takes as many as seven fragments of 446 bytes.
        var random = new Random(3);
        var up = Enumerable.Range(0, 150).Select(_ => RandomBytes(random, 1, 3000)).ToList();
        var down = Enumerable.Range(0, 150).Select(_ => RandomBytes(random, 1, 3000)).ToList();

        for (int i = 0; i < 150; i++)
        {
            link.SendFromClient(up[i]);
            link.Server.Kcp.Send(down[i], 0, down[i].Length);
            link.UpdateAt(link.Network.Now + 33);
        }
        // The sends end after 150 frames of 33 ms; the extra 8000 ms give lost segments time to be
        // sent again.
        link.RunUntil(link.Network.Now + 8_000);

        Assert.Equal(up.Select(Convert.ToHexString), link.Server.Received.Select(Convert.ToHexString));
        Assert.Equal(["connect 0", .. down.Select(m => "read " + Convert.ToHexString(m))], link.Events);
    }

    private static byte[] RandomBytes(Random random, int min, int max)
    {
        // The upper bound of Next is exclusive, so max + 1 lets max itself occur.
        var bytes = new byte[random.Next(min, max + 1)];
        random.NextBytes(bytes);
        return bytes;
    }
}
