namespace SceneLink.Transport.Kcp;

/// <summary>
/// One KCP conversation: a reliable, ordered, message-keeping protocol over unreliable datagrams. The caller
/// feeds received datagrams to <see cref="Input"/>, drives timers with <see cref="Update"/> and receives the
/// datagrams to send through the output hook. Not thread-safe; one thread owns a control block.
/// </summary>
public sealed partial class KcpControlBlock
{
    private readonly uint conv;
    private readonly object? user;
    private KcpOutput? output;

    private int mtu;
    private int mss;
    private byte[] buffer;

    // Sequence state: the oldest unacknowledged serial number we sent, the next one we assign, and the next
    // one we expect to hand to the reader.
    private uint sendUna;
    private uint sendNext;
    private uint receiveNext;

    private uint sendWindow = KcpProtocol.DefaultSendWindow;
    private uint receiveWindow = KcpProtocol.MinReceiveWindow;
    private uint remoteWindow = KcpProtocol.MinReceiveWindow;

    private uint congestionWindow;
    private uint congestionIncrement;
    private uint slowStartThreshold = KcpProtocol.SlowStartThresholdInitial;

    private int rttVariance;
    private int smoothedRtt;
    private uint rto = KcpProtocol.RtoInitial;
    private uint minRto = KcpProtocol.RtoNormalMin;

    private bool noDelay;
    private uint interval = KcpProtocol.DefaultInterval;
    private uint fastResend;
    private bool congestionControl = true;

    private readonly Queue<KcpSegment> sendQueue = new();
    private readonly List<KcpSegment> sendBuffer = new();
    private readonly List<KcpSegment> receiveQueue = new();
    private readonly List<KcpSegment> receiveBuffer = new();
    private readonly List<(uint SerialNumber, uint Timestamp)> pendingAcks = new();

    private bool released;

    public KcpControlBlock(uint conv, object? user)
    {
        this.conv = conv;
        this.user = user;
        mtu = KcpProtocol.DefaultMtu;
        mss = mtu - KcpProtocol.HeaderSize;
        buffer = new byte[(mtu + KcpProtocol.HeaderSize) * 3];
    }

    /// <summary>The largest message <see cref="Send"/> takes: one fragment fewer than the receive window minimum.</summary>
    public int MaxMessageSize => (KcpProtocol.MinReceiveWindow - 1) * mss;

    public void SetOutput(KcpOutput hook) => output = hook;

    /// <summary>Tunes the timers. <paramref name="noDelayMode"/> 1 lowers the minimum RTO and backs off by 1.5
    /// instead of 2; <paramref name="intervalMs"/> is the flush interval (kept within 10..5000 ms);
    /// <paramref name="resend"/> resends a segment after that many acknowledgements of later ones (0: never);
    /// <paramref name="noCongestion"/> 1 switches congestion control off. Negative values leave a setting as it is.</summary>
    public void NoDelay(int noDelayMode, int intervalMs, int resend, int noCongestion)
    {
        if (noDelayMode >= 0)
        {
            noDelay = noDelayMode != 0;
            minRto = noDelay ? KcpProtocol.RtoNoDelayMin : KcpProtocol.RtoNormalMin;
        }
        if (intervalMs >= 0)
            interval = Math.Clamp((uint)intervalMs, KcpProtocol.MinInterval, KcpProtocol.MaxInterval);
        if (resend >= 0)
            fastResend = (uint)resend;
        if (noCongestion >= 0)
            congestionControl = noCongestion == 0;
    }

    /// <summary>Sets the send and receive windows in segments. A receive window below the protocol minimum is
    /// raised to it: a smaller one could never hold a message of the largest allowed fragment count.</summary>
    public void WndSize(int send, int receive)
    {
        if (send > 0)
            sendWindow = (uint)send;
        if (receive > 0)
            receiveWindow = Math.Max((uint)receive, KcpProtocol.MinReceiveWindow);
    }

    /// <summary>Sets the largest datagram; returns -1 and changes nothing for a value that leaves no payload room.</summary>
    public int SetMTU(int value)
    {
        if (value < 50 || value <= KcpProtocol.HeaderSize)
            return -1;
        mtu = value;
        mss = value - KcpProtocol.HeaderSize;
        buffer = new byte[(value + KcpProtocol.HeaderSize) * 3];
        return 0;
    }

    /// <summary>Queues one message of <paramref name="length"/> bytes from <paramref name="index"/>; the bytes are
    /// copied. Returns 0, -1 for bad arguments or a released block, -2 for a message of too many fragments.</summary>
    public int Send(byte[] data, int index, int length)
    {
        if (released || data == null || index < 0 || length < 0 || (long)index + length > data.Length)
            return -1;
        int count = length <= mss ? 1 : (length + mss - 1) / mss;
        if (count >= KcpProtocol.MinReceiveWindow)
            return -2;
        for (int i = 0; i < count; i++)
        {
            int size = Math.Min(mss, length - i * mss);
            sendQueue.Enqueue(new KcpSegment(data.AsSpan(index + i * mss, size))
            {
                Fragment = (byte)(count - i - 1),
            });
        }
        return 0;
    }

    /// <summary>Size of the next whole message waiting to be read, or -1 when none is complete.</summary>
    public int PeekSize()
    {
        if (released || receiveQueue.Count == 0)
            return -1;
        var first = receiveQueue[0];
        if (first.Fragment == 0)
            return first.Length;
        if (receiveQueue.Count < first.Fragment + 1)
            return -1;
        int size = 0;
        foreach (var segment in receiveQueue)
        {
            size += segment.Length;
            if (segment.Fragment == 0)
                break;
        }
        return size;
    }

    /// <summary>Copies the next whole message to <paramref name="target"/> at <paramref name="index"/> and
    /// returns its size; -1 when none is complete, -2 when none can be assembled, -3 when it does not fit in
    /// <paramref name="length"/> bytes.</summary>
    public int Recv(byte[] target, int index, int length)
    {
        if (released || receiveQueue.Count == 0)
            return -1;
        if (target == null || index < 0 || length < 0 || (long)index + length > target.Length)
            return -1;
        int size = PeekSize();
        if (size < 0)
            return -2;
        if (size > length)
            return -3;

        bool windowWasFull = receiveQueue.Count >= receiveWindow;
        int taken = 0;
        int written = 0;
        foreach (var segment in receiveQueue)
        {
            segment.Data.CopyTo(target, index + written);
            written += segment.Length;
            taken++;
            if (segment.Fragment == 0)
                break;
        }
        receiveQueue.RemoveRange(0, taken);
        MoveReadySegmentsToReceiveQueue();

        // Room opened in a window the peer believed full: tell it at the next flush rather than wait for its probe.
        if (windowWasFull && receiveQueue.Count < receiveWindow)
            probeFlags |= ProbeTell;
        return written;
    }

    /// <summary>Segments not yet acknowledged plus those not yet sent.</summary>
    public int WaitSnd() => released ? 0 : sendBuffer.Count + sendQueue.Count;

    /// <summary>Drops every queue and the output hook; later calls do nothing or report an error.</summary>
    public void Release()
    {
        released = true;
        output = null;
        sendQueue.Clear();
        sendBuffer.Clear();
        receiveQueue.Clear();
        receiveBuffer.Clear();
        pendingAcks.Clear();
    }

    private void MoveReadySegmentsToReceiveQueue()
    {
        int moved = 0;
        while (moved < receiveBuffer.Count && receiveBuffer[moved].SerialNumber == receiveNext
               && receiveQueue.Count < receiveWindow)
        {
            receiveQueue.Add(receiveBuffer[moved]);
            receiveNext++;
            moved++;
        }
        receiveBuffer.RemoveRange(0, moved);
    }

    private ushort UnusedReceiveWindow() =>
        receiveQueue.Count < receiveWindow ? (ushort)Math.Min(receiveWindow - (uint)receiveQueue.Count, ushort.MaxValue) : (ushort)0;
}
