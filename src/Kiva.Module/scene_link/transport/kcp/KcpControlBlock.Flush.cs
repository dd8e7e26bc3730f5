namespace SceneLink.Transport.Kcp;

public sealed partial class KcpControlBlock
{
    private const int ProbeAsk = 1;
    private const int ProbeTell = 2;

    private uint current;
    private uint nextFlush;
    private bool updated;
    private int probeFlags;
    private uint probeAt;
    private uint probeWait;

    /// <summary>Advances the clock to <paramref name="now"/> (milliseconds, any origin, wrapping) and flushes
    /// when the flush interval has passed. Call it regularly; its timing drives every retransmission.</summary>
    public void Update(uint now)
    {
        if (released)
            return;
        current = now;
        if (!updated)
        {
            updated = true;
            nextFlush = now;
        }
        int untilDue = KcpTime.Diff(now, nextFlush);
        // A clock that jumped far either way restarts the flush schedule instead of catching up.
        if (untilDue >= 10000 || untilDue < -10000)
        {
            nextFlush = now;
            untilDue = 0;
        }
        if (untilDue >= 0)
        {
            nextFlush += interval;
            if (KcpTime.Diff(now, nextFlush) >= 0)
                nextFlush = now + interval;
            Flush();
        }
    }

    /// <summary>Puts pending acknowledgements, window probes, new segments and due retransmissions on the wire
    /// now, at the time of the last <see cref="Update"/>. Does nothing before the first update.</summary>
    public void Flush()
    {
        if (released || !updated)
            return;
        int fill = 0;
        ushort window = UnusedReceiveWindow();

        for (int i = 0; i < pendingAcks.Count; i++)
        {
            var (serialNumber, timestamp) = pendingAcks[i];
            fill = MakeRoom(fill, KcpProtocol.HeaderSize);
            if (released)
                return;
            fill = KcpSegment.WriteHeader(buffer, fill, conv, KcpProtocol.CmdAck, 0, window, timestamp, serialNumber, receiveNext, 0);
        }
        pendingAcks.Clear();

        ScheduleWindowProbe();
        if ((probeFlags & ProbeAsk) != 0)
        {
            fill = MakeRoom(fill, KcpProtocol.HeaderSize);
            if (released)
                return;
            fill = KcpSegment.WriteHeader(buffer, fill, conv, KcpProtocol.CmdWindowAsk, 0, window, 0, 0, receiveNext, 0);
        }
        if ((probeFlags & ProbeTell) != 0)
        {
            fill = MakeRoom(fill, KcpProtocol.HeaderSize);
            if (released)
                return;
            fill = KcpSegment.WriteHeader(buffer, fill, conv, KcpProtocol.CmdWindowTell, 0, window, 0, 0, receiveNext, 0);
        }
        probeFlags = 0;

        uint inFlightLimit = Math.Min(sendWindow, remoteWindow);
        if (congestionControl)
            inFlightLimit = Math.Min(congestionWindow, inFlightLimit);
        while (sendQueue.Count > 0 && KcpTime.Diff(sendNext, sendUna + inFlightLimit) < 0)
        {
            var segment = sendQueue.Dequeue();
            segment.SerialNumber = sendNext++;
            segment.Timestamp = current;
            segment.ResendAt = current;
            segment.Rto = rto;
            sendBuffer.Add(segment);
        }

        uint resendAfterSkips = fastResend > 0 ? fastResend : uint.MaxValue;
        uint firstTryMargin = noDelay ? 0 : rto >> 3;
        bool fastResent = false;
        bool timedOut = false;

        for (int i = 0; i < sendBuffer.Count; i++)
        {
            var segment = sendBuffer[i];
            bool send = false;
            if (segment.Transmissions == 0)
            {
                send = true;
                segment.Rto = rto;
                segment.ResendAt = current + segment.Rto + firstTryMargin;
            }
            else if (KcpTime.Diff(current, segment.ResendAt) >= 0)
            {
                send = true;
                // Back off: double in normal mode, half again in no-delay mode.
                segment.Rto += noDelay ? segment.Rto / 2 : Math.Max(segment.Rto, rto);
                segment.ResendAt = current + segment.Rto;
                timedOut = true;
            }
            else if (segment.FastAckCount >= resendAfterSkips && segment.Transmissions <= KcpProtocol.FastResendLimit)
            {
                send = true;
                segment.FastAckCount = 0;
                segment.ResendAt = current + segment.Rto;
                fastResent = true;
            }
            if (!send)
                continue;

            segment.Transmissions++;
            segment.Timestamp = current;
            fill = MakeRoom(fill, KcpProtocol.HeaderSize + segment.Length);
            if (released)
                return;
            fill = KcpSegment.WriteHeader(buffer, fill, conv, KcpProtocol.CmdPush, segment.Fragment, window,
                segment.Timestamp, segment.SerialNumber, receiveNext, segment.Length);
            segment.Data.CopyTo(buffer, fill);
            fill += segment.Length;
        }
        if (fill > 0)
            Emit(fill);

        AdjustCongestionWindow(fastResent, timedOut, resendAfterSkips);
    }

    private void AdjustCongestionWindow(bool fastResent, bool timedOut, uint resendAfterSkips)
    {
        uint segmentSize = (uint)mss;
        if (fastResent)
        {
            uint inFlight = sendNext - sendUna;
            slowStartThreshold = Math.Max(inFlight / 2, KcpProtocol.SlowStartThresholdMin);
            congestionWindow = slowStartThreshold + resendAfterSkips;
            congestionIncrement = congestionWindow * segmentSize;
        }
        if (timedOut)
        {
            slowStartThreshold = Math.Max(congestionWindow / 2, KcpProtocol.SlowStartThresholdMin);
            congestionWindow = 1;
            congestionIncrement = segmentSize;
        }
        if (congestionWindow < 1)
        {
            congestionWindow = 1;
            congestionIncrement = segmentSize;
        }
    }

    /// <summary>While the peer's window is shut, ask it for its window on a growing timer.</summary>
    private void ScheduleWindowProbe()
    {
        if (remoteWindow != 0)
        {
            probeAt = 0;
            probeWait = 0;
            return;
        }
        if (probeWait == 0)
        {
            probeWait = KcpProtocol.ProbeWaitInitial;
            probeAt = current + probeWait;
        }
        else if (KcpTime.Diff(current, probeAt) >= 0)
        {
            probeWait = Math.Min(Math.Max(probeWait, KcpProtocol.ProbeWaitInitial) * 3 / 2, KcpProtocol.ProbeWaitLimit);
            probeAt = current + probeWait;
            probeFlags |= ProbeAsk;
        }
    }

    /// <summary>Sends what is buffered when <paramref name="need"/> more bytes would not fit in one datagram.
    /// The output hook may release this block (a failed send ends the link): callers check before going on.</summary>
    private int MakeRoom(int fill, int need)
    {
        if (fill + need <= mtu)
            return fill;
        if (fill > 0)
            Emit(fill);
        return 0;
    }

    private void Emit(int count) => output?.Invoke(buffer, count, user);
}
