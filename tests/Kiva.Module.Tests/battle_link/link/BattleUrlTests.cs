/*
 * Checks BattleUrl.Build, which makes the battle server's WebSocket address from environment,
 * gateway, token, uid and an optional port. The cases cover the choice of scheme and port, the
 * escaping of the query, and the gateways that give null.
 */
using Network;

namespace Kiva.Module.Tests.battle_link.link;

public sealed class BattleUrlTests
{
    /// <summary>
    /// Only "2" gives ws here, with 80 as its default port; the others give wss and 443. A port in
    /// the gateway replaces the default, and a non-zero override replaces both.
    /// </summary>
    [Theory]
    [InlineData("2", "battle.example", 0, "ws://battle.example:80/g?token=T&uid=42&gameId=206")]
    [InlineData("0", "battle.example", 0, "wss://battle.example:443/g?token=T&uid=42&gameId=206")]
    [InlineData("3", "battle.example", 0, "wss://battle.example:443/g?token=T&uid=42&gameId=206")]
    [InlineData("2", "127.0.0.1:5123", 0, "ws://127.0.0.1:5123/g?token=T&uid=42&gameId=206")]
    [InlineData("2", "127.0.0.1:5123", 6001, "ws://127.0.0.1:6001/g?token=T&uid=42&gameId=206")]
    [InlineData("1", "[::1]:7000", 0, "wss://[::1]:7000/g?token=T&uid=42&gameId=206")]
    public void The_environment_picks_scheme_and_port(string env, string gateway, int portOverride, string expected) =>
        Assert.Equal(expected, BattleUrl.Build(env, gateway, "T", "42", portOverride)!.OriginalString);

    [Fact]
    public void Token_and_uid_are_escaped_and_cannot_add_query_keys()
    {
        // Both values contain & and =, which would start new keys if left unescaped; gameId must
        // still come out as 206.
        var url = BattleUrl.Build("2", "h", "a&gameId=1 b/c?#", "7&x=1")!;
        Assert.Equal("?token=a%26gameId%3D1%20b%2Fc%3F%23&uid=7%26x%3D1&gameId=206", url.Query);
    }

    /// <summary>
    /// Ports must lie between 1 and 65535, so 0 and 65536 are the nearest refused values.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("ws://evil.example")]
    [InlineData("evil.example/path")]
    [InlineData("user@evil.example")]
    [InlineData("evil.example?x=1")]
    [InlineData("two words")]
    [InlineData("host:0")]
    [InlineData("host:65536")]
    [InlineData("host:80:81")]
    public void A_gateway_that_is_not_a_plain_host_gives_no_url(string? gateway) =>
        Assert.Null(BattleUrl.Build("2", gateway, "T", "42"));
}
