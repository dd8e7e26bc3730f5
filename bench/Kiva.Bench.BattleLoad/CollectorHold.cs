using System.Runtime;

namespace Kiva.Bench.BattleLoad;

/// <summary>
/// Holds the players' own collector off for a measured round. A thousand scripted players in one process stand
/// for a thousand phones: one phone's pause does not stop the others, but here every pause of this process would
/// stop every player's clock at once and be counted as the server's latency. The servers' collectors run as they
/// do in service; their pauses are part of the figures.
/// </summary>
internal sealed class CollectorHold : IDisposable
{
    // What a round of this many battles allocates on the players' side, with room to spare (about 60 KiB a battle
    // was measured).
    private const long BytesPerBattle = 192 * 1024;
    private const long MaxBytes = 4L << 30;

    private readonly bool _held;
    private readonly int _collectionsAtStart;

    private CollectorHold(bool held)
    {
        _held = held;
        _collectionsAtStart = GC.CollectionCount(0);
    }

    /// <summary>The collections this process made since the hold began (none unless the round outgrew it); null
    /// when it could not begin, and the round is measured all the same.</summary>
    public int? Collections => _held ? GC.CollectionCount(0) - _collectionsAtStart : null;

    public static CollectorHold For(int battles)
    {
        try
        {
            return new CollectorHold(GC.TryStartNoGCRegion(Math.Min(MaxBytes, (64L << 20) + battles * BytesPerBattle)));
        }
        catch (ArgumentOutOfRangeException)
        {
            return new CollectorHold(false);
        }
    }

    public void Dispose()
    {
        // A round that outgrew the hold ended it with a collection already.
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
    }
}
