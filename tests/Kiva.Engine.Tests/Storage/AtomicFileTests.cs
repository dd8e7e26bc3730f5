/*
 * Races 64 writes to one path, up to eight at a time, and checks that the file ends up as exactly
 * one of the texts, with no other file left in the folder.
 */
namespace Kiva.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void WritersOnManyThreadsAtOnceEachReplaceTheFileWhole()
    {
        var dir = Directory.CreateTempSubdirectory("kiva-atomic-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            // Lengths differ by index, so texts sharing a letter stay distinct: 0 and 26 are both
            // 'a', but 50,000 and 50,026 long.
            var texts = Enumerable.Range(0, 64).Select(i => new string((char)('a' + i % 26), 50_000 + i)).ToArray();
            Parallel.ForEach(texts, new ParallelOptions { MaxDegreeOfParallelism = 8 }, text => AtomicFile.WriteAllText(path, text));
            Assert.Contains(File.ReadAllText(path), texts);
            Assert.Equal([path], Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
