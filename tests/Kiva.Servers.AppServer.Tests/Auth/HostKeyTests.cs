/*
 * Checks that HostKey.WriteTo puts a new regular file in place of a symbolic link, leaving the
 * link's target untouched and the key readable only by its owner.
 */
using Kiva.Servers.AppServer.Auth;

namespace Kiva.Servers.AppServer.Tests.Auth;

public sealed class HostKeyTests
{
    [Fact]
    public void The_key_replaces_a_link_at_its_name_instead_of_writing_through_it()
    {
        var dir = Directory.CreateTempSubdirectory("kiva-hostkey-").FullName;
        try
        {
            var other = Path.Combine(dir, "notes.txt");
            File.WriteAllText(other, "the user's notes");
            // An ordinary write to the key's name would follow this link and overwrite notes.txt.
            File.CreateSymbolicLink(Path.Combine(dir, HostKey.FileName), other);
            var key = HostKey.CreateRandom();

            key.WriteTo(dir);

            var path = Path.Combine(dir, HostKey.FileName);
            Assert.Equal("the user's notes", File.ReadAllText(other));
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal(key.Value, File.ReadAllText(path));
            // File.GetUnixFileMode is not supported on Windows.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            // Just notes.txt and the key may remain, so no temporary file is left over.
            Assert.Equal(2, Directory.GetFiles(dir).Length);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
