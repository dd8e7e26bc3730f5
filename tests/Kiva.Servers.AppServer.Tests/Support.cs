/*
 * Checks the app server's JSON reply envelope: code 8000 with a true success flag means the
 * payload can be read, and a refusal must carry its code and a message.
 */
using System.Text.Json.Nodes;

namespace Kiva.Servers.AppServer.Tests;

internal static class Replies
{
    /// <summary>Asserts success and gives the payload.</summary>
    public static JsonNode Ok(this JsonObject reply)
    {
        Assert.True((string?)reply["code"] == "8000", $"expected success, got {reply.ToJsonString()}");
        Assert.True((bool)reply["success"]!);
        return reply["result"]!;
    }

    public static void Refused(this JsonObject reply, string code)
    {
        Assert.Equal(code, (string?)reply["code"]);
        Assert.False((bool)reply["success"]!);
        Assert.False(string.IsNullOrEmpty((string?)reply["msg"]));
    }
}
