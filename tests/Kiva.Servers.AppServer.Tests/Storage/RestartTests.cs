/*
 * Saves an avatar and a status, restarts the server on the same folder and reads both back. Saved
 * data and seeded rows must survive the restart, while tokens must not.
 */
using System.Text.Json.Nodes;

namespace Kiva.Servers.AppServer.Tests.Storage;

public sealed class RestartTests
{
    [Fact]
    public async Task What_was_saved_is_there_after_a_restart_on_the_same_folder()
    {
        await using var t = await TestServer.StartAsync();
        (await t.CallAsync(20001, """
            {"did":"d","key":"info","content":{"OverallSlot":"0","HairSlot":"10043","ClothSlot":"10022","PantSlot":"10032",
             "ShoesSlot":"10061","FaceSlot":"10001","SkinColor":"FFE0D0","CharmSlot":"10073","BodyUrl":""}}
            """)).Ok();
        (await t.CallAsync(20001, """{"did":"d","key":"app_text","strContent":"重启之后还在吗","content":null}""")).Ok();
        // Kept before the restart, since calls made afterwards without an explicit token must use
        // a new one to succeed.
        var oldToken = t.Token;

        await t.RestartAsync();

        (await t.CallAsync(40001, token: oldToken)).Refused("4001");
        var content = (await t.CallAsync(20002, """{"did":"d","key":"info"}""")).Ok()["content"]!;
        Assert.Equal("10043", (string?)content["HairSlot"]);
        Assert.Equal("FFE0D0", (string?)content["SkinColor"]);
        var self = (await t.CallAsync(30001, """{"tags":[{"key":"gender","value":"2"},{"key":"update","value":"0"}]}""")).Ok()["data"]![0]!;
        // The action field is JSON held as text inside the reply, so it has to be parsed a second
        // time.
        Assert.Equal("重启之后还在吗", (string?)JsonNode.Parse((string)self["action"]!)!["app_text"]);
        using var c = t.Server.Services.Database.Open();
        // SQLite returns counts as long, hence 80L. Seeding the battles a second time at the
        // restart would raise the number.
        Assert.Equal(80L, Kiva.Servers.AppServer.Storage.AppDatabase.Scalar(c, "SELECT COUNT(*) FROM battle"));
    }
}
