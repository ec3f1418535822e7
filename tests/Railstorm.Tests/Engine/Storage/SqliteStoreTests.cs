/*
 * Runs `SqliteKeyValueStore` against real files: sound, foreign, damaged, left by a crash, or
 * impossible to open. A typical test prepares the file at `DbPath`, opens a store on it, disposes
 * it and opens a second one, so that what is checked comes from disk and not from memory. Unusable
 * files must be kept under a new name beside the store, which the tests find by file pattern.
 * `LogRecorder` shows whether the player was warned.
 */
using System.Diagnostics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Storage;

public sealed class SqliteStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railstorm-store-" + Guid.NewGuid().ToString("N"));

    private string DbPath => Path.Combine(_dir, "progress.db");

    public void Dispose()
    {
        // Pooled connections keep their files open after disposal, which can make the folder
        // delete fail, so the pools are emptied first.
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
        // The first store is disposed by now, so these values can only come from the file.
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
            // The cast keeps the low byte, so the file runs 0, 37, 74 and so on (i = 7 gives 259,
            // stored as 3). It does not begin with an SQLite header.
            File.WriteAllBytes(DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
        }
        else
        {
            // A database of someone else's making: a table of our name without our columns or key.
            using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
            other.Open();
            using var create = other.CreateCommand();
            create.CommandText = content;
            create.ExecuteNonQuery();
        }
        using (var store = new SqliteKeyValueStore(DbPath))
        {
            // The fallback coming back shows that opening succeeded with no rows, after which the
            // same store must accept writes.
            Assert.Equal(3, store.GetInt("player_weapon_0", 3));
            store.SetInt("money", 5);
        }
        Assert.Single(Directory.GetFiles(_dir, "progress.db.broken-*"));
        using var reopened = new SqliteKeyValueStore(DbPath);
        Assert.Equal(5, reopened.GetInt("money"));
    }

    /// <summary>A closed store of many rows, so its table spans several pages behind a sound first page.</summary>
    private void WriteStoreOfManyPages()
    {
        // Disposal at the end of the method matters: closing merges the log, so the caller can
        // damage the main file alone.
        using var store = new SqliteKeyValueStore(DbPath);
        // 200 values of 300 characters are 60,000 bytes, about 15 pages of 4096, well over the six
        // the caller asks for.
        for (int i = 0; i < 200; i++) store.SetString("key" + i, new string((char)('a' + i % 26), 300));
        store.SetInt("chapter", 2);
    }

    [Fact]
    public void A_store_with_damaged_data_pages_behind_a_sound_header_is_moved_aside_and_play_starts_from_defaults()
    {
        WriteStoreOfManyPages();
        var bytes = File.ReadAllBytes(DbPath);
        // The SQLite header holds the page size as two bytes, high byte first: 0x10 0x00 gives
        // 4096.
        int pageSize = (bytes[16] << 8) | bytes[17];
        Assert.True(bytes.Length >= pageSize * 6, "the fixture needs several pages");
        // Damage starts at the third page, so the header and the schema on the first page stay
        // readable and a check of the header alone would accept the file.
        for (int i = pageSize * 2; i < bytes.Length; i++) bytes[i] = (byte)(i * 131);
        File.WriteAllBytes(DbPath, bytes);

        using var log = new LogRecorder();
        using (var store = new SqliteKeyValueStore(DbPath))
        {
            // The old file held 2 for this key, so 0 shows that nothing was carried over from it.
            Assert.Equal(0, store.GetInt("chapter"));
            store.SetInt("money", 7);
        }
        var aside = Assert.Single(Directory.GetFiles(_dir, "progress.db.broken-*"));
        // The copy must match the damaged file byte for byte, which leaves whatever can be
        // salvaged untouched.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Single(log.Warnings(DbPath));
        using var reopened = new SqliteKeyValueStore(DbPath);
        Assert.Equal(7, reopened.GetInt("money"));
    }

    [Fact]
    public void Every_moved_aside_copy_is_kept_even_within_one_second()
    {
        Directory.CreateDirectory(_dir);
        for (int round = 0; round < 3; round++)
        {
            // Overwrites the fresh store that the previous round left at this path, so another
            // file has to be moved aside.
            File.WriteAllText(DbPath, "not a store, round " + round + new string('-', 600));
            using var store = new SqliteKeyValueStore(DbPath);
        }
        // The pattern also matches the log and shared-memory companions of a copy, which are not
        // copies of the text.
        var copies = Directory.GetFiles(_dir, "progress.db.broken-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        // "not a store, " is 13 characters long, so 13..20 cuts out "round 0". Sorting is needed
        // because `GetFiles` promises no order.
        Assert.Equal(["round 0", "round 1", "round 2"], copies.Select(f => File.ReadAllText(f)[13..20]).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_names_the_file_and_the_reason_and_nothing_is_deleted()
    {
        // A folder where the file should be.
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "keep.txt"), "mine");
        // Opening must fail in the constructor, before a caller holds a store that cannot save.
        var e = Assert.Throws<StoreUnavailableException>(() => new SqliteKeyValueStore(DbPath));
        Assert.Equal(DbPath, e.StorePath);
        Assert.Contains("folder", e.Reason, StringComparison.Ordinal);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(DbPath, "keep.txt")));
        Assert.Empty(Directory.GetFiles(_dir, "*broken*"));

        // A folder where nothing can be created (as root too).
        e = Assert.Throws<StoreUnavailableException>(() => new SqliteKeyValueStore("/proc/self/progress.db"));
        Assert.Contains("/proc/self/progress.db", e.Message, StringComparison.Ordinal);
    }

    /// <summary>Copies a store that is still open, as a crash would leave it: the newest writes only in its log.</summary>
    private void LeaveStoreAsAfterACrash(string copyPath, Action<SqliteKeyValueStore> write)
    {
        using var store = new SqliteKeyValueStore(DbPath);
        write(store);
        // Both copies are taken while the store is open. Disposing it first would merge the log
        // into the main file and leave no crash to imitate.
        File.Copy(DbPath, copyPath);
        File.Copy(DbPath + "-wal", copyPath + "-wal");
    }

    [Fact]
    public void A_sound_log_left_by_a_crash_is_read_without_a_warning()
    {
        string crashed = Path.Combine(_dir, "crashed.db");
        LeaveStoreAsAfterACrash(crashed, s =>
        {
            // Twenty writes to one key: only a reader that follows the log to its end gets 20.
            for (int i = 1; i <= 20; i++) s.SetInt("level", i);
        });
        using var log = new LogRecorder();
        using var store = new SqliteKeyValueStore(crashed);
        Assert.Equal(20, store.GetInt("level"));
        Assert.Empty(log.Warnings(crashed));
    }

    [Fact]
    public void A_damaged_log_left_by_a_crash_is_reported_and_both_files_are_kept()
    {
        string crashed = Path.Combine(_dir, "crashed.db");
        LeaveStoreAsAfterACrash(crashed, s =>
        {
            s.SetInt("chapter", 1);
            s.SetInt("level", 3);
            s.SetInt("money", 900);
        });
        var wal = File.ReadAllBytes(crashed + "-wal");
        // The log is cloned because `wal` is changed in place below; without the clone the last
        // assertion would compare an array with itself.
        var original = (Db: File.ReadAllBytes(crashed), Wal: (byte[])wal.Clone());
        // A write-ahead log has a 32-byte header, then frames with 24 bytes of header before the
        // page. 512 is the smallest page SQLite allows.
        Assert.True(wal.Length > 32 + 24 + 512, "the fixture needs frames in the log");
        // XOR with a non-zero value is certain to change the byte, so the frame no longer agrees
        // with its checksum.
        wal[32 + 24 + 100] ^= 0x5A; // inside the first frame's page
        File.WriteAllBytes(crashed + "-wal", wal);

        using var log = new LogRecorder();
        // Opening and closing is enough: the damage must be noticed without a read or write.
        using (new SqliteKeyValueStore(crashed))
        {
        }
        Assert.Contains(log.Warnings(crashed), w => w.Contains("log", StringComparison.Ordinal) && w.Contains("damaged", StringComparison.Ordinal));
        // The pattern matches the copied database and its "-wal" companion; the filter leaves the
        // database, whose name then leads to the log.
        string copy = Assert.Single(Directory.GetFiles(_dir, "crashed.db.damaged-log-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        Assert.Equal(original.Db, File.ReadAllBytes(copy));
        Assert.Equal(wal, File.ReadAllBytes(copy + "-wal"));
        Assert.NotEqual(original.Wal, wal);
    }

    [Fact]
    public void Closing_merges_the_log_into_the_store()
    {
        using (var store = new SqliteKeyValueStore(DbPath)) store.SetInt("level", 4);
        // The log may be gone or may remain with no content; both mean that nothing is left to
        // merge.
        Assert.False(File.Exists(DbPath + "-wal") && new FileInfo(DbPath + "-wal").Length > 0);
        // Reads the table without the store class, so the value is proven to be in the file
        // itself. Unpooled, the connection lets go of the file on disposal.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'level'";
        // The `value` column holds text even for integers, hence "4" and not 4.
        Assert.Equal("4", read.ExecuteScalar());
    }

    [Fact]
    public void Rows_with_missing_parts_are_skipped_and_the_rest_is_read()
    {
        Directory.CreateDirectory(_dir);
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var create = other.CreateCommand();
            // The table has the expected columns and key, so it is kept, and only its rows are
            // faulty. SQLite accepts NULL in a text primary key, which makes the third row
            // possible.
            create.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind INTEGER, value TEXT); " +
                "INSERT INTO prefs VALUES ('money', 0, NULL), ('chapter', NULL, '2'), (NULL, 0, '7'), ('level', 0, '4');";
            create.ExecuteNonQuery();
        }
        using var store = new SqliteKeyValueStore(DbPath);
        Assert.Equal((-1, -1, 4), (store.GetInt("money", -1), store.GetInt("chapter", -1), store.GetInt("level", -1)));
        // The skipped row still occupies the key "money" in the table, so this write has to
        // replace it; a plain insert would break the primary key.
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
            // End of output means the child has exited, and waiting for more lines would never
            // finish.
            if (line is null) break;
            lastReported = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
        }
        child.Kill();
        // `Kill` does not wait, so the exit is awaited before the file is opened again.
        child.WaitForExit();

        using var store = new SqliteKeyValueStore(DbPath);
        // The child may have stored further values between the last line read and the kill, so the
        // counter may be ahead of the report but not behind it.
        Assert.True(store.GetInt("counter", -1) >= lastReported, $"stored {store.GetInt("counter", -1)}, reported {lastReported}");
    }
}
