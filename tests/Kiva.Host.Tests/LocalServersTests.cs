/*
 * Checks how LocalServers brings up the content server and the app server. The content server runs
 * as soon as Start returns, while the app server comes up in the background, either when first
 * asked for or after the engine's first frame. Reading AppServer waits for that work and gives
 * null when it failed, with the reason in Failure.
 */
using Kiva.Engine;

namespace Kiva.Host.Tests;

public sealed class LocalServersTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's database or keys.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("kiva-host-servers-").FullName;

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_servers_start_off_the_caller_and_whoever_needs_the_app_server_waits_for_its_sign_in()
    {
        using var servers = LocalServers.Start(new HostOptions { User = "100002" }, _data);
        Assert.True(servers.Content.Running);

        // This read blocks until the start has ended, which is why Started and Failure can be
        // checked below without waiting.
        var app = servers.AppServer;
        Assert.NotNull(app);
        Assert.Equal(100002, app.InProcess!.Services.Tokens.Resolve(app.Token));
        Assert.True(servers.Started.IsCompletedSuccessfully);
        Assert.Null(servers.Failure);
        // The battle server beside it is what the app server now names as the battle gateway.
        Assert.Matches(@"^127\.0\.0\.1:\d+$", app.InProcess.Services.BattleGateway);
    }

    [Fact]
    public void The_app_server_starts_after_the_first_frame()
    {
        using var engine = new GameEngine(new EngineOptions { PersistentDataPath = _data, ResourcesPath = _data }, new HeadlessBackend());
        using var servers = LocalServers.Start(new HostOptions(), _data);
        servers.BeginAfterFirstFrame(engine);
        Assert.True(servers.Content.Running);
        // The missing database file shows that the app server has not begun; it must appear only
        // after the step below.
        Assert.False(File.Exists(Path.Combine(_data, "appserver", "appserver.db")));

        engine.Step();
        Assert.NotNull(servers.AppServer);
        Assert.True(File.Exists(Path.Combine(_data, "appserver", "appserver.db")));
    }

    [Fact]
    public void An_app_server_that_cannot_be_reached_is_a_failure_to_report_not_a_wait_without_end()
    {
        // The key file does not exist, and the failure expected below is that missing file, not a
        // refused connection.
        var options = new HostOptions { AppServer = new Uri("http://127.0.0.1:9/"), AppServerKey = Path.Combine(_data, "missing.key") };
        using var servers = LocalServers.Start(options, _data);

        Assert.Null(servers.AppServer);
        Assert.IsType<FileNotFoundException>(servers.Failure);
        Assert.True(servers.Content.Running);
    }
}
