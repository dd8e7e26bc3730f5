/*
 * Compares the protobuf bytes of battle requests with hand-written hex, so a moved field number or
 * changed type fails here. The theory looks up a factory in Built by row name, calls it and
 * serialises the result. Separate facts cover the ready/query pairing, the aim direction and the
 * mapping from collider tag to hit zone.
 */
using System.Numerics;
using Google.Protobuf;
using Message.Requests;
using Message.Tests.Support;

namespace Message.Tests.Requests;

public class BattleRequestsTests
{
    private const long Uid = 12345;

    private static readonly Dictionary<string, Func<IMessage>> Built = new()
    {
        ["query"] = () => BattleRequests.DataQuery(Uid),
        ["heartbeat"] = BattleRequests.Heartbeat,
        ["dropped aim"] = () => BattleRequests.DroppedAim(Uid, clientSeq: 7, propId: 1001),
        ["attack"] = () => BattleRequests.Attack(Uid, clientSeq: 8, propId: 1001, force: 2.5f, new Vector2(0.6f, 0.8f)),
        ["hit report"] = () => BattleRequests.HitReport(Uid, clientSeq: 9, HitZone.UpperBody, "1001_57", hitUid: 678),
        ["quit"] = () => BattleRequests.Quit(Uid),
    };

    /// <summary>
    /// Varints carry seven bits a byte, low group first: 12345 is 96 * 128 + 57, hence B9 60. The
    /// trailing 2A 00 of a dropped aim is a direction that is present but empty, which differs from
    /// leaving field 5 out.
    /// </summary>
    [Theory]
    [InlineData("query", "08 B9 60")]
    [InlineData("heartbeat", "")]
    [InlineData("dropped aim", "08 B9 60 10 07 18 E9 07 2A 00")]
    [InlineData("attack", "08 B9 60 10 08 18 E9 07 25 00 00 20 40 2A 0A 0D 9A 99 19 3F 15 CD CC 4C 3F")]
    [InlineData("hit report", "08 B9 60 10 09 18 28 22 07 31 30 30 31 5F 35 37 28 A6 05")]
    [InlineData("quit", "08 B9 60 10 01")]
    public void Request_serialises_to_its_bytes(string request, string hex) =>
        Assert.Equal(Hex.Of(Hex.Parse(hex)), Hex.Of(Built[request]().ToByteArray()));

    [Fact]
    public void Ready_request_under_911_carries_the_same_bytes_as_a_ready_message()
    {
        var query = BattleRequests.DataQuery(Uid);

        Assert.Equal(new PlayerReadyRequest { RequestUid = Uid }.ToByteArray(), query.ToByteArray());
        // The table entry named PlayerReadyRequest must parse its body as a data query, which
        // works because both messages encode the uid identically.
        Assert.Same(BattleDataQueryRequest.Parser, BattleMessageIds.Find(nameof(GumloBattleMessageId.PlayerReadyRequest))!.BodyParser);
    }

    [Fact]
    public void Aiming_step_carries_force_and_a_direction_with_zero_z()
    {
        var aim = BattleRequests.Aim(Uid, clientSeq: 3, propId: 5, force: 1.25f, new Vector2(-1f, 0f));

        Assert.Equal((1.25f, -1f, 0f, 0f), (aim.Force, aim.Angle.X, aim.Angle.Y, aim.Angle.Z));
        // Y and Z are zero and so take no bytes: the nested direction is 5 bytes long, only X.
        Assert.Equal("08B96010031805250000A03F2A050D000080BF", Hex.Of(aim.ToByteArray()));
    }

    [Theory]
    [InlineData("Head", HitZone.Head, 10)]
    [InlineData("UpperBody", HitZone.UpperBody, 40)]
    [InlineData("LowerBody", HitZone.LowerBody, 80)]
    [InlineData("Untagged", HitZone.LowerBody, 80)]
    [InlineData(null, HitZone.LowerBody, 80)]
    public void Collider_tag_gives_the_zone_number(string? tag, HitZone zone, long number)
    {
        // An unknown or null tag falls back to LowerBody, 80.
        Assert.Equal(zone, HitZones.FromColliderTag(tag));
        Assert.Equal(number, BattleRequests.HitReport(1, 1, zone, "p", 2).HitPoint);
    }
}
