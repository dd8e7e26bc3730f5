using Infrastructure;
using Message.Reading;
using NativeBridge.Logics;

namespace _Scripts.Logic;

/// <summary>
/// The current battle and room (-1 when none) and the rematch flag. The two ids are written from the battle
/// link's receive thread and read on the main thread, so they travel as one pair: a reader never sees the
/// battle of one match with the room of another.
/// </summary>
public sealed class FightDataManager : SingletonPersistent<FightDataManager>
{
    public static readonly BattleRoomIds None = new(-1, -1);

    private sealed record Pair(BattleRoomIds Ids);

    private Pair _ids = new(None);
    private volatile bool _startReMatch;
    private volatile bool _isMatching;

    /// <summary>The battle and room, read together.</summary>
    public BattleRoomIds Ids
    {
        get => Volatile.Read(ref _ids).Ids;
        set => Volatile.Write(ref _ids, new Pair(value));
    }

    public long battleId
    {
        get => Ids.BattleId;
        set => Update(ids => ids with { BattleId = value });
    }

    public long roomId
    {
        get => Ids.RoomId;
        set => Update(ids => ids with { RoomId = value });
    }

    public bool startReMatch
    {
        get => _startReMatch;
        set => _startReMatch = value;
    }

    public bool isMatching
    {
        get => _isMatching;
        set => _isMatching = value;
    }

    public GameConfigBridgeResponse? PlayerGameConfig { get; set; }

    /// <summary>Sets both ids at once.</summary>
    public void SetIds(long battle, long room) => Ids = new BattleRoomIds(battle, room);

    public void ClearIds() => Ids = None;

    public void ClearBattleId() => battleId = -1;

    public void resetIsMatching() => isMatching = false;

    public void ClearPlayerGameConfig() => PlayerGameConfig = null;

    public bool IsGetGameConfigData() => !string.IsNullOrEmpty(PlayerGameConfig?.accessToken);

    // One id changes, the other is kept, even when another thread sets the pair meanwhile.
    private void Update(Func<BattleRoomIds, BattleRoomIds> change)
    {
        while (true)
        {
            var seen = Volatile.Read(ref _ids);
            if (Interlocked.CompareExchange(ref _ids, new Pair(change(seen.Ids)), seen) == seen) return;
        }
    }
}
