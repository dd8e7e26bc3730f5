/*
 * Checks how the server starts on a data folder whose database is damaged, sound or given a bad
 * seed. The damage tests first run a server to write a status, stop it, spoil the closed file and
 * start again on the same folder. The old file must then lie beside a freshly seeded one, with a
 * single warning naming both paths. A bad seed or table text must instead stop the work with an
 * InvalidDataException.
 */
using Kiva.Servers.AppServer.Storage;

namespace Kiva.Servers.AppServer.Tests.Storage;

public sealed class DamagedDataTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kiva-appserver-damaged-").FullName;

    public void Dispose()
    {
        // A file that is still held open must not fail a test that has already passed.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private string DbPath => Path.Combine(_data, AppDatabase.FileName);

    /// <summary>
    /// Each entry pairs a label for the test's name with an action that spoils the file at the
    /// given path. The first four harm the bytes; the last two leave valid SQLite with the wrong
    /// schema. In the last one, follow gains a required column without a default, so an insert that
    /// does not name it would fail.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "text", path => File.WriteAllText(path, "this is not a database at all") },
        { "header", path => Overwrite(path, 0, 100) },
        { "pages", path => Overwrite(path, 4096 * 3, 4096 * 4) },
        { "truncated", path => Truncate(path) },
        { "a table of another shape", path => Reshape(path, "DROP TABLE saved_item; CREATE TABLE saved_item (uid INTEGER, blob BLOB);") },
        { "a column more that must be given", path => Reshape(path, "ALTER TABLE user ADD COLUMN region TEXT NOT NULL DEFAULT 'x'; "
            + "DROP TABLE follow; CREATE TABLE follow (from_uid INTEGER NOT NULL, to_uid INTEGER NOT NULL, created_ms INTEGER NOT NULL, kind INTEGER NOT NULL, PRIMARY KEY (from_uid, to_uid));") },
    };

    // Whatever the damage, the server starts on a fresh seeded database and keeps the old file's bytes aside.
    [Theory]
    [MemberData(nameof(Damages))]
    public async Task ADamagedDatabaseIsKeptAsideAndAFreshOneSeeded(string _, Action<string> damage)
    {
        await SaveStatus("坏掉之前");
        damage(DbPath);
        // Read after the damage, because the copy set aside must match the spoiled file byte for
        // byte.
        var damaged = File.ReadAllBytes(DbPath);
        var warnings = new List<string>();

        await using var server = await AppServer.StartAsync(new AppServerOptions { DataDir = _data, Warn = warnings.Add });

        // SQLite's -wal and -shm companions may carry the same prefix, so they are left out of the
        // count.
        var aside = Assert.Single(Directory.GetFiles(_data, AppDatabase.FileName + ".damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(aside, server.Services.Database.KeptAside);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var warning = Assert.Single(warnings);
        Assert.Contains(DbPath, warning);
        Assert.Contains(aside, warning);
        Assert.True(Seeder.IsSeeded(server.Services.Database));
        // The status saved before the damage must be gone, which shows that the server runs on the
        // new database and not on the old one.
        Assert.NotEqual("坏掉之前", server.Services.Saved.Text(TestServer.Self, SavedItemStore.AppText));
        Assert.NotNull(server.Services.Users.Get(TestServer.Self));
    }

    [Fact]
    public async Task ASoundDatabaseIsKept()
    {
        await SaveStatus("还在");
        var warnings = new List<string>();

        await using var server = await AppServer.StartAsync(new AppServerOptions { DataDir = _data, Warn = warnings.Add });

        Assert.Empty(warnings);
        Assert.Null(server.Services.Database.KeptAside);
        Assert.Equal("还在", server.Services.Saved.Text(TestServer.Self, SavedItemStore.AppText));
    }

    // A seed or table text that does not parse stops the start with an error that names its file.
    [Theory]
    [InlineData("{\"users\": [", "Seed/world.json")]
    [InlineData("{\"users\": [], \"users\": []}", "Seed/world.json")]
    [InlineData("{\"people\": []}", "Seed/world.json")]
    [InlineData("null", "Seed/world.json")]
    public async Task AWorldSeedThatDoesNotParseIsNamed(string world, string file)
    {
        // The text is passed in through World, yet the error must still name Seed/world.json. The
        // cases are cut-off JSON, a repeated property, an unknown property and null.
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => AppServer.StartAsync(new AppServerOptions { DataDir = _data, World = world }));
        Assert.Contains(file, e.Message);
    }

    /// <summary>
    /// An unfinished array, an object where an array belongs, and a row with the same property
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("[{\"id\": 1},")]
    [InlineData("{\"id\": 1}")]
    [InlineData("[{\"id\": 1, \"id\": 2}]")]
    public void ATableThatDoesNotParseIsNamed(string rows)
    {
        var store = new ConfigTableStore(new AppDatabase(_data));
        var e = Assert.Throws<InvalidDataException>(() => store.Install(new Dictionary<string, string> { ["3da_suit"] = rows }));
        Assert.Contains("Seed/tables/3da_suit.json", e.Message);
    }

    private async Task SaveStatus(string status)
    {
        // The server is disposed when this method ends, so callers can change the database file
        // after awaiting it.
        await using var first = await AppServer.StartAsync(new AppServerOptions { DataDir = _data });
        first.Services.Saved.Save(TestServer.Self, SavedItemStore.AppText, status, null);
    }

    /// <summary>
    /// Writes over the bytes from "from" up to but not including "to"; OpenWrite does not cut the
    /// file, so the rest stays. The filler is the same on each run: i = 7 gives 270, stored as the
    /// byte 14.
    /// </summary>
    private static void Overwrite(string path, int from, int to)
    {
        using var f = File.OpenWrite(path);
        f.Position = from;
        f.Write(Enumerable.Range(0, to - from).Select(i => (byte)(i * 37 + 11)).ToArray());
    }

    private static void Reshape(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file. Leaving WAL mode puts
        // the changes into the main file, whose bytes the test reads next, and foreign keys are
        // off so that the tables can be dropped.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            AppDatabase.Execute(c, "PRAGMA foreign_keys=OFF; PRAGMA journal_mode=DELETE;");
            AppDatabase.Execute(c, sql);
        }
    }

    private static void Truncate(string path)
    {
        using var f = File.OpenWrite(path);
        f.SetLength(f.Length / 2);
    }
}
