/*
 * Feeds random and damaged datagrams to the engine and passes as long as nothing throws and Recv
 * returns the size PeekSize announced. Return values of Input are ignored in the fuzz tests, since
 * refusing and accepting are both allowed. After input, Exercise updates the engine and drains it,
 * so that bad state left behind by Input has a chance to surface.
 */
using SceneLink.Transport.Kcp;
using SceneLink.Transport.Kcp.Simulation;

namespace Kiva.Module.SceneWire.Tests.Transport.Kcp;

/// <summary>Nothing on the wire is trusted: random bytes and damaged segments must never throw out of the engine.</summary>
public class KcpRobustnessTests
{
    private static void Exercise(KcpControlBlock kcp, uint now)
    {
        kcp.Update(now);
        // A zero-size message gets a one-byte buffer, and Recv must still return 0, not the
        // buffer's length.
        for (int size = kcp.PeekSize(); size >= 0; size = kcp.PeekSize())
            Assert.Equal(size, kcp.Recv(new byte[Math.Max(size, 1)], 0, Math.Max(size, 1)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_datagrams_never_throw(int seed)
    {
        var random = new Random(seed);
        var kcp = new KcpControlBlock(KcpPair.Conv, null);
        kcp.SetOutput((_, _, _) => { });
        SceneLinkKcp.Apply(kcp);
        var conv = BitConverter.GetBytes(KcpPair.Conv);

        for (int i = 0; i < 20_000; i++)
        {
            // Lengths run from 0 to 599, so some datagrams are shorter than a segment header.
            var datagram = new byte[random.Next(0, 600)];
            random.NextBytes(datagram);
            if (datagram.Length >= 4 && random.Next(2) == 0)
                conv.CopyTo(datagram, 0);   // half of them pass the conversation check
            kcp.Input(datagram, 0, datagram.Length);
            Exercise(kcp, (uint)i);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Damaged_segments_of_a_live_transfer_never_throw(int seed)
    {
        var random = new Random(seed);
        var pair = new KcpPair(new LinkConditions(DelayMs: 10), seed);
        var captured = new List<byte[]>();
        var forward = pair.ToB;
        // Taps A's output while still forwarding it, so real traffic continues beside the damaged
        // copies. ToArray gives the list its own bytes.
        pair.A.SetOutput((bytes, count, _) =>
        {
            captured.Add(bytes.AsSpan(0, count).ToArray());
            forward.Send(bytes.AsSpan(0, count), pair.Now);
        });

        for (int round = 0; round < 300; round++)
        {
            var message = new byte[random.Next(0, 3000)];
            pair.A.Send(message, 0, message.Length);
            pair.Step();
            // This loop relies on Input sending nothing itself: output from A here would add to
            // captured while it is being enumerated, which throws.
            foreach (var original in captured)
            {
                var damaged = (byte[])original.Clone();
                // Flips one to three bits. Two flips may hit the same bit and cancel out, so an
                // occasional copy is intact.
                for (int flips = random.Next(1, 4); flips > 0; flips--)
                    damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8));
                // The + 1 lets the cut fall anywhere from nothing to the full length.
                int cut = random.Next(damaged.Length + 1);
                // Both ends get the damage, so A also sees pushes that B never sent. Message
                // contents are not compared, because a damaged segment may be accepted in place of
                // the real one.
                pair.B.Input(damaged, 0, cut);
                pair.A.Input(damaged, 0, cut);
            }
            captured.Clear();
            Exercise(pair.B, pair.KcpNow);
        }
    }

    [Theory]
    [InlineData(-1, 24)]
    [InlineData(10, 24)]
    [InlineData(0, 100)]
    public void Input_and_send_refuse_ranges_outside_the_array(int offset, int length)
    {
        // The array has 32 bytes: the rows start before it, end at 34, and ask for 100.
        var kcp = new KcpControlBlock(1, null);
        var data = new byte[32];
        Assert.Equal(-1, kcp.Input(data, offset, length));
        Assert.Equal(-1, kcp.Send(data, offset, length));
    }
}
