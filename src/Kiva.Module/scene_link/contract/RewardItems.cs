/*
 * Declares inventory records, with RewardMsg carrying a list of RewardItem. Item and RewardItem
 * use the same numbers and types for their fields, so the bytes of one also parse as the other;
 * that holds only while both change together.
 */
using System.ComponentModel;
using ProtoBuf;

namespace ProtoMessage;

// Inventory records of the scene protocol; no frame of the link carries them yet.

[ProtoContract]
public sealed class Item : Extensible
{
    /// <summary>
    /// The declared default matches the initialiser: an empty id is not written, and a reader that
    /// finds no field keeps "".
    /// </summary>
    [ProtoMember(1), DefaultValue("")] public string itemId { get; set; } = "";
    [ProtoMember(2, Name = "amount")] public int Amount { get; set; }
    [ProtoMember(3)] public int itemType { get; set; }
    [ProtoMember(4)] public long incTime { get; set; }
    [ProtoMember(5)] public long startTime { get; set; }
    [ProtoMember(6)] public long endTime { get; set; }
    [ProtoMember(7)] public int gridId { get; set; }
}

[ProtoContract]
public sealed class RewardItem : Extensible
{
    [ProtoMember(1), DefaultValue("")] public string itemId { get; set; } = "";
    [ProtoMember(2, Name = "amount")] public int Amount { get; set; }
    [ProtoMember(3)] public int itemType { get; set; }
    [ProtoMember(4)] public long incTime { get; set; }
    [ProtoMember(5)] public long startTime { get; set; }
    [ProtoMember(6)] public long endTime { get; set; }
    [ProtoMember(7)] public int gridId { get; set; }
}

[ProtoContract]
public sealed class RewardMsg : Extensible
{
    /// <summary>
    /// Needs no setter, because the deserializer adds to the existing list.
    /// </summary>
    [ProtoMember(1, Name = "items")] public List<RewardItem> Items { get; } = new();
}
