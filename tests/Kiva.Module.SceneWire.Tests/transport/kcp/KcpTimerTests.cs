/*
 * Checks when segments are resent: on the backed-off timer, early after an acknowledgement that
 * skips one, and on a timeout learned from round trips. Time is a number the tests advance
 * themselves, and output callbacks record the moment of each send. The last theory covers the
 * wrap-safe clock difference.
 */
using System.Buffers.Binary;
using SceneLink.Transport.Kcp;
using SceneLink.Transport.Kcp.Simulation;

namespace Kiva.Module.SceneWire.Tests.Transport.Kcp;

public class KcpTimerTests
{
    /// <summary>
    /// Reads the serial number at offset 12 of the first segment only.
    /// </summary>
    private static uint SerialNumberOf(byte[] datagram) => BinaryPrimitives.ReadUInt32LittleEndian(datagram.AsSpan(12));

    /// <summary>
    /// Timeouts start at 200 ms and resends leave on a 10 ms flush, so due times round up. With
    /// no-delay, 450 grows to 675 and is seen as 680; in normal mode the first wait is 200 + 25 =
    /// 225, seen as 230.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 200, 300, 450, 680 })]   // no-delay: back off by half again
    [InlineData(0, new[] { 230, 400, 800, 1600 })]  // normal: first try waits an eighth more, then doubles
    public void An_unanswered_segment_is_resent_on_a_backed_off_timer(int noDelay, int[] expectedGaps)
    {
        var sendTimes = new List<uint>();
        uint now = 0;
        var kcp = new KcpControlBlock(1, null);
        // The callback captures the variable now, not its value, so it records the loop's current
        // millisecond.
        kcp.SetOutput((_, _, _) => sendTimes.Add(now));
        kcp.NoDelay(noDelay, 10, 1, 1);
        kcp.Send([1], 0, 1);

        for (now = 0; now <= 4000; now++)
            kcp.Update(now);

        var gaps = sendTimes.Zip(sendTimes.Skip(1), (a, b) => (int)(b - a)).Take(expectedGaps.Length).ToArray();
        Assert.Equal(expectedGaps.Length, gaps.Length);
        for (int i = 0; i < gaps.Length; i++)
            Assert.InRange(gaps[i], expectedGaps[i] - 10, expectedGaps[i] + 10);
    }

    [Fact]
    public void One_acknowledgement_of_a_later_segment_resends_a_lost_one_before_its_timer()
    {
        uint now = 0;
        var fromA = new List<(uint At, byte[] Datagram)>();
        var a = new KcpControlBlock(1, null);
        var b = new KcpControlBlock(1, null);
        a.SetOutput((bytes, count, _) => fromA.Add((now, bytes.AsSpan(0, count).ToArray())));
        // What b sends enters a at once, inside b.Update, so a already knows of the
        // acknowledgement when it next updates.
        b.SetOutput((bytes, count, _) => a.Input(bytes.AsSpan(0, count).ToArray(), 0, count));
        SceneLinkKcp.Apply(a);
        SceneLinkKcp.Apply(b);

        a.Send([1], 0, 1);
        a.Update(now);                 // serial 0 leaves and is lost
        now = 10;
        a.Send([2], 0, 1);
        a.Update(now);                 // serial 1 leaves and arrives
        b.Input(fromA[1].Datagram, 0, fromA[1].Datagram.Length);
        b.Update(now);                 // b acknowledges serial 1, which skips serial 0
        now = 20;
        a.Update(now);

        // Skips the two first transmissions. Single also demands that serial 0 was resent exactly
        // once.
        var resend = fromA.Skip(2).Single(d => SerialNumberOf(d.Datagram) == 0);
        Assert.Equal(20u, resend.At);  // the timer alone would wait 200 ms
    }

    [Fact]
    public void Acknowledgements_bring_the_timeout_down_towards_the_round_trip()
    {
        var pair = new KcpPair(new LinkConditions(DelayMs: 20), 1);
        for (int i = 0; i < 20; i++)
        {
            pair.A.Send([1], 0, 1);
            // Waiting for B to read before the next Send gives one round trip per message. The
            // link loses nothing, so the loop ends.
            while (KcpPair.Drain(pair.B).Count == 0)
                pair.Step();
        }
        for (int i = 0; i < 10; i++)
            pair.Step();    // the last acknowledgements come home

        // From now on A's datagrams are lost: a segment is resent after about rtt + 4 * variance.
        var sendTimes = new List<long>();
        // Replacing the output cuts A off from the pipe, so no acknowledgement can stop the
        // resend.
        pair.A.SetOutput((_, _, _) => sendTimes.Add(pair.Now));
        pair.A.Send([1], 0, 1);
        for (int i = 0; i < 30; i++)
            pair.Step();

        Assert.True(sendTimes.Count >= 2);
        // The round trip is about 40 ms, so a gap under 40 would resend too early, and one near
        // 200 would mean nothing was learned.
        Assert.InRange(sendTimes[1] - sendTimes[0], 40, 100);   // the initial timeout is 200 ms
    }

    [Theory]
    [InlineData(5u, 3u, 2)]
    [InlineData(3u, 5u, -2)]
    [InlineData(2u, uint.MaxValue - 1, 4)]   // across the wrap
    [InlineData(uint.MaxValue - 1, 2u, -4)]
    public void Clock_differences_are_wrap_safe(uint later, uint earlier, int expected)
    {
        // The unsigned difference is read as a signed 32-bit number: 2 - (2^32 - 2) wraps to 4.
        // This holds while the two times are less than 2^31 ms apart.
        Assert.Equal(expected, KcpTime.Diff(later, earlier));
    }
}
