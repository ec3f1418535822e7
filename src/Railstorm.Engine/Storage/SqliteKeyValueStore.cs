using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Railstorm.Engine;

/// <summary>
/// The store on SQLite: every write is its own committed transaction in WAL mode, so a crash keeps every write
/// that returned. Reads come from a copy in memory, loaded at open. A file that is not such a store is moved aside.
/// </summary>
public sealed class SqliteKeyValueStore : MemoryKeyValueStore, IDisposable
{
    private const int KindInt = 0;
    private const int KindFloat = 1;
    private const int KindString = 2;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _kind;
    private readonly SqliteParameter _value;
    private readonly SqliteParameter _deleteKey;

    public SqliteKeyValueStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        try
        {
            (_connection, _upsert, _delete) = OpenStore(Path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 or 11 or 1)
        {
            // SQLITE_NOTADB, SQLITE_CORRUPT, or a database whose "prefs" is not our table (SQLITE_ERROR from our own
            // fixed statements): keep the file for inspection and start from the defaults.
            string aside = $"{Path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
            SqliteConnection.ClearAllPools();
            File.Move(Path, aside, overwrite: true);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix, overwrite: true);
            }
            Log.Warning($"The progress store '{Path}' could not be read ({e.Message}); it was moved to '{aside}' and play starts from the defaults.");
            (_connection, _upsert, _delete) = OpenStore(Path);
        }
        _key = _upsert.Parameters["$key"];
        _kind = _upsert.Parameters["$kind"];
        _value = _upsert.Parameters["$value"];
        _deleteKey = _delete.Parameters["$key"];
        LoadAll();
    }

    public string Path { get; }

    /// <summary>Opens the store and prepares its statements, so a file that is not our store fails here as a whole.</summary>
    private static (SqliteConnection Connection, SqliteCommand Upsert, SqliteCommand Delete) OpenStore(string path)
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
            return (connection, upsert, delete);
        }
        catch
        {
            upsert?.Dispose();
            delete?.Dispose();
            connection.Dispose();
            throw;
        }
    }

    private void LoadAll()
    {
        using var select = _connection.CreateCommand();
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
            else Preload(key, value);
        }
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

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }
}
