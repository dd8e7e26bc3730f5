/*
 * Opens AppServerLink in its two forms: with a server started inside the process, and with the
 * address and key file of one already running. Tokens are resolved at the server itself, which
 * shows that each link signed in the user it was asked for. Every test has its own data folder.
 */
using Kiva.Servers.AppServer.Auth;

namespace Kiva.Host.Tests;

public sealed class AppServerLinkTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kiva-host-link-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void By_default_the_host_starts_its_own_server_and_signs_the_user_in()
    {
        using var link = AppServerLink.Open("100002", _data);
        Assert.NotNull(link.InProcess);
        Assert.Equal("127.0.0.1", link.Address.Host);
        // The user name given as text must come back from the token as the number 100002.
        Assert.Equal(100002, link.InProcess!.Services.Tokens.Resolve(link.Token));
        Assert.True(File.Exists(Path.Combine(_data, "appserver", "appserver.db")));
    }

    [Fact]
    public void A_damaged_database_does_not_keep_the_host_from_its_server()
    {
        Directory.CreateDirectory(Path.Combine(_data, "appserver"));
        // Written before Open, so the server meets an unreadable database at start-up. It must
        // move that file aside and still sign the user in.
        File.WriteAllText(Path.Combine(_data, "appserver", "appserver.db"), "not a database");

        using var link = AppServerLink.Open("100002", _data);

        Assert.Equal(100002, link.InProcess!.Services.Tokens.Resolve(link.Token));
        Assert.Single(Directory.GetFiles(Path.Combine(_data, "appserver"), "appserver.db.damaged-*"));
    }

    [Fact]
    public void An_outside_server_is_reached_with_its_host_key_file()
    {
        // The first link supplies both the running server and the key file, so it has to stay open
        // while the second is used.
        using var own = AppServerLink.Open("100001", _data);
        var keyFile = Path.Combine(_data, "appserver", HostKey.FileName);

        using var outside = AppServerLink.Open("100003", _data, own.Address, keyFile);

        Assert.Null(outside.InProcess);
        Assert.Equal(100003, own.InProcess!.Services.Tokens.Resolve(outside.Token));
        // With a valid key, a user the server does not accept makes Open throw instead of
        // returning a link without a usable token.
        Assert.Throws<InvalidOperationException>(() => AppServerLink.Open("4242", _data, own.Address, keyFile));
    }
}
