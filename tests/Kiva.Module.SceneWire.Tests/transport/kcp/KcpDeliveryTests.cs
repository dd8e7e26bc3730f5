/*
 * Runs whole messages from A to B over simulated links and checks that they arrive complete, in
 * order and once, despite loss, duplication, jitter and a wrapping clock. Transfer drives most of
 * these runs by alternately filling A's queue, stepping the pair's virtual clock and draining B.
 * Random data, like the pipes, is seeded, so a failure can be replayed. Other tests call the
 * control block directly to pin its size limits and return codes.
 */
using SceneLink.Transport.Kcp;
using SceneLink.Transport.Kcp.Simulation;

namespace Kiva.Module.SceneWire.Tests.Transport.Kcp;

public class KcpDeliveryTests
{
    /// <summary>Sends the messages from A, keeping at most <paramref name="maxWaiting"/> segments queued (as the
    /// channel does), and returns what B read, in order.</summary>
    private static List<byte[]> Transfer(KcpPair pair, IReadOnlyList<byte[]> messages, int maxWaiting = 256, long maxVirtualMs = 3_600_000)
    {
        var received = new List<byte[]>();
        int next = 0;
        while (received.Count < messages.Count)
        {
            // The limit is tested before each Send, so a message of many fragments can carry the
            // count past it: at 255 waiting, a 20,000-byte message adds 45 more.
            for (; next < messages.Count && pair.A.WaitSnd() < maxWaiting; next++)
                Assert.Equal(0, pair.A.Send(messages[next], 0, messages[next].Length));
            pair.Step();
            received.AddRange(KcpPair.Drain(pair.B));
            // The bound is in virtual time, one hour or 360,000 steps of 10 ms, so a stalled
            // transfer fails instead of looping forever.
            Assert.True(pair.Now < maxVirtualMs, $"stalled after {received.Count} of {messages.Count} messages");
        }
        return received;
    }

    private static List<byte[]> RandomMessages(int count, int minSize, int maxSize, int seed)
    {
        var random = new Random(seed);
        var messages = new List<byte[]>(count);
        for (int i = 0; i < count; i++)
        {
            // Next excludes its upper bound, hence the + 1. With equal minimum and maximum the
            // size is exact, which the fragment test relies on.
            var message = new byte[random.Next(minSize, maxSize + 1)];
            random.NextBytes(message);
            messages.Add(message);
        }
        return messages;
    }

    [Theory]
    [InlineData(0.10, 101)]
    [InlineData(0.20, 202)]
    [InlineData(0.30, 303)]
    public void Thousand_messages_arrive_whole_and_in_order_through_loss(double loss, int seed)
    {
        var conditions = new LinkConditions(Loss: loss, DelayMs: 20, JitterMs: 15, Duplication: 0.05, Reordering: 0.05);
        var pair = new KcpPair(conditions, seed);
        var messages = RandomMessages(1000, 1, 20_000, seed);

        var received = Transfer(pair, messages);

        Assert.Equal(messages.Count, received.Count);
        for (int i = 0; i < messages.Count; i++)
            Assert.True(messages[i].AsSpan().SequenceEqual(received[i]), $"message {i} differs");
        // Without a real drop and a real duplicate towards B, the run would have proved nothing
        // about recovery.
        Assert.True(pair.ToB.Dropped > 0 && pair.ToB.Duplicated > 0);
    }

    [Fact]
    public void Congestion_control_on_still_delivers_through_loss()
    {
        // A configure callback replaces SceneLinkKcp.Apply in KcpPair, so this pair gets only the
        // settings below. The last NoDelay argument, 0, leaves congestion control on.
        var pair = new KcpPair(new LinkConditions(Loss: 0.2, DelayMs: 20, JitterMs: 10), 7, configure: kcp =>
        {
            kcp.NoDelay(0, 10, 2, 0);
            kcp.SetMTU(470);
        });
        var messages = RandomMessages(200, 1, 3000, 7);

        var received = Transfer(pair, messages);

        Assert.Equal(messages.Select(Convert.ToHexString), received.Select(Convert.ToHexString));
    }

    [Fact]
    public void An_empty_message_arrives_as_a_message_of_size_zero()
    {
        var pair = new KcpPair(LinkConditions.Perfect, 1);
        Assert.Equal(0, pair.A.Send([], 0, 0));
        // Even an empty message occupies one segment, otherwise there would be nothing to send.
        Assert.Equal(1, pair.A.WaitSnd());

        for (int i = 0; i < 5 && pair.B.PeekSize() < 0; i++)
            pair.Step();

        // Size 0 means an empty message is waiting and -1 means none is, so readers must test for
        // a negative size, not for zero.
        Assert.Equal(0, pair.B.PeekSize());
        Assert.Equal(0, pair.B.Recv(new byte[16], 0, 16));
        Assert.Equal(-1, pair.B.PeekSize());
    }

    // 14,272 is 32 segments: a receive window of 32 taken literally would stall everything above it.
    [Theory]
    [InlineData(1)]
    [InlineData(446)]
    [InlineData(447)]
    [InlineData(14_272)]
    [InlineData(14_273)]
    [InlineData(20_000)]
    [InlineData(56_642)]
    public void A_message_up_to_the_fragment_limit_arrives_whole(int size)
    {
        // With 446 payload bytes a segment, 447 needs two fragments, 14,273 needs 33, and 56,642
        // is exactly 127 * 446, the largest size Send accepts. The size doubles as the seed.
        var pair = new KcpPair(new LinkConditions(Loss: 0.1, DelayMs: 20), size);
        var message = RandomMessages(1, size, size, size)[0];

        var received = Transfer(pair, [message]);

        Assert.True(message.AsSpan().SequenceEqual(received.Single()));
    }

    [Fact]
    public void The_fragment_limit_is_one_fragment_below_the_receive_window_minimum()
    {
        var kcp = new KcpControlBlock(1, null);
        SceneLinkKcp.Apply(kcp);

        Assert.Equal(127 * 446, kcp.MaxMessageSize);
        Assert.Equal(0, kcp.Send(new byte[kcp.MaxMessageSize], 0, kcp.MaxMessageSize));
        // One byte more would need a 128th fragment. Send answers -2 and queues nothing, so the
        // count below stays at 127.
        Assert.Equal(-2, kcp.Send(new byte[kcp.MaxMessageSize + 1], 0, kcp.MaxMessageSize + 1));
        Assert.Equal(127, kcp.WaitSnd());
    }

    [Fact]
    public void Messages_keep_flowing_across_a_wrap_of_the_clock()
    {
        // The 32-bit clock starts 3,000 ms short of its maximum and reaches zero at virtual time
        // 3,001, in mid-transfer.
        var pair = new KcpPair(new LinkConditions(Loss: 0.2, DelayMs: 20, JitterMs: 10), 9, clockOrigin: uint.MaxValue - 3_000);
        var messages = RandomMessages(300, 1, 2_000, 9);

        var received = Transfer(pair, messages);

        Assert.True(pair.Now > 3_000, "the run should have crossed the wrap");
        Assert.Equal(messages.Select(Convert.ToHexString), received.Select(Convert.ToHexString));
    }

    [Fact]
    public void Recv_refuses_a_buffer_too_small_and_keeps_the_message()
    {
        var pair = new KcpPair(LinkConditions.Perfect, 1);
        pair.A.Send(new byte[1000], 0, 1000);
        for (int i = 0; i < 5; i++)
            pair.Step();

        Assert.Equal(1000, pair.B.PeekSize());
        // The refusal must not consume the message, as the next call reads it in full.
        Assert.Equal(-3, pair.B.Recv(new byte[999], 0, 999));
        Assert.Equal(1000, pair.B.Recv(new byte[1000], 0, 1000));
    }
}
