/*
 * Takes the receiving half of the conversation: Input walks a datagram segment by segment and
 * applies each header to the sender's state before acting on its command. Acknowledgements shrink
 * sendBuffer and feed the round-trip estimate, the skip counts and the congestion window, while
 * data goes through the reorder buffer towards the read queue. Nothing is sent from here; replies
 * are left in pendingAcks and probeFlags for the next Flush. Times are measured against the clock
 * of the last Update, so that must run regularly for the estimates to mean anything.
 */
using System.Buffers.Binary;

namespace SceneLink.Transport.Kcp;

public sealed partial class KcpControlBlock
{
    /// <summary>Feeds one received datagram (one or more segments). Returns 0; -1 when the datagram is too
    /// short or of another conversation; -2 for a segment whose length runs past the datagram; -3 for an
    /// unknown command. Segments before a bad one are still taken.</summary>
    public int Input(byte[] data, int offset, int length)
    {
        // The sum is made in long so that a large offset plus length cannot wrap past the bounds
        // check.
        if (released || data == null || offset < 0 || length < KcpProtocol.HeaderSize || (long)offset + length > data.Length)
            return -1;

        uint previousUna = sendUna;
        bool sawAck = false;
        uint highestAck = 0;
        int result = 0;
        var rest = new ReadOnlySpan<byte>(data, offset, length);

        while (rest.Length >= KcpProtocol.HeaderSize)
        {
            uint segmentConv = BinaryPrimitives.ReadUInt32LittleEndian(rest);
            if (segmentConv != conv)
            {
                result = -1;
                break;
            }
            byte cmd = rest[4];
            byte fragment = rest[5];
            ushort window = BinaryPrimitives.ReadUInt16LittleEndian(rest[6..]);
            uint timestamp = BinaryPrimitives.ReadUInt32LittleEndian(rest[8..]);
            uint serialNumber = BinaryPrimitives.ReadUInt32LittleEndian(rest[12..]);
            uint una = BinaryPrimitives.ReadUInt32LittleEndian(rest[16..]);
            uint payloadLength = BinaryPrimitives.ReadUInt32LittleEndian(rest[20..]);
            rest = rest[KcpProtocol.HeaderSize..];

            // Compared unsigned, so a huge length cannot turn negative; passing it also makes the
            // int casts of payloadLength below lossless. Both this check and the command check
            // come before any state changes.
            if (payloadLength > (uint)rest.Length)
            {
                result = -2;
                break;
            }
            if (cmd is not (KcpProtocol.CmdPush or KcpProtocol.CmdAck or KcpProtocol.CmdWindowAsk or KcpProtocol.CmdWindowTell))
            {
                result = -3;
                break;
            }

            remoteWindow = window;
            // Data and probe segments carry una too, so acknowledgement progresses even without an
            // ack command.
            DropAcknowledgedBefore(una);

            switch (cmd)
            {
                case KcpProtocol.CmdAck:
                    // An ack echoes the timestamp of the transmission it answers, and Flush
                    // restamps each resend. A negative difference gives no sample.
                    int rtt = KcpTime.Diff(current, timestamp);
                    if (rtt >= 0)
                        UpdateRtt(rtt);
                    DropAcknowledged(serialNumber);
                    if (!sawAck || KcpTime.Diff(serialNumber, highestAck) > 0)
                        highestAck = serialNumber;
                    sawAck = true;
                    break;
                case KcpProtocol.CmdPush:
                    if (KcpTime.Diff(serialNumber, receiveNext + receiveWindow) < 0)
                    {
                        // Segments below receiveNext are acknowledged again, since the earlier ack
                        // may have been lost. Those beyond the window get no ack, so the peer
                        // keeps them for resending.
                        pendingAcks.Add((serialNumber, timestamp));
                        if (KcpTime.Diff(serialNumber, receiveNext) >= 0)
                        {
                            AcceptData(new KcpSegment(rest[..(int)payloadLength])
                            {
                                Fragment = fragment,
                                Timestamp = timestamp,
                                SerialNumber = serialNumber,
                            });
                        }
                    }
                    break;
                case KcpProtocol.CmdWindowAsk:
                    probeFlags |= ProbeTell;
                    break;
            }
            rest = rest[(int)payloadLength..];
        }

        // Done once per datagram with the highest ack: acks 5, 6 and 7 arriving together add one
        // skip to an outstanding 4, not three.
        if (sawAck)
            CountSkippedBy(highestAck);
        if (KcpTime.Diff(sendUna, previousUna) > 0)
            GrowCongestionWindow();
        return result;
    }

    /// <summary>Smoothed round-trip estimate and the retransmission timeout derived from it.</summary>
    private void UpdateRtt(int rtt)
    {
        // Zero stands for no sample yet, which is why the smoothed value below is held at 1 or
        // more.
        if (smoothedRtt == 0)
        {
            smoothedRtt = rtt;
            rttVariance = rtt / 2;
        }
        else
        {
            // With a smoothed value of 100, variance 50 and a sample of 180, delta is 80, the
            // variance becomes 57 and the smoothed value 110. At an interval of 100 the timeout is
            // 110 + 228 = 338.
            long delta = Math.Abs((long)rtt - smoothedRtt);
            rttVariance = (int)((3L * rttVariance + delta) / 4);
            smoothedRtt = (int)Math.Max(1, (7L * smoothedRtt + rtt) / 8);
        }
        long timeout = smoothedRtt + Math.Max(interval, 4L * rttVariance);
        rto = (uint)Math.Clamp(timeout, minRto, KcpProtocol.RtoMax);
    }

    /// <summary>The peer has everything before <paramref name="una"/>.</summary>
    private void DropAcknowledgedBefore(uint una)
    {
        int count = 0;
        // Flush appends in serial order, so the scan can stop at the first segment not covered;
        // una itself stays.
        while (count < sendBuffer.Count && KcpTime.Diff(una, sendBuffer[count].SerialNumber) > 0)
            count++;
        sendBuffer.RemoveRange(0, count);
        RecomputeSendUna();
    }

    private void DropAcknowledged(uint serialNumber)
    {
        // Ignores acks for segments already dropped or never sent.
        if (KcpTime.Diff(serialNumber, sendUna) < 0 || KcpTime.Diff(serialNumber, sendNext) >= 0)
            return;
        for (int i = 0; i < sendBuffer.Count; i++)
        {
            int order = KcpTime.Diff(serialNumber, sendBuffer[i].SerialNumber);
            if (order == 0)
            {
                sendBuffer.RemoveAt(i);
                break;
            }
            if (order < 0)
                break;
        }
        RecomputeSendUna();
    }

    /// <summary>
    /// With nothing outstanding it equals sendNext, which gives Flush the whole window again.
    /// </summary>
    private void RecomputeSendUna() => sendUna = sendBuffer.Count > 0 ? sendBuffer[0].SerialNumber : sendNext;

    /// <summary>Every unacknowledged segment older than an acknowledged one was skipped once more.</summary>
    private void CountSkippedBy(uint highestAck)
    {
        if (KcpTime.Diff(highestAck, sendUna) < 0 || KcpTime.Diff(highestAck, sendNext) >= 0)
            return;
        foreach (var segment in sendBuffer)
        {
            if (KcpTime.Diff(highestAck, segment.SerialNumber) <= 0)
                break;
            segment.FastAckCount++;
        }
    }

    /// <summary>Slow start, then additive increase, never beyond the peer's window.</summary>
    private void GrowCongestionWindow()
    {
        if (congestionWindow >= remoteWindow)
            return;
        uint segmentSize = (uint)mss;
        if (congestionWindow < slowStartThreshold)
        {
            congestionWindow++;
            congestionIncrement += segmentSize;
        }
        else
        {
            // Keeps the divisor below from being zero.
            if (congestionIncrement < segmentSize)
                congestionIncrement = segmentSize;
            // Counts in bytes, so the window widens only after several calls: with 1376-byte
            // segments, 5504 grows by 344 + 86 to 5934, still short of the 6880 needed for a fifth
            // segment.
            congestionIncrement += segmentSize * segmentSize / congestionIncrement + segmentSize / 16;
            if ((congestionWindow + 1) * segmentSize <= congestionIncrement)
                congestionWindow = (congestionIncrement + segmentSize - 1) / segmentSize;
        }
        if (congestionWindow > remoteWindow)
        {
            congestionWindow = remoteWindow;
            congestionIncrement = remoteWindow * segmentSize;
        }
    }

    /// <summary>Inserts a data segment into the reorder buffer (duplicates and out-of-window ones dropped) and
    /// moves whatever is now in order to the read queue.</summary>
    private void AcceptData(KcpSegment segment)
    {
        uint serialNumber = segment.SerialNumber;
        if (KcpTime.Diff(serialNumber, receiveNext + receiveWindow) >= 0 || KcpTime.Diff(serialNumber, receiveNext) < 0)
            return;

        int insertAt = receiveBuffer.Count;
        // Searching from the end places in-order arrivals at once. With 7, 9 and 12 held, 10 stops
        // at 9 and goes in before 12.
        for (int i = receiveBuffer.Count - 1; i >= 0; i--)
        {
            int order = KcpTime.Diff(serialNumber, receiveBuffer[i].SerialNumber);
            if (order == 0)
                return;
            if (order > 0)
                break;
            insertAt = i;
        }
        receiveBuffer.Insert(insertAt, segment);
        // A segment that fills the gap at receiveNext can release a whole run behind it; what the
        // full read queue cannot take stays here until Recv makes room.
        MoveReadySegmentsToReceiveQueue();
    }
}
