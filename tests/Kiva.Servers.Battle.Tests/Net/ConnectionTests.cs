/*
 * Runs a real battle server through BattleRig and checks, from the client's side, how it treats
 * connections: the upgrade, the frames it answers, the ones it refuses, and when it closes. Each
 * test starts its own rig, connects bots as Alice or Bob, and reads the outcome from the next
 * frame, the bot's Closed task or the server's log. A heartbeat doubles as a marker: once its
 * answer is there, what the bot sent earlier on that connection has been read. Timeouts of the
 * server run on the rig's manual clock, while the waits for bots are in real time.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.WebSockets;
using Kiva.Servers.Battle.Bots;
using Kiva.Servers.Battle.Net;
using Kiva.Servers.Battle.Tests.Support;
using Message;
using Message.Frames;
using Message.Requests;
using static Kiva.Servers.Battle.Tests.Support.BattleRig;

namespace Kiva.Servers.Battle.Tests.Net;

public sealed class ConnectionTests
{
    [Fact]
    public async Task Heartbeat_is_answered_with_the_receive_header_and_an_empty_body()
    {
        await using var rig = await StartAsync();
        var alice = await rig.BotAsync(Alice);
        // Two are sent so that the second answer can show the sequence number counting on; the
        // first is compared as a whole header.
        await alice.SendAsync(GumloBattleMessageId.HeartBeatReq, BattleRequests.Heartbeat());
        await alice.SendAsync(GumloBattleMessageId.HeartBeatReq, BattleRequests.Heartbeat());
        var first = await alice.NextAsync();
        var second = await alice.NextAsync();
        Assert.Equal(new BattleFrameHeader(23, 2, 23, 206, -3, 1, 0, null), first.Header);
        Assert.Equal(2, second.Header.Sequence);
        Assert.True(first.Body.IsEmpty);
    }

    /// <summary>
    /// One thing is wrong in each row, so that one check alone can refuse it. The last row has
    /// Alice's own token and uid, which leaves the game id as the cause and gives 400 instead of
    /// 401.
    /// </summary>
    [Theory]
    [InlineData("wrong-token", Alice, "206", HttpStatusCode.Unauthorized)]
    [InlineData(null, Bob, "206", HttpStatusCode.Unauthorized)]
    [InlineData("", Alice, "206", HttpStatusCode.Unauthorized)]
    [InlineData(null, Alice, "207", HttpStatusCode.BadRequest)]
    public async Task An_upgrade_without_a_matching_token_and_game_is_refused(string? token, long uid, string gameId, HttpStatusCode status)
    {
        await using var rig = await StartAsync();
        // null stands for Alice's own token, named with another uid in the second row.
        token ??= await rig.LoginAsync(Alice);
        // The token is escaped because characters such as + or & would otherwise change the query,
        // and the refusal would then come from a damaged token.
        var url = new Uri($"ws://{rig.Server.Gateway}/g?token={Uri.EscapeDataString(token)}&uid={uid}&gameId={gameId}");
        // The refusal comes as an HTTP status during the upgrade, so there is no open socket and
        // no close status to look at.
        var refused = await Assert.ThrowsAsync<BotConnectException>(() => BotClient.ConnectAsync(url, uid));
        Assert.Equal(status, refused.Status);
    }

    /// <summary>
    /// Rows of label, raw message, message type and the close status it must cause. Most start from
    /// a valid heartbeat with one thing spoiled, so that the rest of the frame gives no other
    /// reason to refuse it.
    /// </summary>
    public static TheoryData<string, byte[], WebSocketMessageType, WebSocketCloseStatus> BadMessages()
    {
        var heartbeat = BattleFrameWriter.ToServer(GumloBattleMessageId.HeartBeatReq, -1, BattleRequests.Heartbeat());
        // Changes a copy, since the rows share the one heartbeat array and a change in place would
        // leak into the others.
        byte[] With(Action<byte[]> change)
        {
            var copy = heartbeat.ToArray();
            change(copy);
            return copy;
        }
        // The offsets are those of the big-endian header fields: length at 0, game at 7, message
        // id at 11. The row with the bad body also raises the length to take in its two added
        // bytes, so that the body is what fails and not the length. The garbage is computed, not
        // random, and so is the same on every run. The large message has 65,537 bytes, one more
        // than 64 KiB.
        return new()
        {
            { "shorter than the header", heartbeat[..30], WebSocketMessageType.Binary, WebSocketCloseStatus.InvalidPayloadData },
            { "length beyond the data", With(f => BinaryPrimitives.WriteInt32BigEndian(f, 99)), WebSocketMessageType.Binary, WebSocketCloseStatus.InvalidPayloadData },
            { "bytes behind the frame", [.. heartbeat, 0], WebSocketMessageType.Binary, WebSocketCloseStatus.InvalidPayloadData },
            { "another game", With(f => BinaryPrimitives.WriteInt32BigEndian(f.AsSpan(7), 207)), WebSocketMessageType.Binary, WebSocketCloseStatus.InvalidPayloadData },
            { "an unknown id", With(f => BinaryPrimitives.WriteInt32BigEndian(f.AsSpan(11), 4242)), WebSocketMessageType.Binary, WebSocketCloseStatus.InvalidPayloadData },
            { "a body that is no message", [.. With(f => BinaryPrimitives.WriteInt32BigEndian(f, 33)), 0x0A, 0x05], WebSocketMessageType.Binary, WebSocketCloseStatus.InvalidPayloadData },
            { "garbage", Enumerable.Range(0, 200).Select(i => (byte)(i * 37)).ToArray(), WebSocketMessageType.Binary, WebSocketCloseStatus.InvalidPayloadData },
            { "too large", new byte[64 * 1024 + 1], WebSocketMessageType.Binary, WebSocketCloseStatus.MessageTooBig },
            { "text", "hello"u8.ToArray(), WebSocketMessageType.Text, WebSocketCloseStatus.InvalidMessageType },
        };
    }

    [Theory]
    [MemberData(nameof(BadMessages))]
    public async Task A_bad_message_closes_that_connection_only(string what, byte[] message, WebSocketMessageType type, WebSocketCloseStatus status)
    {
        await using var rig = await StartAsync();
        var alice = await rig.BotAsync(Alice);
        var bob = await rig.BotAsync(Bob);
        await alice.SendRawAsync(message, type: type);
        // Compared through Assert.True so that a failure prints the row's label.
        Assert.True(status == await alice.Closed.WaitAsync(BotClient.DefaultWait), what);
        // Bob's connection must still answer, with nothing sent to him because of Alice's bad
        // message.
        await bob.AssertNothingBeforeHeartbeatAsync();
    }

    [Fact]
    public async Task A_dropped_frame_and_the_close_it_causes_are_told_to_the_servers_own_log()
    {
        // The server logs from its own threads while the test reads, hence a concurrent queue.
        var logged = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using var rig = await StartAsync(o => o with { Log = logged.Enqueue });
        var alice = await rig.BotAsync(Alice);
        var heartbeat = BattleFrameWriter.ToServer(GumloBattleMessageId.HeartBeatReq, -1, BattleRequests.Heartbeat());
        await alice.SendRawAsync(heartbeat[..30]);
        // Both lines are written before the close goes out.
        await alice.Closed.WaitAsync(BotClient.DefaultWait);

        Assert.Contains(logged, l => l.StartsWith("battle frame dropped, ShorterThanHeader", StringComparison.Ordinal));
        Assert.Contains(logged, l => l.StartsWith("battle connection ", StringComparison.Ordinal) && l.Contains($"of user {Alice} closed"));
    }

    [Fact]
    public async Task A_new_connection_replaces_the_old_whose_late_close_changes_nothing()
    {
        await using var rig = await StartAsync();
        var first = await rig.BotAsync(Alice);
        await first.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        // Makes sure the match request has been read before the second connection opens; otherwise
        // the replacement could overtake it and Alice might not be queued yet.
        await first.AssertNothingBeforeHeartbeatAsync();

        var second = await rig.BotAsync(Alice);
        Assert.Equal(PlayerConnection.Replaced, await first.Closed.WaitAsync(BotClient.DefaultWait));

        // Still queued: the replaced connection's end did not take Alice out of matching.
        var bob = await rig.BotAsync(Bob);
        await bob.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        // Bob's opponent is Alice, and her match must arrive on the new connection although the
        // old one asked for it.
        Assert.Equal(Bob, (await ExpectMatchAsync(second)).Match.ToUserInfo.Uid);
    }

    [Fact]
    public async Task Two_connections_of_one_user_racing_leave_the_user_online_on_the_one_that_stays()
    {
        await using var rig = await StartAsync();
        var token = await rig.LoginAsync(Alice);
        // Which of the two the grain takes last is a race: several rounds give both orders their turn.
        for (var round = 0; round < 20; round++)
        {
            // Both connect with the same token at the same time, so either may be the one that is
            // replaced.
            var pair = await Task.WhenAll(BotClient.ConnectAsync(rig.Server.Gateway, token, Alice), BotClient.ConnectAsync(rig.Server.Gateway, token, Alice));
            var replaced = await Task.WhenAny(pair.Select(b => b.Closed));
            Assert.Equal(PlayerConnection.Replaced, await replaced);
            // Single also checks the count: it throws if both connections were closed or both are
            // still open.
            var stays = pair.Single(b => !b.Closed.IsCompleted);
            await stays.SendAsync(GumloBattleMessageId.HeartBeatReq, BattleRequests.Heartbeat());
            await stays.WaitForFrameAsync(GumloBattleMessageId.HeartBeatRes);
            Assert.True(rig.Server.World.IsOnline(Alice), $"round {round}");

            await stays.CloseAsync();
            // Going offline follows the close on the server's side, with no frame to wait for, so
            // it is polled. It has to be seen before the next round, or Alice's old online state
            // could pass for the new one.
            Assert.True(SpinWait.SpinUntil(() => !rig.Server.World.IsOnline(Alice), BotClient.DefaultWait));
            foreach (var bot in pair) await bot.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_connection_that_says_nothing_for_the_idle_time_is_closed()
    {
        await using var rig = await StartAsync(o => o with { IdleTimeout = TimeSpan.FromSeconds(30) });
        var quiet = await rig.BotAsync(Alice);
        var chatty = await rig.BotAsync(Bob);
        // Seven steps of 5 s make 35 s, past the idle time of 30 s. Bob is silent for 5 s at most,
        // and waiting for his answer in each step makes sure his heartbeat was read before the
        // clock moves again.
        for (var i = 0; i < 7; i++)
        {
            rig.Advance(TimeSpan.FromSeconds(5));
            await chatty.SendAsync(GumloBattleMessageId.HeartBeatReq, BattleRequests.Heartbeat());
            await chatty.WaitForFrameAsync(GumloBattleMessageId.HeartBeatRes);
        }
        Assert.Equal(PlayerConnection.Idle, await quiet.Closed.WaitAsync(BotClient.DefaultWait));
        await chatty.AssertNothingBeforeHeartbeatAsync();
    }
}
