using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Railstorm.Engine;

/// <summary>
/// The store on SQLite: every write is its own committed transaction in WAL mode, so a crash keeps every write
/// that returned. Reads come from a copy in memory, loaded at open. A file that is not a database is moved aside.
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
            _connection = Open(Path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 or 11)
        {
            // SQLITE_NOTADB or SQLITE_CORRUPT: keep the bad file for inspection and start from the defaults.
            string aside = $"{Path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
            SqliteConnection.ClearAllPools();
            File.Move(Path, aside, overwrite: true);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix, overwrite: true);
            }
            Log.Warning($"The progress store '{Path}' could not be read ({e.Message}); it was moved to '{aside}' and play starts from the defaults.");
            _connection = Open(Path);
        }
        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _kind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _value = _upsert.Parameters.Add("$value", SqliteType.Text);
        _upsert.Prepare();
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
        LoadAll();
    }

    public string Path { get; }

    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            connection.Open();
            using var setup = connection.CreateCommand();
            // NORMAL in WAL mode survives a crash of the process; only a power loss can drop the newest writes.
            setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL); SELECT count(*) FROM prefs;";
            setup.ExecuteNonQuery();
            return connection;
        }
        catch
        {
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
