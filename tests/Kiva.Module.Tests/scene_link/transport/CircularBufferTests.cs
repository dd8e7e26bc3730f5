/*
 * Checks that bytes leave a CircularBuffer in the order they entered, whether they came from an
 * array or a stream. Each test builds its own buffer and compares what it reads with known bytes,
 * mostly the index-based pattern from Bytes.
 */
using SceneLink.Transport;

namespace Kiva.Module.Tests.SceneLink.Transport;

public sealed class CircularBufferTests
{
    /// <summary>
    /// Bytes(n, s) carries on where Bytes(s) stops, so separate writes can form one sequence. The
    /// cast keeps the low eight bits: index 37 gives 259, stored as 3.
    /// </summary>
    private static byte[] Bytes(int count, int seed = 0) => Enumerable.Range(seed, count).Select(i => (byte)(i * 7)).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8191)]
    [InlineData(8192)]
    [InlineData(8193)]
    [InlineData(30000)]
    public void What_is_written_is_read_back_in_order_across_chunks(int count)
    {
        var buffer = new CircularBuffer();
        var data = Bytes(count);

        buffer.Write(data, 0, count);
        Assert.Equal(count, buffer.Length);
        var back = new byte[count];
        int read = buffer.Read(back, 0, count);

        Assert.Equal(count, read);
        Assert.Equal(data, back);
        Assert.Equal(0, buffer.Length);
    }

    [Fact]
    public void A_read_takes_no_more_than_there_is_and_interleaved_writes_keep_their_order()
    {
        var buffer = new CircularBuffer();
        buffer.Write(Bytes(5000), 0, 5000);
        var first = new byte[3000];
        buffer.Read(first, 0, 3000);
        buffer.Write(new MemoryStream(Bytes(6000, 5000)));

        var rest = new byte[20000];
        int read = buffer.Read(rest, 0, 20000);

        Assert.Equal(8000, read);
        // 11000 bytes went in and 3000 came out, so the 2000 left of the first write must precede
        // the 6000 of the second.
        Assert.Equal(Bytes(8000, 3000), rest[..8000]);
    }

    [Fact]
    public void A_target_shorter_than_offset_and_count_is_refused()
    {
        var buffer = new CircularBuffer();
        buffer.Write([1, 2, 3], 0, 3);

        // Offset 1 plus count 2 needs a target of three bytes. Three are stored, so only the
        // target is too short.
        Assert.Throws<ArgumentException>(() => buffer.Read(new byte[2], 1, 2));
    }

    [Fact]
    public void Writing_a_stream_takes_it_from_its_position_to_its_end()
    {
        var buffer = new CircularBuffer();
        var stream = new MemoryStream([1, 2, 3, 4]) { Position = 1 };

        buffer.Write(stream);

        var back = new byte[3];
        buffer.Read(back, 0, 3);
        Assert.Equal([2, 3, 4], back);
    }
}
