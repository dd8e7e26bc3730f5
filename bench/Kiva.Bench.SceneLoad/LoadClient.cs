using System.Diagnostics;
using Kiva.Servers.Scene.Peers;
using ProtoMessage;
using SceneLink.Framing;

namespace Kiva.Bench.SceneLoad;

/// <summary>
/// One scripted user: logs in, enters the scene, then moves on a fixed period. Each move carries its sequence
/// number in the move vector's Y, so that a receiver can look up when it was sent.
/// </summary>
internal sealed class LoadClient
{
    private readonly long[] sentAt;
    private readonly long period;
    private readonly Random random;
    private long nextMoveAt;
    private int seq;
    private float x;
    private float z;

    public LoadClient(SceneWireClient wire, int maxMoves, TimeSpan period, int seed)
    {
        Wire = wire;
        sentAt = new long[maxMoves + 1];
        this.period = (long)(period.TotalSeconds * Stopwatch.Frequency);
        nextMoveAt = long.MaxValue;
        random = new Random(seed);
    }

    public SceneWireClient Wire { get; }

    public bool LoggedIn { get; set; }

    public bool InScene { get; set; }

    public int MovesSent => seq;

    /// <summary>When the move with this sequence number was sent, in stopwatch ticks; 0 when it was not.</summary>
    public long SentAt(int moveSeq) => moveSeq > 0 && moveSeq < sentAt.Length ? Volatile.Read(ref sentAt[moveSeq]) : 0;

    /// <summary>Moves from <paramref name="firstMoveAt"/> on (stopwatch ticks); set from another thread than the driver's.</summary>
    public void StartMoving(long firstMoveAt) => Volatile.Write(ref nextMoveAt, firstMoveAt);

    /// <summary>Sends the moves that are due; returns how many.</summary>
    public int MoveIfDue(long now)
    {
        int sent = 0;
        while (now >= Volatile.Read(ref nextMoveAt) && seq + 1 < sentAt.Length)
        {
            seq++;
            Volatile.Write(ref nextMoveAt, nextMoveAt + period);
            x += (float)(random.NextDouble() - 0.5);
            z += (float)(random.NextDouble() - 0.5);
            Volatile.Write(ref sentAt[seq], Stopwatch.GetTimestamp());
            Wire.Send((int)CmdID.MoveCmdReq, new MoveCmdReq
            {
                Seq = seq,
                moveCmd = new Vector3 { X = 1, Y = seq },
                Transform = new Transform { Position = new Vector3 { X = x, Z = z }, Rotation = new Vector3() },
            });
            sent++;
        }
        return sent;
    }
}
