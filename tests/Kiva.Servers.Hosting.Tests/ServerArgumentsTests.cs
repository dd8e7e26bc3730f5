using Kiva.Servers.Hosting;

namespace Kiva.Servers.Hosting.Tests;

public class ServerArgumentsTests
{
    [Theory]
    [InlineData("0", true, 0)]
    [InlineData("65535", true, 65535)]
    [InlineData("65536", false, 0)]
    [InlineData("-1", false, 0)]
    [InlineData("80x", false, 0)]
    [InlineData(null, false, 0)]
    public void APortIsADecimalNumberUpTo65535(string? value, bool ok, int expected)
    {
        var cli = new ServerArguments(value is null ? ["--port"] : ["--port", value]);
        Assert.True(cli.MoveNext());

        Assert.Equal(ok, cli.Port(out var port));
        if (ok) Assert.Equal(expected, port);
    }

    [Fact]
    public void OptionsAndValuesAreWalkedInTurnAndAMissingValueReadsEmpty()
    {
        var cli = new ServerArguments(["--data", "/tmp/d", "--robot-after", "2.5", "--root"]);
        var seen = new List<string>();
        while (cli.MoveNext())
        {
            var name = cli.Name;
            seen.Add(name == "--robot-after" && cli.Seconds(out var s) ? $"{name}={s}" : $"{name}={cli.Value()}");
        }

        Assert.Equal(["--data=/tmp/d", "--robot-after=2.5", "--root="], seen);
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("soon")]
    public void SecondsAreNeverNegativeNorText(string value)
    {
        var cli = new ServerArguments(["--wait", value]);
        cli.MoveNext();

        Assert.False(cli.Seconds(out _));
    }
}
