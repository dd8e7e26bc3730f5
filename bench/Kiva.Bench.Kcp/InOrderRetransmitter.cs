/*
 * Each instance is both sender and receiver. Send only queues; Update moves messages into the
 * window, transmits them and checks the single retransmission timer. Input takes the peer's
 * datagrams, either storing data and acknowledging it or releasing what the peer has confirmed,
 * and Receive hands out messages once they are in order. Time advances only through Update, so
 * round trips and deadlines are as fine as its calls.
 */
using System.Buffers.Binary;

namespace Kiva.Bench.Kcp;

/// <summary>
/// The baseline: an in-order, cumulatively acknowledged retransmitting link with TCP-like timers. One message
/// per datagram; the receiver acknowledges every datagram with the next serial it expects. The timeout starts
/// at 1 s, follows the smoothed round trip (srtt + 4 * rttvar, at least 200 ms, samples of resent datagrams
/// ignored) and doubles on every expiry, which resends everything unacknowledged (go back N, as TCP does after
/// a timeout); three duplicate acknowledgements resend the oldest at once.
/// </summary>
internal sealed class InOrderRetransmitter : IReliableEndpoint
{
    /// <summary>
    /// The first byte of a datagram; a little-endian serial of four bytes follows, then the
    /// message, if any.
    /// </summary>
    private const byte Data = 1;
    private const byte Ack = 2;
    private const int Window = 32;
    private const long InitialRto = 1000;
    private const long MinRto = 200;
    private const long MaxRto = 60_000;

    private sealed class Outgoing(uint serial, byte[] message)
    {
        public readonly uint Serial = serial;
        public readonly byte[] Message = message;
        public long SentAt;
        public bool Resent;
    }

    private readonly Action<byte[], int> output;
    private readonly Queue<byte[]> waiting = new();
    /// <summary>
    /// Kept in ascending serial order, which OnAck relies on to find the confirmed ones at the
    /// front.
    /// </summary>
    private readonly List<Outgoing> unacknowledged = new();
    private readonly SortedDictionary<uint, byte[]> outOfOrder = new();
    private readonly Queue<byte[]> delivered = new();

    private uint nextSerial;
    private uint expected;
    private long now;
    private long rto = InitialRto;
    /// <summary>
    /// Deadline of the retransmission timer, or -1 while nothing awaits acknowledgement.
    /// </summary>
    private long timerAt = -1;
    private double srtt = -1;
    private double rttvar;
    private int duplicateAcks;

    public InOrderRetransmitter(Action<byte[], int> output) => this.output = output;

    public void Send(byte[] message) => waiting.Enqueue(message);

    public void Input(byte[] datagram)
    {
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(datagram.AsSpan(1));
        if (datagram[0] == Data)
            OnData(serial, datagram[5..]);
        else
            OnAck(serial);
    }

    public void Update(long time)
    {
        now = time;
        while (waiting.Count > 0 && unacknowledged.Count < Window)
        {
            var segment = new Outgoing(nextSerial++, waiting.Dequeue());
            unacknowledged.Add(segment);
            Transmit(segment);
        }
        if (timerAt >= 0 && now >= timerAt && unacknowledged.Count > 0)
        {
            // Doubled before the loop because Retransmit sets the new deadline from it: 1000,
            // 2000, 4000 ms and so on up to the cap. The output callback must not lead back into
            // Input here, as an acknowledgement would change the list while it is being
            // enumerated.
            rto = Math.Min(rto * 2, MaxRto);
            foreach (var segment in unacknowledged)
                Retransmit(segment);
        }
    }

    public byte[]? Receive() => delivered.TryDequeue(out var message) ? message : null;

    private void OnData(uint serial, byte[] message)
    {
        if (serial >= expected && !outOfOrder.ContainsKey(serial))
            outOfOrder[serial] = message;
        // A filled gap releases everything behind it: with 6 and 7 held, the arrival of 5 delivers
        // all three and acknowledges 8.
        while (outOfOrder.Remove(expected, out var next))
        {
            delivered.Enqueue(next);
            expected++;
        }
        // Sent for repeats and gaps too: a repeat replaces a lost acknowledgement, and a gap
        // yields the duplicates that trigger the sender's early resend.
        var ack = new byte[5];
        ack[0] = Ack;
        BinaryPrimitives.WriteUInt32LittleEndian(ack.AsSpan(1), expected);
        output(ack, ack.Length);
    }

    private void OnAck(uint nextExpected)
    {
        int acknowledged = unacknowledged.TakeWhile(s => s.Serial < nextExpected).Count();
        if (acknowledged == 0)
        {
            // Equality makes this fire once; further duplicates do nothing until progress resets
            // the count.
            if (unacknowledged.Count > 0 && ++duplicateAcks == 3)
                Retransmit(unacknowledged[0]);
            return;
        }
        var newest = unacknowledged[acknowledged - 1];
        // For a resent datagram it is unknown which copy was acknowledged, so its round trip would
        // mislead the estimate.
        if (!newest.Resent)
            Sample(now - newest.SentAt);
        unacknowledged.RemoveRange(0, acknowledged);
        duplicateAcks = 0;
        timerAt = unacknowledged.Count > 0 ? now + rto : -1;
    }

    private void Sample(long rtt)
    {
        if (srtt < 0)
        {
            srtt = rtt;
            rttvar = rtt / 2.0;
        }
        else
        {
            // The deviation must be updated first, as it needs the old srtt. Samples of 100 and
            // then 180 ms give srtt 100, rttvar 50, rto 300, then rttvar 57.5, srtt 110, rto 340.
            rttvar = 0.75 * rttvar + 0.25 * Math.Abs(srtt - rtt);
            srtt = 0.875 * srtt + 0.125 * rtt;
        }
        rto = (long)Math.Clamp(srtt + 4 * rttvar, MinRto, MaxRto);
    }

    private void Transmit(Outgoing segment)
    {
        segment.SentAt = now;
        var datagram = new byte[5 + segment.Message.Length];
        datagram[0] = Data;
        BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(1), segment.Serial);
        segment.Message.CopyTo(datagram, 5);
        output(datagram, datagram.Length);
        // A running timer is left alone, so new messages cannot keep postponing the deadline of
        // older ones.
        if (timerAt < 0)
            timerAt = now + rto;
    }

    private void Retransmit(Outgoing segment)
    {
        segment.Resent = true;
        Transmit(segment);
        // Transmit does not move a running deadline, so a resend has to restart it here.
        timerAt = now + rto;
    }
}
