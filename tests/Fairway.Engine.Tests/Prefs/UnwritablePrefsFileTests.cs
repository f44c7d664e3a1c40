/*
 * Opens a preference file that cannot be written and checks that the run continues on a memory
 * store, filled from the file where it can be read. Each theory row first writes two entries
 * normally, then Make puts the file in one of four states, and the store is opened again. Make and
 * Hold push a matching action onto _undo, which Dispose runs before the folder is deleted. At the
 * end the file must be byte for byte what it was.
 */
using Microsoft.Data.Sqlite;

namespace Fairway.Engine.Tests.Prefs;

/// <summary>
/// A preference file the game may read but not write: the player's entries still count for the
/// run, changes stay in memory, one warning says they will not be kept, and the file is left as
/// it was.
/// </summary>
public sealed class UnwritablePrefsFileTests : IDisposable
{
    private readonly PrefsFolder _folder = new();
    private readonly List<Action> _undo = new();

    public void Dispose()
    {
        // Undone last to first, and before the folder goes: an immutable file cannot be deleted,
        // and a held one may still be open.
        for (int i = _undo.Count - 1; i >= 0; i--)
            _undo[i]();
        _folder.Dispose();
    }

    public static TheoryData<string> Kinds => new()
    {
        "read-only (chmod 444)",
        "immutable (chattr +i)",
        "held for writing by another program",
        "locked exclusively by another program",
    };

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void The_entries_on_disk_are_played_with_and_changes_are_said_not_to_be_kept(string kind)
    {
        var store = _folder.Open();
        store.SetString("WordsFound", "40");
        store.SetInt("SoundPreference", 0);
        // Closed before Make runs, so that this store's own connection is not in the way of the
        // locks or mode changes.
        store.Dispose();
        // An exclusive lock shuts out readers too, so that row expects the caller's defaults, "0"
        // and 1. The other three expect the stored "40" and 0, and the defaults differ from these
        // to tell the cases apart.
        bool readable = kind != "locked exclusively by another program";
        Make(kind);
        byte[] before = File.ReadAllBytes(_folder.DbPath);

        store = _folder.Open();

        Assert.IsType<MemoryPrefsStore>(store);
        Assert.Equal(readable ? "40" : "0", store.GetString("WordsFound", "0"));
        Assert.Equal(readable ? 0 : 1, store.GetInt("SoundPreference", 1));
        var warning = Assert.Single(_folder.Warnings);
        Assert.Contains(_folder.DbPath, warning.Message);
        Assert.Contains("changes will not be kept", warning.Message);
        if (kind.Contains("another program", StringComparison.Ordinal))
        {
            // For a lock the warning must name the other program as the cause and not send the
            // player to check file permissions.
            Assert.Contains("locked by another program", warning.Message);
            Assert.DoesNotContain("can be written", warning.Message);
        }
        store.SetString("WordsFound", "41");
        // Save on the memory store succeeds without a second warning; the one given at opening
        // already covers later changes.
        store.Save();
        Assert.Equal("41", store.GetString("WordsFound"));
        Assert.Single(_folder.Warnings);
        store.Dispose();

        Assert.Equal(before, File.ReadAllBytes(_folder.DbPath));
        Assert.Empty(Directory.GetFiles(_folder.Dir, "prefs.db.damaged-*"));
    }

    private void Make(string kind)
    {
        switch (kind)
        {
            case "read-only (chmod 444)":
                if (OperatingSystem.IsWindows())
                    throw new SkipException("file modes are Unix's");
                // A privileged process ignores the mode bits, so the file would still be writable
                // and the row would test nothing.
                Skip.If(Environment.IsPrivilegedProcess, "root writes a file whatever its mode; the immutable row, and the command-line test that runs as an unprivileged user, cover this");
                File.SetUnixFileMode(_folder.DbPath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                _undo.Add(() =>
                {
                    if (!OperatingSystem.IsWindows())
                        File.SetUnixFileMode(_folder.DbPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                });
                break;
            case "immutable (chattr +i)":
                Skip.IfNot(OperatingSystem.IsLinux(), "chattr is Linux's");
                Skip.IfNot(Chattr("+i"), "chattr +i is not allowed here (it needs root and a file system with attributes)");
                // Registered only after the flag was set, since a skip leaves nothing to undo.
                _undo.Add(() => Chattr("-i"));
                break;
            case "held for writing by another program":
                // A file in the rollback-journal mode (a backup, an older copy) while another
                // program holds its write lock: it can be read, and its mode cannot be changed.
                _folder.Sql("PRAGMA journal_mode = DELETE");
                // The insert is never committed, so the store reads the old rows and the rollback
                // leaves no trace of "other".
                Hold("BEGIN IMMEDIATE; INSERT OR REPLACE INTO prefs VALUES ('other', 1, 1)");
                break;
            case "locked exclusively by another program":
                // In write-ahead mode BEGIN EXCLUSIVE alone still lets others read. The exclusive
                // locking mode is what keeps them out.
                Hold("PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT OR REPLACE INTO prefs VALUES ('other', 1, 1)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such file in this test");
        }
    }

    private void Hold(string sql)
    {
        // Not disposed here: the lock lasts only as long as this connection's open transaction, so
        // the undo action takes over closing it.
        var other = _folder.RawConnection();
        other.Open();
        using (var cmd = other.CreateCommand())
        {
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        _undo.Add(() =>
        {
            using (var cmd = other.CreateCommand())
            {
                cmd.CommandText = "ROLLBACK";
                cmd.ExecuteNonQuery();
            }
            other.Dispose();
            SqliteConnection.ClearAllPools();
        });
    }

    private bool Chattr(string flag) => Hosting.FileSystemFixture.Command("chattr", flag, _folder.DbPath);
}
