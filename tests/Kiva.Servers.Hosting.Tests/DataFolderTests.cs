/*
 * Checks that a data folder is usable before a server takes it: DataFolder.Problem returns null
 * for a good folder and a reason for a bad one, and ServerArguments refuses the command line on a
 * bad one. Each test works in its own temporary directory and deletes it in a finally block, so a
 * failed assertion leaves nothing behind.
 */
namespace Kiva.Servers.Hosting.Tests;

public class DataFolderTests
{
    [Theory]
    [InlineData("a-file", "is a file")]
    [InlineData("a-file/data", "cannot be used")]
    public void ADataFolderThatIsOrLiesUnderAFileIsRefusedWithItsReason(string given, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("kiva-datafolder-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "a-file"), "kept");
            Assert.Contains(reason, DataFolder.Problem(Path.Combine(dir, given)));
            // Refusing must not touch the file that stands in the way.
            Assert.Equal("kept", File.ReadAllText(Path.Combine(dir, "a-file")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AServerRefusesADataFolderThatIsAFile()
    {
        var dir = Directory.CreateTempSubdirectory("kiva-datafolder-").FullName;
        try
        {
            var file = Path.Combine(dir, "a-file");
            File.WriteAllText(file, "kept");
            string? taken = null;
            Assert.False(new ServerArguments("usage").Folder("--data", d => taken = d).Read(["--data", file]));
            // The callback must not run for a refused folder, so no caller ends up holding a bad
            // path.
            Assert.Null(taken);
            Assert.True(new ServerArguments("usage").Folder("--data", d => taken = d).Read(["--data", dir]));
            Assert.Equal(dir, taken);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AMissingDataFolderIsMadeAndLeftEmpty()
    {
        var dir = Directory.CreateTempSubdirectory("kiva-datafolder-").FullName;
        try
        {
            // Two levels are missing, "new" and "data", and both must be created.
            var data = Path.Combine(dir, "new", "data");
            Assert.Null(DataFolder.Problem(data));
            // Enumerating would throw if the folder had not been made; an empty result shows that
            // no probe file stays behind.
            Assert.Empty(Directory.EnumerateFileSystemEntries(data));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
