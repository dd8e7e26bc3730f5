namespace Kiva.Servers.AppServer.Tests.Api;

/// <summary>A saved avatar holds only the free catalogue and what the user owns and has not let expire.</summary>
public sealed class WearableCheckTests
{
    // The user owns the bun (category 0) that expired five minutes ago and the pink tee (category 0) for half an hour.
    private const string World = """
        {"users":[{"uid":100001,"nickname":"a","sex":1,"birthday":"2000-01-01"}],
         "outfits":[{"uid":100001,"id":10043,"activeType":1,"expiresInMinutes":-5},{"uid":100001,"id":10023,"activeType":0,"expiresInMinutes":30}]}
        """;

    private static string Save(string slot, string id)
    {
        var content = new Dictionary<string, string>
        {
            ["OverallSlot"] = "0", ["HairSlot"] = "0", ["ClothSlot"] = "0", ["PantSlot"] = "0", ["ShoesSlot"] = "0", ["FaceSlot"] = "10004", ["CharmSlot"] = "0",
        };
        content[slot] = id;
        return System.Text.Json.JsonSerializer.Serialize(new { did = "d", key = "info", content });
    }

    [Theory]
    [InlineData("HairSlot", "10008", null, null)]
    [InlineData("ClothSlot", "10023", null, null)]
    [InlineData("FaceSlot", "10002", null, null)]
    [InlineData("HairSlot", "10043", "4003", "丸子头已过期,不可穿戴")]
    [InlineData("CharmSlot", "10073", "4003", "小背包未拥有,不能保存")]
    [InlineData("HairSlot", "99999", "4003", "没有编号为99999的服饰")]
    [InlineData("ClothSlot", "10008", "4000", "请求参数错误: ClothSlot")]
    public async Task A_piece_is_saved_only_when_it_may_be_worn_there(string slot, string id, string? code, string? message)
    {
        await using var t = await TestServer.StartAsync(world: World);
        var reply = await t.CallAsync(20001, Save(slot, id));
        if (code is null)
        {
            reply.Ok();
            Assert.Equal(id, (string?)(await t.CallAsync(20002, """{"key":"info"}""")).Ok()["content"]![slot]);
            return;
        }
        reply.Refused(code);
        Assert.Equal(message, (string?)reply["msg"]);
        Assert.Null(t.Server.Services.Saved.Avatar(TestServer.Self));
    }
}
