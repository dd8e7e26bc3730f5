using NativeBridge;

namespace Kiva.Host.Bridge;

/// <summary>What the host answers: the record's type name and the record, or neither for an empty reply.</summary>
public sealed record HostReply(string? GameEvent, object? GameData)
{
    /// <summary>The answer to a request that asked for no record: it lets the module drop its waiting entry.</summary>
    public static readonly HostReply Empty = new(null, null);

    public static HostReply Of<T>(T record) where T : class => new(NativeRecordTypes.NameOf<T>(), record);

    public string ToJson(string gameEventId) =>
        BridgeJson.Serialize(new { gameEvent = GameEvent, gameEventId, gameData = GameData });
}
