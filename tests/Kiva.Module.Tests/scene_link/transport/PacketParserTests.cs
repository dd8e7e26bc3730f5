/*
 * Tests how a byte stream is cut into packets by a little-endian size prefix of 2 or 4 bytes.
 * Arrive plays the network by appending to the shared buffer, Parse reports whether a whole packet
 * is ready, and GetPacket hands it over. The test framework makes a new instance for each test, so
 * the buffer and packet stream start empty.
 */
using SceneLink.Transport;

namespace Kiva.Module.Tests.SceneLink.Transport;

public sealed class PacketParserTests
{
    private readonly CircularBuffer buffer = new();
    private readonly MemoryStream packet = new();

    private PacketParser Parser(int width) => new(width, buffer, packet);

    private void Arrive(params byte[] bytes) => buffer.Write(bytes, 0, bytes.Length);

    [Fact]
    public void Two_packets_in_one_read_are_both_parsed_in_order()
    {
        var parser = Parser(4);
        Arrive(3, 0, 0, 0, 1, 2, 3, 2, 0, 0, 0, 9, 8);

        Assert.True(parser.Parse());
        Assert.Equal([1, 2, 3], parser.GetPacket().ToArray());
        Assert.True(parser.Parse());
        Assert.Equal([9, 8], parser.GetPacket().ToArray());
        Assert.False(parser.Parse());
    }

    [Fact]
    public void A_packet_split_over_two_reads_is_parsed_once_after_the_second()
    {
        var parser = Parser(2);
        Arrive(4, 0, 1);
        // The prefix promises four bytes and one has come. The parser must remember the size it
        // read, since the next arrival brings only the rest.
        Assert.False(parser.Parse());

        Arrive(2, 3, 4);

        Assert.True(parser.Parse());
        Assert.Equal([1, 2, 3, 4], parser.GetPacket().ToArray());
        Assert.False(parser.Parse());
    }

    [Fact]
    public void A_waiting_packet_is_kept_until_it_is_taken()
    {
        var parser = Parser(2);
        Arrive(2, 0, 5, 6, 2, 0, 7, 8);

        Assert.True(parser.Parse());
        // With no GetPacket in between, this call reports the same packet again and must not
        // replace 5, 6 with 7, 8.
        Assert.True(parser.Parse());
        Assert.Equal([5, 6], parser.GetPacket().ToArray());
    }

    /// <summary>
    /// Only the prefix arrives, so the size is refused before any body is waited for. F1 FF 0F 00
    /// is 0x000FFFF1, or 1048561, and four FF bytes read as a signed -1.
    /// </summary>
    [Theory]
    [InlineData(2, new byte[] { 1, 0 }, "recv packet size error:, 可能是外网探测端口: 1")]
    [InlineData(4, new byte[] { 1, 0, 0, 0 }, "recv packet size error, 可能是外网探测端口: 1")]
    [InlineData(4, new byte[] { 0xf1, 0xff, 0x0f, 0x00 }, "recv packet size error, 可能是外网探测端口: 1048561")]
    [InlineData(4, new byte[] { 0xff, 0xff, 0xff, 0xff }, "recv packet size error, 可能是外网探测端口: -1")]
    public void A_size_out_of_bounds_is_refused(int width, byte[] prefix, string message)
    {
        var parser = Parser(width);
        Arrive(prefix);

        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => parser.Parse()).Message);
    }

    [Fact]
    public void The_largest_sizes_are_taken()
    {
        var parser = Parser(2);
        Arrive(0xff, 0xff);
        Arrive(new byte[65535]);

        Assert.True(parser.Parse());
        Assert.Equal(65535, parser.GetPacket().Length);
    }

    [Fact]
    public void A_width_other_than_2_or_4_is_refused()
    {
        // The constructor accepts the width; the refusal comes from the first Parse.
        var parser = Parser(3);
        Arrive(1, 2, 3);

        Assert.Equal("packet size byte count must be 2 or 4!", Assert.Throws<InvalidOperationException>(() => parser.Parse()).Message);
    }
}
