/*
 * Checks that the hot update link serves a version file over HTTP and lays out a packed copy under
 * StreamingAssets.
 */
using Kiva.Engine;

namespace Kiva.Host.Tests;

public sealed class HotUpdateLinkTests
{
    [Fact]
    public async Task ItServesTheUpdateForTheProgramsVersionAndPacksItsCopy()
    {
        using var link = HotUpdateLink.Open(bytesPerSecond: 0);
        using var http = new HttpClient();
        var version = await http.GetStringAsync(link.Server.BaseAddress + "/keshkivamain/android/hot_update_dir/version.txt");
        // The program's version must come first, then a line break of CR and LF; text after the 2
        // is left open.
        Assert.StartsWith("app_version:" + AppState.DefaultVersion + "\r\nres_version:2", version);
        Assert.True(File.Exists(Path.Combine(link.StreamingAssets, "android", "hot_update_dir", "manifest.bin")));
        Assert.True(File.Exists(Path.Combine(link.StreamingAssets, "android", "hot_update_dir", "1")));
    }
}
