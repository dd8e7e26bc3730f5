/*
 * Pins the wire bytes and sizes of the lobby requests. Built maps a row name to a factory, and the
 * theory compares the serialised result with the row's hex after both pass through the Hex helper.
 */
using Google.Protobuf;
using Message.Requests;
using Message.Tests.Support;

namespace Message.Tests.Requests;

public class LobbyRequestsTests
{
    private const string MatchBytes = "0A 0C 31 56 31 E5 B0 8F E6 B8 B8 E6 88 8F";

    private static readonly Dictionary<string, Func<IMessage>> Built = new()
    {
        ["user state"] = LobbyRequests.Reconnect,
        ["match"] = LobbyRequests.Match,
        ["cancel"] = LobbyRequests.CancelMatch,
        ["left room"] = () => LobbyRequests.LeftRoom(12345, 678),
        ["left no room"] = () => LobbyRequests.LeftRoom(12345, -1),
        ["left room, uid -1"] = () => LobbyRequests.LeftRoom(-1, 678),
        ["play again"] = () => LobbyRequests.PlayAgain(roomId: 678, initiatorUid: 12345),
    };

    /// <summary>
    /// The cancel row appends field 2 with the text "cancle", in exactly that spelling. The room id
    /// travels as text, so -1 becomes 2D 31, while a uid of -1 is a varint and takes ten bytes.
    /// </summary>
    [Theory]
    [InlineData("user state", "")]
    [InlineData("match", MatchBytes)]
    [InlineData("cancel", MatchBytes + " 12 06 63 61 6E 63 6C 65")]
    [InlineData("left room", "08 B9 60, 12 09 6C 65 66 74 5F 72 6F 6F 6D, 1A 03 36 37 38")]
    [InlineData("left no room", "08 B9 60, 12 09 6C 65 66 74 5F 72 6F 6F 6D, 1A 02 2D 31")]
    [InlineData("left room, uid -1", "08 FF FF FF FF FF FF FF FF FF 01, 12 09 6C 65 66 74 5F 72 6F 6F 6D, 1A 03 36 37 38")]
    [InlineData("play again", "08 A6 05 10 B9 60")]
    public void Request_serialises_to_its_bytes(string request, string hex) =>
        Assert.Equal(Hex.Of(Hex.Parse(hex)), Hex.Of(Built[request]().ToByteArray()));

    [Fact]
    public void Sizes_are_as_sent()
    {
        // Match is 2 + 12 bytes, cancelling adds 2 + 6, and leaving a room is 3 + 11 + 5.
        Assert.Equal(14, LobbyRequests.Match().CalculateSize());
        Assert.Equal(22, LobbyRequests.CancelMatch().CalculateSize());
        Assert.Equal(19, LobbyRequests.LeftRoom(12345, 678).CalculateSize());
    }
}
