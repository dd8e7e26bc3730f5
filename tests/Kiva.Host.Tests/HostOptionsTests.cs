/*
 * Checks how command line arguments become HostOptions. Parse returns a pair: options with a null
 * error on success, or null options with an error text on refusal. The last test feeds the join
 * line printed by LocalServers back into Parse, which ties the two formats together.
 */
using Kiva.Host.Scripting;

namespace Kiva.Host.Tests;

public class HostOptionsTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        var (o, error) = HostOptions.Parse(["--frames", "60", "--screenshot", "a.png", "--headless", "--data", "/tmp/d", "--scene", "UiGallery",
            "--user", "100007", "--view", "-1", "--env", "3", "--app-server", "http://127.0.0.1:5055/",
            "--app-server-key", "/tmp/d/host.key", "--selftest", "api", "--hot-update"]);
        Assert.Null(error);
        // The whole object is compared by value, so an option that is parsed but stored wrongly,
        // or a default that changes, shows up here.
        Assert.Equal(new HostOptions
        {
            Frames = 60, Screenshot = "a.png", Headless = true, DataDir = "/tmp/d", Scene = "UiGallery",
            User = "100007", View = -1, Env = "3", AppServer = new Uri("http://127.0.0.1:5055/"),
            AppServerKey = "/tmp/d/host.key", SelfTest = "api", HotUpdate = true,
        }, o);
    }

    [Fact]
    public void TakesAScriptALogAndEveryTimedShot()
    {
        // A shot splits at its first colon only: 90:out/b:2.png gives frame 90 and the path
        // out/b:2.png. Repeated --shot-at options add up in the order given.
        var o = HostOptions.Parse(["--input", "open.txt", "--shot-at", "30:a.png", "--log", "run.log", "--shot-at", "90:out/b:2.png"]).Options!;
        Assert.Equal("open.txt", o.InputScript);
        Assert.Equal("run.log", o.LogFile);
        Assert.Equal([new TimedShot(30, "a.png"), new TimedShot(90, "out/b:2.png")], o.ShotsAt);
    }

    [Theory]
    [InlineData("api")]
    [InlineData("scene")]
    public void TakesEachSelfCheck(string check) => Assert.Equal(check, HostOptions.Parse(["--selftest", check]).Options!.SelfTest);

    /// <summary>
    /// The rows cover missing values, values out of range and wrong forms. Frames start at 1, so 0
    /// is refused, and a shot's frame takes no sign, so +3 is refused too. --join needs both an
    /// address with its scheme and a key path.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--screenshot")]
    [InlineData("--bogus")]
    [InlineData("--user", "../../etc")]
    [InlineData("--user", "")]
    [InlineData("--view", "home")]
    [InlineData("--env", "4")]
    [InlineData("--app-server", "ftp://example.com")]
    [InlineData("--app-server-key")]
    [InlineData("--selftest", "everything")]
    [InlineData("--join", "http://127.0.0.1:5000")]
    [InlineData("--join", "127.0.0.1:5000", "host.key")]
    [InlineData("--input")]
    [InlineData("--log")]
    [InlineData("--shot-at", "a.png")]
    [InlineData("--shot-at", "0:a.png")]
    [InlineData("--shot-at", "30:")]
    [InlineData("--shot-at", "+3:a.png")]
    public void RefusesIncompleteOrUnknownOptions(params string[] args)
    {
        var (o, error) = HostOptions.Parse(args);
        Assert.Null(o);
        Assert.NotNull(error);
    }

    [Fact]
    public void The_printed_join_line_gives_a_second_program_the_first_ones_app_server_and_key()
    {
        var line = LocalServers.JoinLine(new Uri("http://127.0.0.1:41234/"), "127.0.0.1:41300", "/tmp/first/appserver/host.key");
        Assert.Contains("battle server 127.0.0.1:41300", line);
        // Everything from --join to the end of the line must be arguments parted by single spaces;
        // text printed after the key would break this.
        var args = line[(line.IndexOf("--join", StringComparison.Ordinal))..].Split(' ');
        var o = HostOptions.Parse([.. args, "--user", "100002"]).Options!;
        // Uri gives an empty path a slash, so the address equals the one printed with a trailing
        // slash.
        Assert.Equal(new Uri("http://127.0.0.1:41234"), o.AppServer);
        Assert.Equal("/tmp/first/appserver/host.key", o.AppServerKey);
        Assert.Equal("100002", o.User);
    }
}
