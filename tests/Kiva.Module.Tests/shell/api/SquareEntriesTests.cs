/*
 * Feeds hand-written replies to SquareEntries.Read, which turns the data array into a list of
 * entries. A payload without entries gives an empty list and a malformed one gives null, so
 * callers can tell the two apart.
 */
using System.Text.Json;
using Net.Http;

namespace Kiva.Module.Tests.shell.api;

public sealed class SquareEntriesTests
{
    /// <summary>
    /// Clone detaches the element from the parsed document, so it stays readable without keeping
    /// that document.
    /// </summary>
    private static HttpResult Reply(string result) => new() { code = "8000", result = JsonDocument.Parse(result).RootElement.Clone() };

    [Fact]
    public void An_entry_without_info_or_action_leaves_those_records_empty()
    {
        // avatarInfo is JSON inside a string and is parsed a second time. The slot it names is
        // taken, while FaceSlot, which it lacks, keeps its default of 10004.
        var list = SquareEntries.Read(Reply("""{"data":[{"uid":"7","avatarInfo":"{\"HairSlot\":\"10008\"}"}]}"""))!;
        var entry = Assert.Single(list);
        Assert.Equal("7", entry.uid);
        Assert.Null(entry.UserBaseInfoData);
        Assert.Null(entry.action);
        Assert.Equal(("10008", "10004"), (entry.avatarInfo!.HairSlot, entry.avatarInfo.FaceSlot));
        // The entry has no action record at this point, so the setter has to create one.
        entry.SetAppAction("17");
        Assert.Equal("17", entry.action!.app_action);
    }

    [Theory]
    [InlineData("""{}""", 0)]
    [InlineData("""{"data":[]}""", 0)]
    public void A_success_without_entries_gives_an_empty_list(string result, int count) =>
        Assert.Equal(count, SquareEntries.Read(Reply(result))!.Count);

    /// <summary>
    /// One bad part spoils the whole payload: data that is no array, an info string that does not
    /// parse, or an entry that is no object.
    /// </summary>
    [Theory]
    [InlineData("""{"data":"six avatars"}""")]
    [InlineData("""{"data":[{"uid":"7","info":"{not json"}]}""")]
    [InlineData("""{"data":[[1,2]]}""")]
    public void A_payload_of_another_shape_is_a_failure(string result) =>
        Assert.Null(SquareEntries.Read(Reply(result)));
}
