/*
 * Exercises the app server's numbered endpoints over HTTP, from tags, outfits and matches to saved
 * avatars, battles, rankings and pictures. Each test gets its own running TestServer, calls an
 * endpoint by id with a JSON body, and unwraps the reply with Ok or checks the error code with
 * Refused. Expected values come from the server's own services and tables where possible, so
 * replies are compared with the stored data. Tests that need a particular population start a
 * second server with a small world given as JSON.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiva.Servers.AppServer.Tests.Api;

public sealed class EndpointTests : IAsyncLifetime
{
    /// <summary>
    /// Started anew for each test, since xUnit creates an instance per test and awaits
    /// InitializeAsync first; what one test saves or follows is not seen by another.
    /// </summary>
    private TestServer _t = null!;

    public async Task InitializeAsync() => _t = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _t.DisposeAsync();

    /// <summary>
    /// Some reply fields carry an object as JSON text inside the JSON. This reads such a field, and
    /// throws, failing the test, when it is missing or holds no object.
    /// </summary>
    private static JsonObject Parse(JsonNode? text) => JsonNode.Parse((string)text!)!.AsObject();

    [Fact]
    public async Task Tags_map_every_asked_name_to_an_id_and_keep_new_names()
    {
        var map = (await _t.CallAsync(10000, """{"tagNameList":["ACG通吃","学生党","新标签"]}""")).Ok()["tagMap"]!.AsObject();
        Assert.Equal(101, (int)map["ACG通吃"]!);
        Assert.Equal(104, (int)map["学生党"]!);
        var fresh = (int)map["新标签"]!;
        // Asking again for the new name must give the id handed out the first time, which shows
        // that the name was stored and not numbered afresh for each call.
        var again = (await _t.CallAsync(10000, """{"tagNameList":["新标签"]}""")).Ok()["tagMap"]!;
        Assert.Equal(fresh, (int)again["新标签"]!);
    }

    [Fact]
    public async Task Config_answers_the_asked_tables_as_texts_of_row_arrays()
    {
        var config = (await _t.CallAsync(10004, """{"tables":["3da_suit","3da_avatar_constant","3da_nothing"]}""")).Ok()["config"]!.AsObject();
        // The unknown table is left out without failing the call, and the others keep the order in
        // which they were asked for.
        Assert.Equal(["3da_suit", "3da_avatar_constant"], config.Select(p => p.Key));
        var suits = JsonNode.Parse((string)config["3da_suit"]!)!.AsArray();
        Assert.All(suits, row => Assert.NotNull(row!["suits"]));
    }

    [Theory]
    [InlineData("1", new[] { 2, 3 })]  // a girl's first suit has no boys' parts
    [InlineData("2", new[] { 1, 2 })]
    public async Task The_first_outfit_is_a_suit_whose_parts_fit_the_sex(string sex, int[] allowedGenders)
    {
        var id = (string)(await _t.CallAsync(10005, $$"""{"sex":"{{sex}}","str":["学生党","影视迷"],"age":"1000000000"}""")).Ok()["id"]!;
        var tables = _t.Server.Services.Tables;
        // The reply names only the suit. Its `suits` column lists equipment ids separated by
        // semicolons, so each part is looked up in the equipment table and its gender checked
        // against the allowed ones.
        var suit = tables.Rows("3da_suit").Single(r => r.GetProperty("id").GetInt32().ToString() == id);
        var genders = tables.Rows("3da_equipment").ToDictionary(r => r.GetProperty("id").GetInt32().ToString(), r => r.GetProperty("gender").GetInt32());
        Assert.All(suit.GetProperty("suits").GetString()!.Split(';'), part => Assert.Contains(genders[part], allowedGenders));
    }

    // The match page sends its own tag ids (一起看剧 5, 同城优先 1001, 一起听歌 6, 语音条选手 1002...).
    [Theory]
    [InlineData(0, "5,1001,6", 100003)]
    [InlineData(1, "1001,1002", 100006)]
    public async Task A_match_finds_the_person_of_the_wanted_sex_who_picked_most_of_the_same_tags(int gender, string tags, long expected)
    {
        // The reply identifies the partner by accid, so it is mapped back to a uid through the
        // server's user list.
        var accid = (string)(await _t.CallAsync(10006, $$"""{"gender":{{gender}},"tags":[{{tags}}]}""")).Ok()["accid"]!;
        Assert.Equal(expected, _t.Server.Services.Users.People().Single(u => u.Accid == accid).Uid);
    }

    [Fact]
    public async Task A_match_with_a_tag_the_server_does_not_know_is_refused_with_the_reason()
    {
        // Tag 5 is one the match accepts, so the refusal must come from 105, and the message has
        // to name it.
        var reply = await _t.CallAsync(10006, """{"gender":2,"tags":[5,105]}""");
        reply.Refused(Kiva.Servers.AppServer.Api.ApiCodes.BadRequest);
        Assert.Contains("105", (string)reply["msg"]!);
    }

    [Fact]
    public async Task A_match_finds_someone_else_of_the_wanted_sex_or_answers_code_1()
    {
        var accid = (string)(await _t.CallAsync(10006, """{"gender":0,"tags":[]}""")).Ok()["accid"]!;
        var partner = _t.Server.Services.Users.People().Single(u => u.Accid == accid);
        Assert.NotEqual(TestServer.Self, partner.Uid);
        // The wanted gender in the request is one less than the stored sex: 0 asks for sex 1, and
        // 1 for sex 2.
        Assert.Equal(1, partner.Sex);

        // Both people here have sex 1 while the request asks for sex 2, so there is nobody to
        // find.
        await using var lonely = await TestServer.StartAsync(world: """
            {"users":[{"uid":100001,"nickname":"a","sex":1,"birthday":"2000-01-01"},
                      {"uid":100002,"nickname":"b","sex":1,"birthday":"2000-01-01"}]}
            """);
        (await lonely.CallAsync(10006, """{"gender":1,"tags":[]}""")).Refused("1");
    }

    [Fact]
    public async Task A_saved_avatar_status_and_action_come_back_in_the_square()
    {
        (await _t.CallAsync(20001, """{"did":"d","key":"app_text","strContent":"在写代码","content":null}""")).Ok();
        (await _t.CallAsync(20001, """{"did":"d","key":"app_action","strContent":"17","content":null}""")).Ok();
        var data = (await _t.CallAsync(30001, """{"tags":[{"key":"gender","value":"2"},{"key":"update","value":"2"}]}""")).Ok()["data"]!.AsArray();

        // The caller comes first in the square, ahead of the others, so the values just saved are
        // looked for in entry 0.
        var self = data[0]!.AsObject();
        Assert.Equal("100001", (string?)self["uid"]);
        // Every member must be a text, even those that hold objects, which is why the nested ones
        // go through Parse below.
        Assert.All(self, member => Assert.Equal(JsonValueKind.String, member.Value!.GetValueKind()));
        Assert.Equal("在写代码", (string?)Parse(self["action"])["app_text"]);
        Assert.Equal("17", (string?)Parse(self["action"])["app_action"]);
        Assert.Equal("10003", (string?)Parse(self["avatarInfo"])["FaceSlot"]);
        Assert.Equal("星河漫步", (string?)Parse(self["info"])["nickname"]);
        // The caller plus one to five others.
        Assert.InRange(data.Count, 2, 6);
    }

    [Theory]
    [InlineData("0", 1)]
    [InlineData("1", 2)]
    public async Task The_square_filters_the_others_by_sex(string filter, int sex)
    {
        var data = (await _t.CallAsync(30001, $$"""{"tags":[{"key":"gender","value":"{{filter}}"},{"key":"update","value":"1"}]}""")).Ok()["data"]!.AsArray();
        Assert.Equal(6, data.Count);
        // Entry 0 is the caller, who is listed whatever the filter says; only the five after it
        // must have the wanted sex.
        foreach (var entry in data.Skip(1))
        {
            Assert.Equal(sex, (int)Parse(entry!["info"])["gender"]!);
            Assert.NotNull(entry["avatarInfo"]);
        }
    }

    [Fact]
    public async Task Owned_outfits_mix_permanent_expiring_and_expired_ones()
    {
        var result = (await _t.CallAsync(20005)).Ok();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // deadTime is in Unix milliseconds: 0 never expires, a value within the next 3,600,000 ms
        // is an outfit that runs out inside the hour, and a nonzero value before now has already
        // expired.
        var dead = result["allList"]!.AsArray().Select(o => (long)o!["deadTime"]!).ToList();
        Assert.Contains(dead, d => d == 0);
        Assert.Contains(dead, d => d > now && d < now + 3_600_000);
        Assert.Contains(dead, d => d != 0 && d < now);
        Assert.Contains(result["allList"]!.AsArray(), o => (int)o!["activeType"]! != 0);
        // Expired outfits are not dropped from either list, so both have the same length.
        Assert.Equal(dead.Count, result["list"]!.AsArray().Count);
    }

    [Fact]
    public async Task Nothing_saved_means_no_content()
    {
        await using var bare = await TestServer.StartAsync(world: """{"users":[{"uid":100001,"nickname":"a","sex":1,"birthday":"2000-01-01"}]}""");
        var result = (await bare.CallAsync(20002, """{"did":"d","key":"info"}""")).Ok().AsObject();
        // The key itself must be absent; reading the member would not tell a missing one from a
        // null.
        Assert.False(result.ContainsKey("content"));
    }

    /// <summary>
    /// The bodies range from wrong values under particular keys (a slot id with text after it, a
    /// text in place of the info object, an action that is no number, a file address) to a key the
    /// server does not take, an array and broken JSON. All get the same code.
    /// </summary>
    [Theory]
    [InlineData("""{"key":"info","content":{"HairSlot":"10008; DROP"}}""")]
    [InlineData("""{"key":"info","content":"not an object"}""")]
    [InlineData("""{"key":"app_action","strContent":"dance"}""")]
    [InlineData("""{"key":"url","strContent":"file:///etc/passwd"}""")]
    [InlineData("""{"key":"secret","strContent":"x"}""")]
    [InlineData("""[1,2,3]""")]
    [InlineData("""{not json""")]
    public async Task Bad_saves_are_refused(string body) =>
        (await _t.CallAsync(20001, body)).Refused("4000");

    [Fact]
    public async Task A_model_upload_sent_as_one_json_text_is_read()
    {
        // Serializing a string wraps it as a JSON string literal, so the body is one text with the
        // object escaped inside it, and the server has to parse twice. The result is read from the
        // store, not from a reply.
        var inner = """{"did":"d","key":"gltf","content":{"gltf":"{}","bin":"AA=="}}""";
        (await _t.CallAsync(20001, System.Text.Json.JsonSerializer.Serialize(inner))).Ok();
        Assert.Contains("AA==", _t.Server.Services.Saved.Get(TestServer.Self, "gltf")!.ContentJson);
    }

    [Fact]
    public async Task The_battle_home_gets_an_integer_uid_and_a_balance()
    {
        var r = (await _t.CallAsync(40001)).Ok();
        // The uid must be a JSON number here, where the square sends it as text. The balance comes
        // twice, as the number 1280 and as the grouped text "1,280".
        Assert.Equal(TestServer.Self, (long)r["uid"]!);
        Assert.Equal(1280, (int)r["balance"]!);
        Assert.Equal("1,280", (string?)r["dorlBalance"]);
        var picture = (string)r["fullAvatarInfo"]!;
        // fullAvatarInfo is an address that must really serve a picture; the four bytes are the
        // start of the PNG signature.
        var png = await _t.Http.GetByteArrayAsync(picture);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
    }

    [Fact]
    public async Task A_battle_result_is_shown_to_its_players_only()
    {
        var (page, _) = _t.Server.Services.Battles.History(TestServer.Self, 1, 1);
        var mine = page.Single();
        var r = (await _t.CallAsync(40003, $$"""{"battleId":{{mine.BattleId}}}""")).Ok();
        Assert.Equal(mine.Player1.ToString(), (string?)r["player1"]!["uid"]);
        Assert.Equal(mine.Winner.ToString(), (string?)r["winner"]);
        Assert.Equal(mine.Reward1, (int)Parse(r["extInfo"])["player1Reward"]!);

        // Looks through 80 consecutive battle ids for one the caller did not play; an id without a
        // battle would throw here. Such a battle is refused with 4003, while an id that does not
        // exist gets 4004.
        var other = Enumerable.Range(0, 80).Select(i => _t.Server.Services.Battles.Get(7300000000001 + i)!).First(b => !b.Involves(TestServer.Self));
        (await _t.CallAsync(40003, $$"""{"battleId":{{other.BattleId}}}""")).Refused("4003");
        (await _t.CallAsync(40003, """{"battleId":1}""")).Refused("4004");
    }

    [Fact]
    public async Task A_draw_against_the_robot_reads_winner_zero_and_the_robot_has_no_balance()
    {
        var robot = _t.Server.Services.Users.Get(900001)!;
        // The robot is player 1 and the caller player 2, with score 1 and reward 50 on each side
        // and 0 as the winner. The reply repeats scores and rewards as texts under each player,
        // and the rewards as numbers in extInfo.
        var draw = new Kiva.Servers.AppServer.Storage.BattleRecord(8200000000001, robot.Uid, TestServer.Self, 1, 1, 50, 50, 0,
            Kiva.Servers.AppServer.Storage.BattleRecord.AgainstRobot, 1, 2, 3);
        Assert.True(_t.Server.Services.Battles.Record(draw));

        var r = (await _t.CallAsync(40003, """{"battleId":8200000000001}""")).Ok();
        Assert.Equal("0", (string?)r["winner"]);
        Assert.Equal((50, 50), ((int)Parse(r["extInfo"])["player1Reward"]!, (int)Parse(r["extInfo"])["player2Reward"]!));
        Assert.Equal(("1", "50"), ((string?)r["player2"]!["score"], (string?)r["player2"]!["reward"]));
        Assert.Null(r["player1"]!["dorlBalance"]);
        Assert.NotNull(r["player2"]!["dorlBalance"]);
        Assert.IsType<string>((string?)r["player2"]!["avatarInfo"]);
    }

    [Fact]
    public async Task Following_shows_in_the_relation_query()
    {
        var before = (await _t.CallAsync(40005, """{"toIdList":["100003"]}""")).Ok();
        Assert.False((bool)before["100003"]!);
        (await _t.CallAsync(40004, """{"toId":"100003"}""")).Ok();
        var after = (await _t.CallAsync(40005, """{"toIdList":["100003","100002"]}""")).Ok();
        Assert.True((bool)after["100003"]!);
        // This test never follows 100002, so that relation comes from the server's starting data.
        // Following oneself is refused.
        Assert.True((bool)after["100002"]!);
        (await _t.CallAsync(40004, """{"toId":"100001"}""")).Refused("4000");
    }

    [Fact]
    public async Task The_card_holds_texts_and_lists()
    {
        var card = (await _t.CallAsync(40006)).Ok().AsObject();
        // Counts and rates must be sent as texts too: the cast throws on a JSON number, and a
        // missing field gives null, which fails the type check.
        foreach (var key in new[] { "nickname", "combatCount", "winRate", "desc", "curWinRate", "birthday", "gender", "avatar", "uid" })
            Assert.IsType<string>((string?)card[key]);
        Assert.NotEmpty(card["hobbyTags"]!.AsArray());
        Assert.All(card["userGumlo"]!.AsArray(), g => Assert.Contains((string)g!["categoryName"]!, new[] { "SSR", "SR", "R" }));
    }

    [Theory]
    [InlineData(40007)]
    [InlineData(40010)]
    public async Task Rankings_page_through_everyone_in_order(int id)
    {
        var first = (await _t.CallAsync(id, """{"uid":"100001","pageNo":1,"pageSize":10}""")).Ok();
        var second = (await _t.CallAsync(id, """{"uid":"100001","pageNo":2,"pageSize":10}""")).Ok();
        Assert.False((bool)first["end"]!);
        Assert.True((bool)second["end"]!);
        // Two pages of ten must cover everyone, the second being the last. Joined, their ranks
        // have to run from 1 without a gap or repeat, which would show up where the pages meet.
        var all = first["list"]!.AsArray().Concat(second["list"]!.AsArray()).ToList();
        Assert.Equal((int)first["count"]!, all.Count);
        Assert.Equal(Enumerable.Range(1, all.Count), all.Select(e => (int)e!["rank"]!));
        // The two endpoints share paging and differ in the value they rank by: win rate for 40007,
        // number of battles for 40010.
        var key = id == 40007 ? "winRate" : "combatCount";
        var values = all.Select(e => (double)e![key]!).ToList();
        Assert.Equal(values.OrderByDescending(v => v), values);
        Assert.Contains(all, e => (bool)e!["follow"]!);
    }

    [Fact]
    public async Task Records_list_only_the_users_battles_newest_first()
    {
        var r = (await _t.CallAsync(40008, """{"uid":"100002","pageNo":1,"pageSize":50}""")).Ok();
        var list = r["list"]!.AsArray();
        // One page of 50 has to hold everything, so the total must equal the number of rows.
        Assert.Equal((int)r["count"]!, list.Count);
        // Each battle must have the caller, 100001, on one side, although the body names 100002.
        Assert.All(list, e => Assert.True((string?)e!["player1"] == "100001" || (string?)e["player2"] == "100001"));
        // The end times are texts compared character by character, which gives time order only
        // while they share one fixed-width format.
        var ends = list.Select(e => (string)e!["endTime"]!).ToList();
        Assert.Equal(ends.OrderByDescending(e => e, StringComparer.Ordinal), ends);
    }

    [Fact]
    public async Task The_gateway_and_the_rule_texts()
    {
        Assert.Equal("127.0.0.1", (await _t.CallAsync(40009)).Ok().GetValue<string>());
        var desc = (await _t.CallAsync(40011)).Ok();
        Assert.False(string.IsNullOrEmpty((string?)desc["achievementDesc"]));
        Assert.False(string.IsNullOrEmpty((string?)desc["winDesc"]));
    }

    [Fact]
    public async Task Base_infos_list_known_people_only()
    {
        var list = (await _t.CallAsync(30002, """{"uids":["100002","900001","42"]}""")).Ok().AsArray();
        // The robot 900001 and the unknown 42 are left out without an error, so callers cannot
        // match replies to requests by position.
        Assert.Equal(["100002"], list.Select(u => (string)u!["uid"]!));
        Assert.Equal("天蝎座", (string?)list[0]!["constellation"]);
    }

    [Theory]
    [InlineData("gumlo", 1, true)]
    [InlineData("gumlo", 4, true)]
    [InlineData("gumlo", 99, false)]
    [InlineData("user", 100001, false)]
    public async Task Item_pictures_are_their_shipped_icons_and_others_a_badge(string kind, long id, bool shipped)
    {
        var png = await _t.Http.GetByteArrayAsync($"/pictures/{kind}/{id}.png");
        // The pattern is false when no icon ships for the item, so the comparison holds both ways:
        // a shipped icon is served byte for byte, and anything else gets exactly the generated
        // badge, not a 404.
        Assert.Equal(shipped, Kiva.Servers.AppServer.Storage.SeedFiles.Picture(kind, id) is { } icon && icon.AsSpan().SequenceEqual(png));
        Assert.Equal(shipped, !png.AsSpan().SequenceEqual(Kiva.Servers.AppServer.Pictures.PlaceholderPicture.Png(kind, id)));
    }

    [Fact]
    public async Task A_picture_answers_head_with_its_get_headers_and_no_body()
    {
        using var get = await _t.Http.GetAsync("/pictures/gumlo/1.png");
        using var head = await _t.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/pictures/gumlo/1.png"));

        Assert.Equal(System.Net.HttpStatusCode.OK, head.StatusCode);
        Assert.Equal("image/png", head.Content.Headers.ContentType?.MediaType);
        // HEAD must announce the length GET would send, although its own body is empty.
        Assert.Equal(get.Content.Headers.ContentLength, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }
}
