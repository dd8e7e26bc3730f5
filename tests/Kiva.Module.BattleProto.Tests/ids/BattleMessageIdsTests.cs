/*
 * Holds the message id table against a fixture file with one row per id. Each row becomes a test
 * case that looks the entry up by number and by name, and a separate test compares the whole list,
 * so an id missing on either side fails. The remaining tests cover lookups that must find nothing
 * and the pairing of requests with answers.
 */
using Message.Tests.Support;

namespace Message.Tests.Ids;

public class BattleMessageIdsTests
{
    /// <summary>
    /// The columns are id, name and body class, where "-" marks an id without a body class.
    /// </summary>
    public static TheoryData<int, string, string> Table()
    {
        var data = new TheoryData<int, string, string>();
        foreach (var row in Fixture.Rows("message_ids.tsv")) data.Add(int.Parse(row[0]), row[1], row[2]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Id_has_its_name_and_body_class(int id, string name, string bodyClass)
    {
        var byId = BattleMessageIds.Find(id);
        var byName = BattleMessageIds.Find(name);

        Assert.NotNull(byId);
        Assert.Same(byId, byName);
        Assert.Equal(name, BattleMessageIds.NameOf((GumloBattleMessageId)id));
        // The entry exposes a parser and not a type, so parsing zero bytes is how the class name
        // is obtained.
        var parsed = byId.BodyParser?.ParseFrom(ReadOnlySpan<byte>.Empty);
        Assert.Equal(bodyClass, parsed?.GetType().Name ?? "-");
    }

    [Fact]
    public void Table_holds_exactly_the_listed_ids()
    {
        // Only the fixture ids are sorted, so the table itself must be in ascending id order to
        // match.
        var listed = Fixture.Rows("message_ids.tsv").Select(r => int.Parse(r[0])).Order();

        Assert.Equal(listed, BattleMessageIds.All.Select(e => (int)e.Id));
    }

    [Theory]
    [InlineData("roomMemberJoinNotify")]
    [InlineData("ROOM_MEMBER_JOIN_NOTIFY")]
    [InlineData("RoomMemberJoinNotify ")]
    [InlineData("BattleInitCompleteBroadCast")]
    [InlineData("")]
    public void Names_match_only_when_spelled_exactly(string name) => Assert.Null(BattleMessageIds.Find(name));

    [Theory]
    [InlineData(1)]
    [InlineData(-20104)]
    [InlineData(int.MinValue)]
    public void Unnamed_id_has_no_row(int id)
    {
        Assert.Null(BattleMessageIds.Find(id));
        Assert.Null(BattleMessageIds.NameOf((GumloBattleMessageId)id));
    }

    /// <summary>
    /// Only positive ids are checked; a negative id without a request, such as a broadcast, is
    /// allowed.
    /// </summary>
    [Fact]
    public void Every_request_has_its_answer_under_the_negated_id()
    {
        foreach (var request in BattleMessageIds.All.Where(e => (int)e.Id > 0))
            Assert.NotNull(BattleMessageIds.Find(-(int)request.Id));
    }
}
