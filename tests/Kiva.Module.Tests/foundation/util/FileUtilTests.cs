/*
 * Runs FileUtil against real files in a temporary folder: writing, appending, line editing, path
 * splitting, copying and deleting. The folder is created afresh for a test instance and removed
 * with its contents in Dispose, so tests cannot meet each other's files. Files are often prepared
 * or inspected through System.IO directly, which keeps the byte order mark visible and the checks
 * independent of FileUtil. The failing writes tested here return false and log an error, whereas
 * refused copies throw.
 */
using System.Text;
using Common.Util;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.util;

public sealed class FileUtilTests : IDisposable
{
    /// <summary>
    /// Forward slashes are used throughout, so that paths can be joined with "/" on any platform.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kiva-fileutil-").FullName.Replace('\\', '/');
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The UTF-8 byte order mark that the text writers put at the start of a file.
    /// </summary>
    private static readonly byte[] Mark = [0xEF, 0xBB, 0xBF];

    [Fact]
    public void WriteFile_replaces_the_file_with_marked_utf8_and_ReadFile_drops_the_mark()
    {
        Assert.True(FileUtil.WriteFile(dir + "/sub", "a.txt", "old"));
        Assert.True(FileUtil.WriteFile(dir + "/sub", "a.txt", "新"));
        // Comparing raw bytes shows the mark and proves that nothing of the old text is left.
        // ReadFile would hide the mark.
        Assert.Equal([.. Mark, .. Encoding.UTF8.GetBytes("新")], File.ReadAllBytes(dir + "/sub/a.txt"));
        Assert.Equal("新", FileUtil.ReadFile(dir + "/sub/a.txt"));
        Assert.Equal("", FileUtil.ReadFile(dir + "/missing.txt"));
    }

    [Fact]
    public void Appending_marks_only_an_empty_file()
    {
        Assert.True(FileUtil.CreateFileAndAppend(dir, "log.txt", "a"));
        Assert.True(FileUtil.CreateFileAndAppend(dir, "log.txt", "b"));
        // The second append finds a file with content and adds no mark, which would otherwise end
        // up in the middle of the text.
        Assert.Equal([.. Mark, (byte)'a', (byte)'b'], File.ReadAllBytes(dir + "/log.txt"));
    }

    [Fact]
    public void A_failed_write_reports_false_and_leaves_the_old_file_whole()
    {
        // A name that fits but leaves no room for the temporary file's longer one, so that the write fails.
        var name = new string('d', 240) + ".bin";
        File.WriteAllBytes(dir + "/" + name, [1, 2, 3]);

        // The old file was written directly, so the failure concerns only the replacement; its
        // three bytes must survive because the new content goes to a temporary file first.
        Assert.False(FileUtil.CreateFileBin(dir, name, [9, 9]));

        Assert.Equal([1, 2, 3], File.ReadAllBytes(dir + "/" + name));
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains(name));
    }

    [Fact]
    public void A_writer_whose_folder_cannot_be_made_reports_false()
    {
        // A plain file occupies the folder's path, so the folder cannot be created.
        File.WriteAllText(dir + "/plainfile", "x");
        Assert.False(FileUtil.WriteFile(dir + "/plainfile", "child.txt", "text"));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ModifyFile_moves_the_last_keyword_line_to_the_end()
    {
        // The text mixes three kinds of line ending. Both lines containing "key" are taken out,
        // only the later one, key2, is put back at the end, and the endings become "\n".
        File.WriteAllText(dir + "/m.txt", "a\r\nkey1\nb\rkey2\n");
        Assert.True(FileUtil.ModifyFile(dir + "/m.txt", "key"));
        Assert.Equal("a\nb\nkey2\n", FileUtil.ReadFile(dir + "/m.txt"));
    }

    [Fact]
    public void ModifyFile_without_the_keyword_leaves_the_bytes_alone()
    {
        var original = Encoding.UTF8.GetBytes("a\r\nb");
        File.WriteAllBytes(dir + "/m.txt", original);
        // Without a match the file is not rewritten, so its CRLF survives. A missing file also
        // counts as success.
        Assert.True(FileUtil.ModifyFile(dir + "/m.txt", "zzz"));
        Assert.Equal(original, File.ReadAllBytes(dir + "/m.txt"));
        Assert.True(FileUtil.ModifyFile(dir + "/none.txt", "zzz"));
    }

    /// <summary>
    /// Only the last dot starts an extension, so b.tar.gz keeps b.tar, and a dot at the very start
    /// of a name starts none.
    /// </summary>
    [Theory]
    [InlineData("/data/files/log.txt", "/data/files", "log.txt", "log")]
    [InlineData("log.txt", "", "log.txt", "log")]
    [InlineData("a/.profile", "a", ".profile", ".profile")]
    [InlineData("a/b.tar.gz", "a", "b.tar.gz", "b.tar")]
    [InlineData("a/README", "a", "README", "README")]
    public void Path_pieces(string path, string folder, string name, string bare)
    {
        Assert.Equal(folder, FileUtil.GetFullPath(path));
        Assert.Equal(name, FileUtil.GetFileName(path));
        Assert.Equal(bare, FileUtil.GetFileNameWithoutExtension(path));
    }

    [Fact]
    public void CopyFiles_keeps_names_and_extensions_inside_the_target_folder()
    {
        FileUtil.WriteFile(dir + "/from", "a.txt", "1");
        FileUtil.WriteFile(dir + "/from", "b.bin", "2");

        FileUtil.CopyFiles(dir + "/from", dir + "/to");

        // The order of directory listings is not guaranteed, hence the sorting before comparison.
        Assert.Equal(["a.txt", "b.bin"], Directory.GetFiles(dir + "/to").Select(Path.GetFileName).Order());
        Assert.Equal(["from", "to"], Directory.GetDirectories(dir).Select(Path.GetFileName).Order());
        Assert.Equal(["a", "b"], FileUtil.GetFilesInDirectory(dir + "/to").Order());
        Assert.Empty(FileUtil.GetFilesInDirectory(dir + "/nowhere"));
    }

    [Fact]
    public void CopyFiles_does_nothing_when_the_target_exists()
    {
        FileUtil.WriteFile(dir + "/from", "a.txt", "1");
        Directory.CreateDirectory(dir + "/to");
        // An existing target folder, even an empty one, stops the whole copy; nothing is merged
        // into it.
        FileUtil.CopyFiles(dir + "/from", dir + "/to");
        Assert.Empty(Directory.GetFiles(dir + "/to"));
    }

    [Fact]
    public void Copies_and_deletes()
    {
        FileUtil.CreateFileBin(dir, "src.bin", [1]);
        FileUtil.CopyFile(dir + "/src.bin", dir + "/out/", "dst.bin", isReplace: false);
        // The first copy created the target, so the same call now fails. Only isReplace: true
        // overwrites, and CopyFileAuto refuses an existing target as well.
        Assert.Throws<IOException>(() => FileUtil.CopyFile(dir + "/src.bin", dir + "/out/", "dst.bin", isReplace: false));
        FileUtil.CopyFile(dir + "/src.bin", dir + "/out/", "dst.bin", isReplace: true);
        Assert.Throws<IOException>(() => FileUtil.CopyFileAuto(dir + "/src.bin", dir + "/out/dst.bin"));

        // The last segment is taken for a file name, so only the folders above it are created.
        FileUtil.CreatDir(dir + "/made/deep/file.txt");
        Assert.True(Directory.Exists(dir + "/made/deep"));
        FileUtil.DeleteFile(dir + "/src.bin");
        // Deleting a file that is already gone must not throw.
        FileUtil.DeleteFile(dir + "/src.bin");
        Assert.False(FileUtil.ExistFile(dir + "/src.bin"));
        FileUtil.DeleteDir(dir + "/out");
        Assert.False(Directory.Exists(dir + "/out"));
    }
}
