using NativeBridge;

namespace Kiva.Host.Bridge;

/// <summary>What the host answers: the record's type name and the record, or neither for an empty reply.</summary>
public sealed record HostReply(string? GameEvent, object? GameData)
{
    /// <summary>The answer to a request that asked for no record: it lets the module drop its waiting entry.</summary>
    public static readonly HostReply Empty = new(null, null);

    /// <summary>The answer to a request the host could not read or carry out: no record, so the module's
    /// waiting callback gets nothing and goes its failure way, with a note of why for whoever reads the text.</summary>
    public static readonly HostReply BadRequest = new(null, new { code = -1, msg = "bad request" });

    public static HostReply Of<T>(T record) where T : class => new(NativeRecordTypes.NameOf<T>(), record);

    public string ToJson(string gameEventId) =>
        BridgeJson.Serialize(new { gameEvent = GameEvent, gameEventId, gameData = GameData });
}
