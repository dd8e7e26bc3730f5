/*
 * Checks that the packer writes and reads protobuf messages through byte ranges, streams and
 * existing instances, and that the message pool reuses what was recycled into it. The tests share
 * no state beyond the packer.
 */
using ProtoMessage;
using SceneLink.Framing;

namespace Kiva.Module.Tests.SceneLink.Framing;

public sealed class ProtobufPackerTests
{
    private readonly ProtobufPacker packer = new();

    [Fact]
    public void A_message_read_back_by_type_from_bytes_or_a_stream_equals_what_was_written()
    {
        var bytes = packer.SerializeTo(new LoginReq { Uid = "42", Plat = "p" });

        // The extra leading 9 and the start offset 1 show that reading honours the given range
        // instead of starting at the array's beginning.
        var fromBytes = (LoginReq)packer.DeserializeFrom(typeof(LoginReq), [9, .. bytes], 1, bytes.Length);
        var fromStream = (LoginReq)packer.DeserializeFrom(typeof(LoginReq), new MemoryStream(bytes));

        // 0A 02 34 32 is field 1 with two bytes, "42"; 1A 01 70 is field 3 with one byte, "p".
        Assert.Equal(Convert.FromHexString("0A023432"+"1A0170"), bytes);
        Assert.Equal(("42", "p"), (fromBytes.Uid, fromBytes.Plat));
        Assert.Equal(("42", "p"), (fromStream.Uid, fromStream.Plat));
    }

    [Fact]
    public void Reading_into_an_instance_merges_into_what_it_holds()
    {
        var target = new LoginReq { Uid = "1", Token = "kept" };
        var stream = new MemoryStream();
        packer.SerializeTo(new LoginReq { Uid = "2" }, stream);
        // Writing leaves the position at the end, so without the rewind there would be nothing to
        // read.
        stream.Position = 0;

        var merged = (LoginReq)packer.DeserializeFrom(target, stream);

        Assert.Same(target, merged);
        // Only fields present in the bytes are overwritten: Uid changes from "1" to "2", while
        // Token is absent and stays.
        Assert.Equal(("2", "kept"), (merged.Uid, merged.Token));
    }

    [Fact]
    public void The_pool_hands_back_a_recycled_message_of_the_asked_type_and_makes_one_otherwise()
    {
        var pool = new MessagePool();
        var spare = new HeartBeatReq();
        pool.Recycle(spare);

        Assert.Same(spare, pool.Fetch<HeartBeatReq>());
        // The first fetch took the spare out of the pool, so the second must create a new message.
        Assert.NotSame(spare, pool.Fetch<HeartBeatReq>());
        Assert.IsType<DisconnectReq>(pool.Fetch(typeof(DisconnectReq)));
    }
}
