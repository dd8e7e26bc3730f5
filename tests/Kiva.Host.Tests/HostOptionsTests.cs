namespace Kiva.Host.Tests;

public class HostOptionsTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        var (o, error) = HostOptions.Parse(["--frames", "60", "--screenshot", "a.png", "--headless", "--data", "/tmp/d", "--scene", "UiGallery"]);
        Assert.Null(error);
        Assert.Equal(new HostOptions { Frames = 60, Screenshot = "a.png", Headless = true, DataDir = "/tmp/d", Scene = "UiGallery" }, o);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--screenshot")]
    [InlineData("--bogus")]
    public void RefusesIncompleteOrUnknownOptions(params string[] args)
    {
        var (o, error) = HostOptions.Parse(args);
        Assert.Null(o);
        Assert.NotNull(error);
    }
}
