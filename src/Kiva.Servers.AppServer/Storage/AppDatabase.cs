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
            if (result != "ok") return "fails its integrity check: " + result;
            return ShapeMismatch(c) is { } table ? $"holds a table {table} of another shape" : null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Sqlite.NotADatabase or Sqlite.Corrupt)
        {
            return "is not a sound database: " + e.Message.TrimEnd('.');
        }
    }

    /// <summary>
    /// The first of this server's tables that the file holds in a shape its statements cannot use: a column
    /// missing or of another type, or one more that has to be given. Tables the file lacks are made at start,
    /// and tables or nullable columns it has beyond them are left alone.
    /// </summary>
    private static string? ShapeMismatch(SqliteConnection file)
    {
        using var fresh = new SqliteConnection("Data Source=:memory:");
        fresh.Open();
        Execute(fresh, Schema.Sql);
        foreach (var table in Query(fresh, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'", r => r.GetString(0)))
        {
            var found = Columns(file, table);
            if (found.Count == 0) continue;
            var wanted = Columns(fresh, table);
            var missing = wanted.Any(w => !found.TryGetValue(w.Key, out var f) || f.Type != w.Value.Type || f.Pk != w.Value.Pk);
            var mustGive = found.Any(f => !wanted.ContainsKey(f.Key) && f.Value.Required);
            if (missing || mustGive) return table;
        }
        return null;
    }

    private static Dictionary<string, (string Type, long Pk, bool Required)> Columns(SqliteConnection c, string table) =>
        Query(c, "SELECT name, upper(type), pk, \"notnull\" = 1 AND dflt_value IS NULL FROM pragma_table_info($table)",
                r => (Name: r.GetString(0), Type: r.GetString(1), Pk: r.GetInt64(2), Required: r.GetBoolean(3)), ("$table", table))
            .ToDictionary(x => x.Name, x => (x.Type, x.Pk, x.Required), StringComparer.OrdinalIgnoreCase);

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
