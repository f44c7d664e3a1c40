/*
 * Runs SqlitePrefsStore against real files in a temporary folder and checks what a second open of
 * the same path reads back. A typical test writes through the store, or plants a prepared file
 * first, then calls PrefsFolder.Reopen and asserts on values and warnings. The stores in a test
 * share one log that is not cleared, so a repeated Assert.Single near the end also proves that
 * reopening added no warning. Raw connections from PrefsFolder stand in for other processes
 * reading, altering or locking the file.
 */
namespace Fairway.Engine.Tests.Prefs;

/// <summary>The file store: what a later run reads, and how it copes with files and folders it cannot use.</summary>
public sealed class SqlitePrefsStoreTests : IDisposable
{
    private readonly PrefsFolder _folder = new();

    /// <summary>
    /// The folder disposes each store it opened or tracked, including those Reopen has already
    /// closed, so a store has to accept a second Dispose.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Entries_keep_their_value_and_kind_when_the_file_is_opened_again()
    {
        var store = _folder.Open();
        PrefsSamples.WriteAll(store);
        // A lone low surrogate has no UTF-8 form, so after the reopen the middle character is
        // expected as U+FFFD.
        store.SetString("name", "Ad\uDC00a");
        store.SetInt("deleted", 1);
        store.DeleteKey("deleted");

        store = _folder.Reopen(store);

        // Open can also return a MemoryPrefsStore, so the type is checked to show that the values
        // below came from the file.
        Assert.IsType<SqlitePrefsStore>(store);
        PrefsSamples.AssertAll(store);
        Assert.Equal("Ad\uFFFDa", store.GetString("name"));
        Assert.False(store.HasKey("deleted"));
        Assert.Empty(_folder.Warnings);
        // The kind came back from disk too: an int entry is still not a string.
        Assert.Equal("none", store.GetString("coins", "none"));
        Assert.Single(_folder.Warnings);
    }

    [Fact]
    public void DeleteAll_is_written_through()
    {
        var store = _folder.Open();
        PrefsSamples.WriteAll(store);
        store.DeleteAll();
        // Written after the wipe, so the reopened file must hold this entry and none of the
        // samples checked below.
        store.SetInt("after", 1);

        store = _folder.Reopen(store);

        Assert.Equal(1, store.GetInt("after"));
        Assert.False(store.HasKey("coins"));
        Assert.False(store.HasKey("skin"));
    }

    [Fact]
    public void Every_set_is_on_disk_before_Save_and_Save_leaves_no_log_to_replay()
    {
        var store = _folder.Open();
        store.SetInt("coins", 5);
        store.SetString("skin", "ember");

        // Another connection sees the rows at once: each Set is its own committed write.
        Assert.Equal(5L, Query("SELECT value FROM prefs WHERE key = 'coins'"));
        Assert.Equal("ember", Query("SELECT value FROM prefs WHERE key = 'skin'"));
        Assert.Equal("wal", Query("PRAGMA journal_mode"));

        store.Save();

        // FileInfo.Length throws for a missing file, so this needs the -wal file to exist still,
        // emptied, while the store is open.
        Assert.Equal(0L, new FileInfo(_folder.DbPath + "-wal").Length);
    }

    [Fact]
    public void Integers_set_together_are_on_disk_all_or_none_whenever_the_process_dies()
    {
        var store = (SqlitePrefsStore)_folder.Open();
        // The baseline batch goes in before the hook is set, so it takes no snapshot; 4, 30 and 61
        // are what a kill during the next batch must leave behind.
        store.SetInts([("games", 4), ("holes", 30), ("strokes", 61)]);
        // At each row of the next batch, the files on disk are taken as a kill would leave them.
        var snapshots = new List<string>();
        store.BeforeRowWrite = key =>
        {
            string dir = Path.Combine(_folder.Dir, "killed-before-" + key);
            Directory.CreateDirectory(dir);
            // The pattern also picks up side files such as -wal, where committed rows may still
            // sit; prefs.db copied alone could lack the baseline. GetFiles does not descend, so
            // earlier snapshot folders are not copied again.
            foreach (string file in Directory.GetFiles(_folder.Dir, "prefs.db*"))
                File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            snapshots.Add(dir);
        };
        store.SetInts([("games", 5), ("holes", 37), ("strokes", 70)]);
        store.BeforeRowWrite = null;

        Assert.Equal(3, snapshots.Count);
        foreach (string dir in snapshots)
        {
            // The snapshot taken before "strokes" comes after the hook calls for "games" and
            // "holes", yet it must still read 4, 30, 61 and not 5, 37, 61. These stores are not
            // tracked by the folder, so the using closes each one before the folder is deleted.
            using var killed = SqlitePrefsStore.Open(Path.Combine(dir, "prefs.db"), _folder.Log);
            Assert.Equal((4, 30, 61), (killed.GetInt("games"), killed.GetInt("holes"), killed.GetInt("strokes")));
        }
        store = (SqlitePrefsStore)_folder.Reopen(store);
        Assert.Equal((5, 37, 70), (store.GetInt("games"), store.GetInt("holes"), store.GetInt("strokes")));
    }

    /// <summary>
    /// Each row holds a label for the test's name, the SQL for the kind and value columns, and
    /// words the warning must contain. Kind 1 marks an integer entry and 2 a string; 10000000000 is
    /// past int.MaxValue, 2147483647.
    /// </summary>
    public static TheoryData<string, string, string> UnreadableRows => new()
    {
        { "text in an int entry", "1, 'abc'", "an integer entry holding text" },
        { "real in an int entry", "1, 2.5", "the real number 2.5" },
        { "int beyond 32 bits", "1, 10000000000", "does not fit in 32 bits" },
        { "int in a string entry", "2, 42", "a string entry holding the integer 42" },
        { "blob in a string entry", "2, x'00ff'", "2 bytes of binary data" },
        { "unknown kind", "7, 1", "unknown kind" },
    };

    [Theory]
    [MemberData(nameof(UnreadableRows))]
    public void A_row_that_cannot_be_read_gives_defaults_and_one_warning_and_the_rest_still_load(string _, string kindAndValue, string said)
    {
        // Opening and closing once creates the prefs table that the raw INSERT needs.
        _folder.Open().Dispose();
        _folder.Sql($"INSERT INTO prefs (key, kind, value) VALUES ('odd', {kindAndValue}), ('coins', 1, 12)");

        var store = _folder.Open();

        // Six reads in all, by both getters, must still end in the single warning asserted below,
        // as a game may ask for the same key on every frame.
        for (int frame = 0; frame < 3; frame++)
        {
            Assert.Equal(-5, store.GetInt("odd", -5));
            Assert.Equal("d", store.GetString("odd", "d"));
        }
        // The row counts as present even though neither getter can give its value.
        Assert.True(store.HasKey("odd"));
        Assert.Equal(12, store.GetInt("coins"));
        var warning = Assert.Single(_folder.Warnings);
        Assert.Contains("\"odd\"", warning.Message);
        Assert.Contains(said, warning.Message);

        // Setting the key replaces the unreadable row, so the next open reads 3 and the warning
        // count stays at one.
        store.SetInt("odd", 3);
        store = _folder.Reopen(store);
        Assert.Equal(3, store.GetInt("odd"));
        Assert.Single(_folder.Warnings);
    }

    public static TheoryData<string> DamagedFiles => new()
    {
        "garbage bytes", "text file", "bad page size in the header", "cut off after the header",
        "foreign prefs table", "prefs table without a key", "another program's database",
    };

    /// <summary>
    /// Must run before the store is opened, since it creates prefs.db itself. Each name in
    /// DamagedFiles needs a case here, or the default throws.
    /// </summary>
    private void WriteDamagedFile(string damage)
    {
        // A rollback-journal database: one self-contained file, as one copied in from elsewhere.
        void Database(string sql) => _folder.Sql(sql);

        switch (damage)
        {
            case "garbage bytes":
                var bytes = new byte[4096];
                // A fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(_folder.DbPath, bytes);
                break;
            case "text file":
                File.WriteAllText(_folder.DbPath, "coins=5\nskin=ember\n");
                break;
            case "bad page size in the header":
                Database("CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL); INSERT INTO prefs VALUES ('coins', 1, 5)");
                var header = File.ReadAllBytes(_folder.DbPath);
                header[16] = 0x12; // 0x1234 is not a power of two, so not a page size
                header[17] = 0x34;
                File.WriteAllBytes(_folder.DbPath, header);
                break;
            case "cut off after the header":
                Database("CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL); INSERT INTO prefs VALUES ('coins', 1, 5)");
                // An SQLite header is 100 bytes long, so what remains announces a database whose
                // page content is gone.
                File.WriteAllBytes(_folder.DbPath, File.ReadAllBytes(_folder.DbPath)[..100]);
                break;
            case "foreign prefs table":
                Database("CREATE TABLE prefs (name TEXT, score REAL); INSERT INTO prefs VALUES ('coins', 5.5)");
                break;
            case "prefs table without a key":
                // With no primary key "coins" can stand twice, as 5 and as 6, so the table gives
                // no single value for it.
                Database("CREATE TABLE prefs (key TEXT, kind INTEGER, value); INSERT INTO prefs VALUES ('coins', 1, 5), ('coins', 1, 6)");
                break;
            case "another program's database":
                // A healthy SQLite file of someone else's, named prefs.db: not ours to add a table to.
                Database("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('coins', 5)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such damage in this test");
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_unchanged_and_a_fresh_one_is_started(string damage)
    {
        WriteDamagedFile(damage);
        byte[] before = File.ReadAllBytes(_folder.DbPath);

        var store = _folder.Open();

        Assert.IsType<SqlitePrefsStore>(store);
        // Several of the planted files hold a "coins" value, such as 5; none of it may leak into
        // the fresh store.
        Assert.Equal(0, store.GetInt("coins"));
        Assert.False(store.HasKey("coins"));
        string aside = Assert.Single(Directory.GetFiles(_folder.Dir, "prefs.db.damaged-*"));
        Assert.Equal(before, File.ReadAllBytes(aside));
        var warning = Assert.Single(_folder.Warnings);
        Assert.Contains(_folder.DbPath, warning.Message);
        Assert.Contains(aside, warning.Message);

        store.SetInt("coins", 8);
        store = _folder.Reopen(store);
        Assert.Equal(8, store.GetInt("coins"));
        Assert.Single(_folder.Warnings);
        Assert.Single(Directory.GetFiles(_folder.Dir, "prefs.db.damaged-*"));
    }

    [Fact]
    public void A_damaged_file_takes_its_log_files_along_and_a_second_damage_does_not_overwrite_the_first()
    {
        byte[] garbage = "not a database at all"u8.ToArray();
        byte[] wal = "an old write-ahead log"u8.ToArray();
        byte[] shm = "old shared memory"u8.ToArray();
        File.WriteAllBytes(_folder.DbPath, garbage);
        File.WriteAllBytes(_folder.DbPath + "-wal", wal);
        File.WriteAllBytes(_folder.DbPath + "-shm", shm);

        // This open moves three files aside: the garbage and both log files. Closing the store
        // then lets the fresh prefs.db be overwritten with garbage for the second round.
        _folder.Open().Dispose();
        File.WriteAllBytes(_folder.DbPath, garbage);
        var store = _folder.Open();

        Assert.Equal(0, store.GetInt("coins"));
        var moved = Directory.GetFiles(_folder.Dir, "prefs.db.damaged-*").Order(StringComparer.Ordinal).ToArray();
        // Three files from the first damage and one from the second, which had no planted log
        // files.
        Assert.Equal(4, moved.Length);
        // Only the first set has a -wal file, so cutting that suffix off its name gives the name
        // of the first database moved aside.
        string first = moved.Single(p => p.EndsWith("-wal", StringComparison.Ordinal))[..^"-wal".Length];
        Assert.Equal(garbage, File.ReadAllBytes(first));
        Assert.Equal(wal, File.ReadAllBytes(first + "-wal"));
        Assert.Equal(shm, File.ReadAllBytes(first + "-shm"));
        string second = moved.Single(p => p != first && !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(garbage, File.ReadAllBytes(second));
        Assert.Equal(2, _folder.Warnings.Count);
    }

    public static TheoryData<string> UnwritableFolders => new() { "folder is a file", "prefs.db is a folder" };

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void A_place_that_cannot_hold_the_file_gives_a_memory_store_and_one_warning(string place)
    {
        string path;
        if (place == "folder is a file")
        {
            string file = Path.Combine(_folder.Dir, "data");
            File.WriteAllText(file, "a file where the data folder should be");
            path = Path.Combine(file, "prefs.db");
        }
        else
        {
            Directory.CreateDirectory(_folder.DbPath);
            path = _folder.DbPath;
        }

        // Opened by path because one case lies outside DbPath; Track hands the store to the folder
        // for closing.
        var store = _folder.Track(SqlitePrefsStore.Open(path, _folder.Log));

        Assert.IsType<MemoryPrefsStore>(store);
        store.SetInt("coins", 4);
        store.Save();
        Assert.Equal(4, store.GetInt("coins"));
        var warning = Assert.Single(_folder.Warnings);
        Assert.Contains(path, warning.Message);
        Assert.Contains("memory only", warning.Message);
        // Nothing was moved aside: only damaged files are.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Dir, "*damaged*"));
    }

    [Fact]
    public void Writes_blocked_by_another_process_are_kept_warned_once_and_written_at_the_next_Save()
    {
        var store = _folder.Open();
        store.SetInt("old", 1);
        using (var other = _folder.RawConnection())
        {
            other.Open();
            using var lockCmd = other.CreateCommand();
            // BEGIN IMMEDIATE takes the write lock at once without changing a row, so the store's
            // writes are refused while the file's content stays the same.
            lockCmd.CommandText = "BEGIN IMMEDIATE";
            lockCmd.ExecuteNonQuery();

            // One set and one delete are both blocked: reads must already reflect both, with one
            // warning between them.
            store.SetInt("coins", 5);
            store.DeleteKey("old");

            Assert.Equal(5, store.GetInt("coins"));
            Assert.False(store.HasKey("old"));
            var warning = Assert.Single(_folder.Warnings);
            Assert.Contains("tries again at the next Save", warning.Message);

            // Releases the lock before Save; while it was held, the retry would be blocked as
            // well.
            lockCmd.CommandText = "ROLLBACK";
            lockCmd.ExecuteNonQuery();
        }

        store.Save();
        store = _folder.Reopen(store);

        Assert.Equal(5, store.GetInt("coins"));
        Assert.False(store.HasKey("old"));
        Assert.Single(_folder.Warnings);
    }

    /// <summary>
    /// Reads the first column of the first row through a separate connection, so it sees only
    /// committed data. SQLite integers come back as long, hence 5L and 0L in the assertions.
    /// </summary>
    private object? Query(string sql)
    {
        using var db = _folder.RawConnection();
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
