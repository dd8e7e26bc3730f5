/*
 * Checks the command line reader shared by the servers. The Read helper declares one option of
 * each kind under test, has each callback note its value in a list, and returns that list with the
 * verdict. Tests then compare the notes for good input, or expect false for bad input.
 */
using Kiva.Servers.Hosting;

namespace Kiva.Servers.Hosting.Tests;

public class ServerArgumentsTests
{
    /// <summary>
    /// Stands in for an option type of a server's own; its parser returns null to refuse a value.
    /// </summary>
    private sealed record Rule(string Text);

    private static (bool Ok, List<string> Taken) Read(params string[] args)
    {
        var taken = new List<string>();
        var ok = new ServerArguments("usage")
            .Port("--port", p => taken.Add($"port {p}"))
            .Text("--data", d => taken.Add($"data {d}"))
            .Text("--root", d => taken.Add($"root {d}"), nonEmpty: true)
            .Seconds("--robot-after", s => taken.Add($"after {s}"))
            .Count("--rate", r => taken.Add($"rate {r}"))
            .Parsed("--fail", v => v.StartsWith("id") ? new Rule(v) : null, r => taken.Add($"rule {r.Text}"))
            .Read(args);
        return (ok, taken);
    }

    [Fact]
    public void EveryOptionTakesItsValueInTurn()
    {
        // Callbacks run in the order of the command line, not of declaration, and --fail may be
        // repeated, giving one call per value.
        var (ok, taken) = Read("--data", "/tmp/d", "--port", "0", "--robot-after", "2.5", "--fail", "id7", "--fail", "id8", "--rate", "300");

        Assert.True(ok);
        Assert.Equal(["data /tmp/d", "port 0", "after 2.5", "rule id7", "rule id8", "rate 300"], taken);
    }

    /// <summary>
    /// The last two rows are an undeclared option and an option with no value after it; the others
    /// are known options with unfit values. An empty text is refused for --root because it is
    /// declared nonEmpty.
    /// </summary>
    [Theory]
    [InlineData("--port", "65536")]
    [InlineData("--port", "-1")]
    [InlineData("--port", "80x")]
    [InlineData("--robot-after", "-1")]
    [InlineData("--robot-after", "soon")]
    [InlineData("--rate", "-5")]
    [InlineData("--root", "")]
    [InlineData("--fail", "nine")]
    [InlineData("--colour", "red")]
    [InlineData("--data")]
    public void AValueOfTheWrongKindAMissingValueOrAnUnknownOptionRefusesTheCommandLine(params string[] args)
    {
        var (ok, _) = Read(args);

        Assert.False(ok);
    }

    /// <summary>
    /// The upper edge: 65535 is taken here, while 65536 is refused in the theory above.
    /// </summary>
    [Fact]
    public void APortIsADecimalNumberUpTo65535()
    {
        Assert.Equal(["port 65535"], Read("--port", "65535").Taken);
    }
}
