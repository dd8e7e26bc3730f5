using Microsoft.Data.Sqlite;

namespace Kiva.Servers.AppServer.Storage;

/// <summary>
/// The server's SQLite file: one connection per unit of work, every statement parameterised. A file that is no
/// database or fails its integrity check is kept aside under a dated name (with its journal files) and a fresh
/// database takes its place, so that a damaged file never stops the server.
/// </summary>
public sealed class AppDatabase
{
    public const string FileName = "appserver.db";

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private readonly string _connectionString;

    /// <param name="warn">Told when a damaged file was kept aside.</param>
    public AppDatabase(string dataDir, Action<string>? warn = null)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        }.ToString();
        if (Damage() is { } why)
        {
            KeptAside = KeepAside();
            (warn ?? Console.Error.WriteLine)($"app server: {Path} {why}; kept aside as {KeptAside}, a fresh database is seeded");
        }
        using var c = Open();
        Execute(c, "PRAGMA journal_mode=WAL;");
        Execute(c, Schema.Sql);
    }

    public string Path { get; }

    /// <summary>Where the damaged file found at start went; null when the file was sound.</summary>
    public string? KeptAside { get; }

    /// <summary>What is wrong with the file; null when it is sound or absent.</summary>
    private string? Damage()
    {
        if (!File.Exists(Path)) return null;
        try
        {
            using var c = Open();
            var result = Scalar(c, "PRAGMA integrity_check(1);") as string;
            return result == "ok" ? null : "fails its integrity check: " + result;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Sqlite.NotADatabase or Sqlite.Corrupt)
        {
            return "is not a sound database: " + e.Message.TrimEnd('.');
        }
    }

    private string KeepAside()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{Path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{Path}.damaged-{stamp}-{n}";
        File.Move(Path, aside);
        // A journal left beside the damaged file belongs to it, not to the fresh one.
        foreach (var suffix in CompanionSuffixes)
            if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
        return aside;
    }

    private static class Sqlite
    {
        public const int Corrupt = 11;
        public const int NotADatabase = 26;
    }

    public SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        Execute(c, "PRAGMA foreign_keys=ON; PRAGMA busy_timeout=5000;");
        return c;
    }

    /// <summary>Runs <paramref name="work"/> as one transaction: all of it is stored, or none.</summary>
    public static T InTransaction<T>(SqliteConnection c, Func<T> work)
    {
        Execute(c, "BEGIN IMMEDIATE");
        try
        {
            var result = work();
            Execute(c, "COMMIT");
            return result;
        }
        catch
        {
            Execute(c, "ROLLBACK");
            throw;
        }
    }

    public static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public static int Execute(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public static List<T> Query<T>(SqliteConnection c, string sql, Func<SqliteDataReader, T> read,
        params (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(read(r));
        return list;
    }
}
