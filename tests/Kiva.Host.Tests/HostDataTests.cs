namespace Kiva.Host.Tests;

public class HostDataTests
{
    [Theory]
    [InlineData("a-file", "is a file")]
    [InlineData("a-file/data", "cannot be used")]
    public void ADataFolderThatIsOrLiesUnderAFileIsRefusedWithItsReason(string given, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("kiva-hostdata-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "a-file"), "kept");
            Assert.Contains(reason, HostData.FolderProblem(Path.Combine(dir, given)));
            Assert.Equal("kept", File.ReadAllText(Path.Combine(dir, "a-file")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AMissingDataFolderIsMadeAndLeftEmpty()
    {
        var dir = Directory.CreateTempSubdirectory("kiva-hostdata-").FullName;
        try
        {
            var data = Path.Combine(dir, "new", "data");
            Assert.Null(HostData.FolderProblem(data));
            Assert.Empty(Directory.EnumerateFileSystemEntries(data));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
