/*
 * Checks that HostData copes with a damaged data folder, using a temporary directory that each
 * test blocks in its own way and deletes at the end.
 */
using Kiva.Engine;

namespace Kiva.Host.Tests;

public class HostDataTests
{
    [Fact]
    public void AFileWhereTheHostFolderBelongsIsKeptAsideAndTheFolderMade()
    {
        var dir = Directory.CreateTempSubdirectory("kiva-hostdata-").FullName;
        try
        {
            // A plain file named host takes the name the folder needs, so the folder can be made
            // only after the file is moved away.
            File.WriteAllText(Path.Combine(dir, "host"), "kept");

            var data = new HostData(dir);

            Assert.True(Directory.Exists(data.Root));
            Assert.Equal("kept", File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "host.damaged-*"))));
            // A second HostData on the same directory must read back the id the first one stored.
            Assert.Equal(data.DeviceId(), new HostData(dir).DeviceId());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ADeviceIdThatCannotBeKeptGivesANewOneForThisRun()
    {
        var dir = Directory.CreateTempSubdirectory("kiva-hostdata-").FullName;
        try
        {
            var data = new HostData(dir);
            // A directory under the id's name makes reading or writing a file there fail.
            Directory.CreateDirectory(Path.Combine(data.Root, "device-id"));
            var warnings = new List<string>();
            void Capture(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
            Log.MessageReceived += Capture;
            try
            {
                Assert.Matches("^[0-9a-f]{32}$", data.DeviceId());
            }
            finally
            {
                // The event is static, so a handler left on it would go on collecting in later
                // tests.
                Log.MessageReceived -= Capture;
            }
            Assert.Contains(warnings, m => m.Contains("device id"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
