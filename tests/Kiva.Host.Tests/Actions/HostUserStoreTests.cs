/*
 * Checks what HostUserStore makes of user files it cannot use, in whole or in part. Each test
 * writes a file by hand before creating the store, and reads the outcome through the store's
 * properties and the files left on disk.
 */
using Kiva.Host.Actions;

namespace Kiva.Host.Tests.Actions;

public sealed class HostUserStoreTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kiva-host-user-").FullName;

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure during clean-up.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    // A damaged user file reads as a new user's, is kept aside, and the next save starts a sound one.
    [Theory]
    [InlineData("{\"genderFilter\": 1,")]
    [InlineData("{\"genderFilter\": 1, \"genderFilter\": 0}")]
    [InlineData("[1]")]
    public void ADamagedUserFileIsKeptAsideAndReadsAsNew(string damaged)
    {
        var data = new HostData(_data);
        // File.WriteAllText does not create folders, so the user file's folder has to be there
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(data.UserFile("7"))!);
        File.WriteAllText(data.UserFile("7"), damaged);
        var store = new HostUserStore(data, "7");

        Assert.Equal(HostUserStore.UnspecifiedGender, store.GenderFilter);
        store.GenderFilter = 0;

        // A second store has to read the file again, which proves that the value was saved and not
        // just remembered.
        Assert.Equal(0, new HostUserStore(data, "7").GenderFilter);
        var aside = Directory.GetFiles(Path.GetDirectoryName(data.UserFile("7"))!, "7.json.damaged-*");
        // One copy with unchanged text: the later save must neither add another nor alter it.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(aside)));
    }

    [Fact]
    public void MembersOfTheWrongTypeReadAsUnset()
    {
        var data = new HostData(_data);
        Directory.CreateDirectory(Path.GetDirectoryName(data.UserFile("8"))!);
        // The JSON itself is sound, so only the single members fall back to unset.
        File.WriteAllText(data.UserFile("8"), "{\"genderFilter\": \"female\", \"avatarSaved\": 3}");
        var store = new HostUserStore(data, "8");
        Assert.Equal(HostUserStore.UnspecifiedGender, store.GenderFilter);
        Assert.Null(store.AvatarSaved);
    }
}
