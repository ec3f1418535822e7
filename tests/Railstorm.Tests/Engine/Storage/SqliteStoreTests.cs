/*
 * Checks that SqliteKeyValueStore keeps typed values on disk across a reopen, recovers from a
 * damaged or foreign file, and loses no finished write when its process is killed. The tests put
 * values or a prepared file at DbPath, open a store and read back through its getters, often from
 * a second store so that the answer comes from disk. xUnit builds a new instance per test case, so
 * each case works in its own folder, which Dispose removes.
 */
using System.Diagnostics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Storage;

public sealed class SqliteStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Tests that plant a file create the folder themselves, and the
    /// others leave that to the store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railstorm-store-" + Guid.NewGuid().ToString("N"));

    private string DbPath => Path.Combine(_dir, "progress.db");

    public void Dispose()
    {
        // Pooled connections can keep the database file open, which would make deleting the folder
        // fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_reopening_with_their_types()
    {
        using (var store = new SqliteKeyValueStore(DbPath))
        {
            store.SetInt("money", 1250);
            store.SetFloat("volume", 0.75f);
            store.SetString("name", "玩家");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }
        using var reopened = new SqliteKeyValueStore(DbPath);
        Assert.Equal(1250, reopened.GetInt("money"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        Assert.Equal("玩家", reopened.GetString("name"));
        Assert.False(reopened.HasKey("gone"));
        // A value of another type reads as the default.
        Assert.Equal(-1, reopened.GetInt("name", -1));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("CREATE TABLE prefs(key TEXT, v INTEGER)")]
    [InlineData("CREATE TABLE prefs(key TEXT, kind INTEGER, value TEXT)")]
    public void A_file_that_is_not_a_store_is_moved_aside_and_play_starts_from_defaults(string content)
    {
        Directory.CreateDirectory(_dir);
        if (content == "garbage")
        {
            // The cast wraps at 256, so the bytes run 0, 37, 74 and so on, which is no SQLite
            // header.
            File.WriteAllBytes(DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
        }
        else
        {
            // A database of someone else's making: a table of our name without our columns or key.
            using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
            // With pooling off, the connection lets go of the file at the end of this block,
            // before the store has to move it.
            other.Open();
            using var create = other.CreateCommand();
            create.CommandText = content;
            create.ExecuteNonQuery();
        }
        using (var store = new SqliteKeyValueStore(DbPath))
        {
            Assert.Equal(3, store.GetInt("player_weapon_0", 3));
            store.SetInt("money", 5);
        }
        Assert.Single(Directory.GetFiles(_dir, "progress.db.broken-*"));
        using var reopened = new SqliteKeyValueStore(DbPath);
        Assert.Equal(5, reopened.GetInt("money"));
    }

    [Fact]
    public void Rows_with_missing_parts_are_skipped_and_the_rest_is_read()
    {
        Directory.CreateDirectory(_dir);
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var create = other.CreateCommand();
            // SQLite accepts NULL in a TEXT primary key, so the third row can be inserted. Of the
            // four rows just 'level' has a key, a kind and a value.
            create.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind INTEGER, value TEXT); " +
                "INSERT INTO prefs VALUES ('money', 0, NULL), ('chapter', NULL, '2'), (NULL, 0, '7'), ('level', 0, '4');";
            create.ExecuteNonQuery();
        }
        using var store = new SqliteKeyValueStore(DbPath);
        Assert.Equal((-1, -1, 4), (store.GetInt("money", -1), store.GetInt("chapter", -1), store.GetInt("level", -1)));
        // The skipped row still holds this key in the table, so the write has to replace it rather
        // than collide with it.
        store.SetInt("money", 9);
        Assert.Equal(9, store.GetInt("money"));
    }

    [Fact]
    public void A_process_killed_during_a_stream_of_writes_keeps_every_write_that_returned()
    {
        // The child writes an increasing counter and prints each value after its write returned.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Railstorm.StoreProbe.dll"));
        psi.ArgumentList.Add(DbPath);
        using var child = Process.Start(psi)!;
        int lastReported = -1;
        while (lastReported < 200)
        {
            var line = child.StandardOutput.ReadLine();
            // A null line means the child closed its output, so the loop ends instead of spinning.
            if (line is null) break;
            lastReported = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
        }
        child.Kill();
        child.WaitForExit();

        using var store = new SqliteKeyValueStore(DbPath);
        // The child may have written more before the kill, say 203 when 200 was the last line
        // read, so the stored value may be ahead but not behind.
        Assert.True(store.GetInt("counter", -1) >= lastReported, $"stored {store.GetInt("counter", -1)}, reported {lastReported}");
    }
}
