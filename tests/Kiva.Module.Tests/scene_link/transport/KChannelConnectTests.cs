/*
 * Pins down when a channel reports a connect, a timeout or a reset, on a virtual clock that lets
 * limits be tested to the millisecond. Server.Send puts a message on the wire, the next UpdateAt
 * lets the client read it, and link.Events keeps the reports in order. Both time limits allow
 * exactly 10000 ms and fail on the first update after that.
 */
using SceneLink.Transport;

namespace Kiva.Module.Tests.SceneLink.Transport;

public class KChannelConnectTests
{
    [Fact]
    public void The_first_whole_message_connects_and_is_read()
    {
        using var link = new KcpLinkFixture();
        link.RunUntil(500);
        Assert.Empty(link.Events);

        link.Server.Send([0xAB, 0xCD]);
        link.UpdateAt(533);

        Assert.Equal(["connect 0", "read ABCD"], link.Events);
    }

    [Fact]
    public void A_first_message_at_9999_ms_connects()
    {
        using var link = new KcpLinkFixture();
        link.RunUntil(9_999);
        link.Server.Send([1]);
        link.UpdateAt(9_999);
        // Runs past 10000 ms to show that the connect deadline no longer applies once a message
        // has been read.
        link.RunUntil(12_000);

        Assert.Equal(["connect 0", "read 01"], link.Events);
    }

    [Fact]
    public void No_message_within_10000_ms_fails_the_connect_once_and_nothing_after_counts()
    {
        using var link = new KcpLinkFixture();
        link.RunUntil(10_000);
        Assert.Empty(link.Events);

        link.UpdateAt(10_001);
        Assert.Equal(["error 102005"], link.Events);
        Assert.Equal(ErrorCode.ERR_KcpCantConnect, link.Channel.Error);

        link.Server.Send([1]);       // too late
        link.RunUntil(30_000);
        Assert.Equal(["error 102005"], link.Events);
    }

    [Fact]
    public void Silence_of_more_than_10000_ms_after_the_last_message_is_reported_once()
    {
        using var link = new KcpLinkFixture();
        link.UpdateAt(100);
        link.Server.Send([1]);
        // The message was sent at 100 but is read in this frame, so silence counts from 1000;
        // 11000 is exactly 10000 ms later and still allowed.
        link.UpdateAt(1_000);          // the last message arrives at 1000
        link.RunUntil(11_000);
        Assert.Equal(["connect 0", "read 01"], link.Events);

        link.UpdateAt(11_001);
        link.RunUntil(40_000);

        Assert.Equal(["connect 0", "read 01", "error 102012"], link.Events);
    }

    [Fact]
    public void Each_message_restarts_the_silence_deadline()
    {
        using var link = new KcpLinkFixture();
        // Messages are read at 1000, 10000, 19000, 28000 and 37000: gaps of 9000 ms stay under the
        // limit while the whole run goes far beyond it.
        for (long t = 1_000; t <= 40_000; t += 9_000)
        {
            link.Server.Send([2]);
            link.UpdateAt(t);
            link.RunUntil(t + 8_000);
        }
        Assert.DoesNotContain(link.Events, e => e.StartsWith("error"));
    }

    [Fact]
    public void The_deadlines_are_taken_modulo_2_to_the_32_across_a_wrap_of_the_clock()
    {
        // The service's millisecond count wraps 3 s after the channel is made.
        using var link = new KcpLinkFixture(channelAt: uint.MaxValue - 3_000L);
        link.Server.Send([1]);
        link.UpdateAt(uint.MaxValue - 2_900L);
        Assert.Equal(["connect 0", "read 01"], link.Events);

        // The 32-bit count is 6999 here and was 4294964395 at the message. Their difference modulo
        // 2^32 is 9900; the limit is reached at uint.MaxValue + 7100.
        link.RunUntil(uint.MaxValue + 7_000L);           // 9.9 s of silence, across the wrap
        Assert.Equal(2, link.Events.Count);
        link.RunUntil(uint.MaxValue + 7_200L);
        Assert.Equal("error 102012", link.Events[^1]);
    }

    [Fact]
    public void An_empty_message_from_the_server_is_a_network_reset()
    {
        using var link = new KcpLinkFixture();
        link.Server.Send([]);
        link.UpdateAt(100);

        // The empty message is the first one to arrive, yet no connect is reported before the
        // error.
        Assert.Equal(["error 10052"], link.Events);
    }
}
