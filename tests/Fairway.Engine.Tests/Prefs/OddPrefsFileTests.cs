using Fairway.Engine.Hosting;
using Fairway.Engine.Tests.Hosting;
using Fairway.Tests.Support;

namespace Fairway.Engine.Tests.Prefs;

/// <summary>
/// A preference file, or one of SQLite's side files beside it, that is not a file (a pipe, a
/// folder, a device), and a disk too full to open the file for writing: the game starts at
/// once, plays with what the file holds wherever it can be read, keeps changes in memory, says
/// once what is in the way, and leaves every file as it was.
/// </summary>
public sealed class OddPrefsFileTests : IDisposable
{
    // Long enough for a slow machine, short enough that a store that hangs fails the test.
    private static readonly TimeSpan OpenLimit = TimeSpan.FromSeconds(20);

    private readonly FileSystemFixture _files = new();
    private readonly Log _log = new(null, null);

    public void Dispose()
    {
        _log.Dispose();
        _files.Dispose();
    }

    public static TheoryData<string, string> OddFiles => new()
    {
        { "prefs.db", "pipe" },
        { "prefs.db", "folder" },
        { "prefs.db", "device" },
        { "prefs.db-wal", "pipe" },
        { "prefs.db-wal", "folder" },
        { "prefs.db-shm", "pipe" },
        { "prefs.db-shm", "folder" },
        { "prefs.db-journal", "pipe" },
        { "prefs.db-journal", "folder" },
    };

    [SkippableTheory]
    [MemberData(nameof(OddFiles))]
    public void The_run_starts_plays_with_what_can_be_read_and_says_once_what_is_in_the_way(string name, string kind)
    {
        string db = _files.PathOf("prefs.db");
        Write(db, ("WordsFound", "40"));
        bool fileItself = name == "prefs.db";
        if (fileItself)
            File.Move(db, db + ".kept");
        string odd = _files.Make(kind, name);
        byte[]? before = fileItself ? null : File.ReadAllBytes(db);

        var store = OpenWithin(db);

        Assert.IsType<MemoryPrefsStore>(store);
        // Only the file's own place being taken leaves nothing to read.
        Assert.Equal(fileItself ? "0" : "40", store.GetString("WordsFound", "0"));
        var warning = Assert.Single(Warnings);
        Assert.Contains(odd, warning.Message);
        Assert.Contains(kind == "folder" ? "a folder" : "a pipe, device or socket", warning.Message);
        Assert.Contains("changes will not be kept", warning.Message);
        store.SetString("WordsFound", "41");
        store.Save();
        store.Dispose();

        Assert.Single(Warnings);
        Assert.Equal(kind == "folder" ? FileKind.Directory : FileKind.Special, FileKinds.Of(odd, followLinks: false));
        if (before is not null)
            Assert.Equal(before, File.ReadAllBytes(db));
        Assert.Empty(Directory.GetFileSystemEntries(_files.Dir, "*damaged*"));
    }

    [SkippableFact]
    public void A_side_file_in_the_way_in_a_folder_whose_name_reads_as_options_still_reads_that_folders_file()
    {
        // '?', '#' and '%' would end the path or add options in a URI that did not encode them.
        string dir = _files.PathOf("a?mode=rwc&immutable=0#x%41");
        Directory.CreateDirectory(dir);
        string db = Path.Combine(dir, "prefs.db");
        Write(db, ("WordsFound", "40"));
        Directory.CreateDirectory(db + "-wal");

        var store = OpenWithin(db);

        Assert.Equal("40", store.GetString("WordsFound", "0"));
        store.Dispose();
        Assert.Equal(["prefs.db", "prefs.db-wal"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
    }

    [SkippableFact]
    public void A_full_disk_plays_with_what_the_file_holds_names_the_full_disk_and_loses_nothing()
    {
        using var disk = FullDisk.TryMount(256, out string why);
        Skip.If(disk is null, why);
        string db = Path.Combine(disk!.Dir, "prefs.db");
        Write(db, ("WordsFound", "40"), ("Coins", "1200"));
        disk.Fill();

        var store = OpenWithin(db);

        Assert.IsType<MemoryPrefsStore>(store);
        Assert.Equal(("40", "1200"), (store.GetString("WordsFound"), store.GetString("Coins")));
        var warning = Assert.Single(Warnings).Message;
        Assert.Contains(db, warning);
        Assert.Contains($"the disk holding {disk.Dir} is full", warning);
        Assert.DoesNotContain("permissions", warning);
        store.Dispose();

        // With room again the file opens as ever, everything it held still in it.
        disk.Free();
        _log.ClearEntries();
        using var again = SqlitePrefsStore.Open(db, _log);
        Assert.IsType<SqlitePrefsStore>(again);
        Assert.Equal(("40", "1200"), (again.GetString("WordsFound"), again.GetString("Coins")));
        Assert.Empty(Warnings);
    }

    private IReadOnlyList<LogEntry> Warnings => _log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();

    private void Write(string db, params (string Key, string Value)[] entries)
    {
        using var store = SqlitePrefsStore.Open(db, _log);
        foreach (var (key, value) in entries)
            store.SetString(key, value);
        Assert.Empty(Warnings);
    }

    private IPrefsStore OpenWithin(string db)
    {
        var open = Task.Run(() => SqlitePrefsStore.Open(db, _log));
        Assert.True(open.Wait(OpenLimit), $"opening {db} did not end within {OpenLimit.TotalSeconds} s");
        return open.Result;
    }
}
