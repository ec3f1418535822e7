using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Railstorm.Engine;

/// <summary>
/// The store on SQLite: every write is its own committed transaction in WAL mode, so a crash keeps every write
/// that returned. Reads come from a copy in memory, loaded whole at open. A file that cannot be read whole (not a
/// store, damaged pages) is moved aside and play starts from the defaults; a damaged write-ahead log is copied aside
/// before SQLite drops what it cannot trust. A store that cannot be opened at all throws
/// <see cref="StoreUnavailableException"/> and nothing is touched.
/// </summary>
public sealed class SqliteKeyValueStore : MemoryKeyValueStore, IDisposable
{
    private const int KindInt = 0;
    private const int KindFloat = 1;
    private const int KindString = 2;

    private static readonly string[] s_companions = ["-wal", "-shm"];

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _kind;
    private readonly SqliteParameter _value;
    private readonly SqliteParameter _deleteKey;
    private bool _disposed;

    public SqliteKeyValueStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(Path)) throw new StoreUnavailableException(Path, "a folder is in its place");
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(Path, e.Message, e);
        }

        if (WriteAheadLogCheck.FindDamage(Path + "-wal") is { } damage)
        {
            string copy;
            try
            {
                copy = CopyAside(Path, "damaged-log");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Opening would drop what the log still holds; better not to start than to lose it uncopied.
                throw new StoreUnavailableException(Path, $"its write-ahead log is damaged ({damage}) and cannot be copied aside ({e.Message})", e);
            }
            Log.Warning($"The write-ahead log of the progress store '{Path}' is damaged ({damage}); SQLite keeps only the writes before the damage. Copies of the store and its log are in '{copy}' and '{copy}-wal'.");
        }

        List<(string Key, object Value)> rows;
        try
        {
            (_connection, _upsert, _delete, rows) = OpenStore(Path);
        }
        catch (SqliteException e) when (IsUnreadableStore(e))
        {
            string aside;
            try
            {
                aside = MoveAside(Path);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                throw new StoreUnavailableException(Path, $"it cannot be read whole ({e.Message}) nor moved aside ({move.Message})", move);
            }
            Log.Warning($"The progress store '{Path}' could not be read whole ({e.Message}); it was moved to '{aside}' and play starts from the defaults.");
            (_connection, _upsert, _delete, rows) = OpenOrExplain(Path);
        }
        catch (SqliteException e)
        {
            throw Unavailable(Path, e);
        }
        _key = _upsert.Parameters["$key"];
        _kind = _upsert.Parameters["$kind"];
        _value = _upsert.Parameters["$value"];
        _deleteKey = _delete.Parameters["$key"];
        foreach (var (key, value) in rows) Preload(key, value);
    }

    public string Path { get; }

    // SQLITE_NOTADB, SQLITE_CORRUPT, or a database whose "prefs" is not our table (SQLITE_ERROR from our own fixed
    // statements): the file is there but is not a store we can read whole.
    private static bool IsUnreadableStore(SqliteException e) => e.SqliteErrorCode is 26 or 11 or 1;

    private static (SqliteConnection, SqliteCommand, SqliteCommand, List<(string, object)>) OpenOrExplain(string path)
    {
        try
        {
            return OpenStore(path);
        }
        catch (SqliteException e)
        {
            throw Unavailable(path, e);
        }
    }

    private static StoreUnavailableException Unavailable(string path, SqliteException e)
    {
        string reason = e.SqliteErrorCode switch
        {
            8 => "it is read-only",
            13 => "the disk is full",
            14 when !CanWriteFolder(path) => "its folder cannot be written",
            14 => "the file cannot be opened",
            5 or 6 => "another program holds it locked",
            _ => e.Message,
        };
        return new StoreUnavailableException(path, reason, e);
    }

    private static bool CanWriteFolder(string path)
    {
        string probe = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Opens the store, prepares its statements and reads every row, so a file that is not our store, or one with a
    /// damaged page anywhere, fails here as a whole.
    /// </summary>
    private static (SqliteConnection Connection, SqliteCommand Upsert, SqliteCommand Delete, List<(string, object)> Rows) OpenStore(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        SqliteCommand? upsert = null, delete = null;
        try
        {
            connection.Open();
            using (var setup = connection.CreateCommand())
            {
                // NORMAL in WAL mode survives a crash of the process; only a power loss can drop the newest writes.
                setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL); SELECT key, kind, value FROM prefs LIMIT 0;";
                setup.ExecuteNonQuery();
            }
            // The store is a few pages: checking all of them costs next to nothing and finds damage a read of the
            // rows alone can miss (an index that no longer matches its table).
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() is not "ok") throw new SqliteException("the store's integrity check failed", 11);
            }
            var rows = ReadAll(connection);
            upsert = connection.CreateCommand();
            upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            upsert.Parameters.Add("$key", SqliteType.Text);
            upsert.Parameters.Add("$kind", SqliteType.Integer);
            upsert.Parameters.Add("$value", SqliteType.Text);
            upsert.Prepare();
            delete = connection.CreateCommand();
            delete.CommandText = "DELETE FROM prefs WHERE key = $key";
            delete.Parameters.Add("$key", SqliteType.Text);
            delete.Prepare();
            return (connection, upsert, delete, rows);
        }
        catch
        {
            upsert?.Dispose();
            delete?.Dispose();
            connection.Dispose();
            throw;
        }
    }

    private static List<(string, object)> ReadAll(SqliteConnection connection)
    {
        var rows = new List<(string, object)>();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            // A table of our shape but made elsewhere may hold rows with parts missing.
            if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2))
            {
                Log.Warning($"Ignoring an incomplete stored value{(reader.IsDBNull(0) ? "" : $" of '{reader.GetString(0)}'")}.");
                continue;
            }
            string key = reader.GetString(0);
            int kind = reader.GetInt32(1);
            string text = reader.GetString(2);
            object? value = kind switch
            {
                KindInt when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) => i,
                KindFloat when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => f,
                KindString => text,
                _ => null,
            };
            if (value is null) Log.Warning($"Ignoring the unreadable stored value of '{key}'.");
            else rows.Add((key, value));
        }
        return rows;
    }

    /// <summary>Moves the store and its companion files to a name no earlier copy has; returns the new name of the store.</summary>
    private static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        string aside = FreeName(path, "broken");
        File.Move(path, aside);
        foreach (var suffix in s_companions)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }

    private static string CopyAside(string path, string label)
    {
        string copy = FreeName(path, label);
        if (File.Exists(path)) File.Copy(path, copy);
        File.Copy(path + "-wal", copy + "-wal");
        return copy;
    }

    // Copies made within one second get a counter, so none overwrites another.
    private static string FreeName(string path, string label)
    {
        string stem = $"{path}.{label}-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        string name = stem;
        for (int n = 2; File.Exists(name) || File.Exists(name + "-wal"); n++) name = $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}";
        return name;
    }

    protected override void Written(string key, object value)
    {
        _key.Value = key;
        switch (value)
        {
            case int i:
                _kind.Value = KindInt;
                _value.Value = i.ToString(CultureInfo.InvariantCulture);
                break;
            case float f:
                _kind.Value = KindFloat;
                _value.Value = f.ToString("R", CultureInfo.InvariantCulture);
                break;
            default:
                _kind.Value = KindString;
                _value.Value = (string)value;
                break;
        }
        _upsert.ExecuteNonQuery();
    }

    protected override void Deleted(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    protected override void DeletedAll()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "DELETE FROM prefs";
        command.ExecuteNonQuery();
    }

    /// <summary>Merges the write-ahead log into the store and closes it; a store closed so leaves a single file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _upsert.Dispose();
        _delete.Dispose();
        try
        {
            using var checkpoint = _connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // Every write is committed already; the log merges at the next open.
            Log.Warning($"The progress store '{Path}' could not merge its log on closing ({e.Message}).");
        }
        _connection.Dispose();
    }
}
