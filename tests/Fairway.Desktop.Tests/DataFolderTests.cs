/*
 * Runs the game against prepared data folders and checks its exit code, its messages and the best
 * score it reports. Most tests build a store with PlayersFolder, put one obstacle in its way,
 * start the game and read the JSON report through BestIn. RunHere plays inside the test process,
 * while GameProcess starts a separate one where a test needs a kill, another user, another
 * environment or a time limit. The shared xUnit collection keeps these tests from running in
 * parallel with others in it, which matters because in-process runs share static state. Tests
 * whose conditions the machine cannot provide are skipped, not failed.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Fairway.Desktop.Tests;

/// <summary>
/// The data folder as players and scripts meet it: one running copy per folder, a copy killed
/// mid-game, a home or folder that cannot be written, a preference file that cannot be.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's
    /// folder.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-data-");

    public DataFolderTests()
    {
        // Unprivileged runs of the game must be able to reach the folders made here.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(_dir.FullName, (UnixFileMode)0b111_111_111);
    }

    public void Dispose()
    {
        // RunHere leaves the game's statics behind in the test process, where a later test would
        // meet them.
        Fairway.Game.GameSetup.ResetStatics();
        _dir.Delete(recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    /// <summary>A data folder whose store holds a best of 40 with the sound switched off, as a player's would.</summary>
    private string PlayersFolder(string name = "player", string? under = null)
    {
        // With `under` the folder goes on another root, such as a mounted test disk, which the
        // Dispose above does not delete.
        string dir = Path.Combine(under ?? _dir.FullName, name);
        Directory.CreateDirectory(dir);
        // Without pooling, leaving this block really closes the database, and SQLite then removes
        // its -wal and -shm files. Tests rely on that: one takes the appearance of prefs.db-wal as
        // the sign that the game opened the store, and others create their own object under those
        // names.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "prefs.db"), Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // The journal mode is kept in the database file, so the game's own connection is in
            // WAL mode too. The value column has no type, so SQLite stores '40' as text and 0 as
            // an integer, just as written.
            cmd.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID;"
                + "INSERT INTO prefs VALUES ('WordsFound', 2, '40'), ('SoundPreference', 1, 0)";
            cmd.ExecuteNonQuery();
        }
        return dir;
    }

    /// <summary>
    /// Runs with this process's user and environment and has no time limit, so a start that may
    /// hang belongs in GameProcess.Run, which gives up after two minutes.
    /// </summary>
    private static (int Code, string Out, string Err) RunHere(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = FairwayCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Expects the whole text to be one JSON document: with `--report -`, any other output on
    /// standard output makes the parse throw.
    /// </summary>
    private static int BestIn(string report)
    {
        using var doc = JsonDocument.Parse(report);
        return doc.RootElement.GetProperty("bestScore").GetInt32();
    }

    [Fact]
    public void A_second_copy_on_the_folder_says_so_and_a_killed_copy_leaves_the_folder_and_its_store_to_the_next_start()
    {
        string dir = PlayersFolder();
        using (var first = GameProcess.Start(["--headless", "--frames", "100000000", "--data-dir", dir]))
        {
            // The store is open once its write-ahead log is there.
            first.WaitUntil(() => File.Exists(Path.Combine(dir, "prefs.db-wal")), "the first copy opened its store");

            // Comes after the wait because a second copy started earlier could reach the folder
            // first and be the one that runs.
            var (code, _, err) = RunHere("--headless", "--frames", "30", "--data-dir", dir);
            Assert.Equal(GameRunner.ExitCannotStart, code);
            Assert.Contains($"another copy of the game is running with the data folder {dir}", err);
            Assert.Contains("--data-dir", err);

            // The autoplayer keeps its preferences in memory and leaves the store alone: it may run beside the player.
            (code, _, err) = RunHere("--headless", "--autoplay", "--frames", "30", "--data-dir", dir);
            Assert.True(code == 0, err);

            // SIGKILL cannot be caught, so the first copy gets no chance to close its store or
            // tidy up.
            first.Signal(GameProcess.SIGKILL);
            // .NET reports death by a signal as 128 plus its number, here 128 + 9 = 137. Waiting
            // also ensures the process is gone before the folder is used again.
            Assert.Equal(128 + GameProcess.SIGKILL, first.WaitForExit().Code);
        }

        // A best of 40 with no warning and no damaged-store copy shows that the restart read the
        // same store, not a fresh one.
        var (after, report, said) = RunHere("--headless", "--frames", "30", "--data-dir", dir, "--report", "-");
        Assert.True(after == 0, said);
        Assert.Equal(40, BestIn(report));
        Assert.DoesNotContain("[warn]", said);
        Assert.Empty(Directory.GetFiles(dir, "prefs.db.damaged-*"));
    }

    [SkippableFact]
    public void An_unwritable_home_exits_2_naming_the_folder_and_suggesting_data_dir()
    {
        // Root passes over file modes, so the refusal would not happen for it.
        if (!GameProcess.CanRunUnprivileged(out string why))
            throw new SkipException(why);
        // The null removes XDG_DATA_HOME from the child's environment, so an inherited value
        // cannot replace the path under HOME that is expected below.
        var (code, _, err) = GameProcess.Run(["--headless", "--frames", "3"], new Dictionary<string, string?> { ["HOME"] = "/nonexistent", ["XDG_DATA_HOME"] = null }, unprivileged: true);
        Assert.Equal(GameRunner.ExitCannotStart, code);
        Assert.Contains("/nonexistent/.local/share/endless-fairway", err);
        Assert.Contains("--data-dir", err);
        Assert.DoesNotContain("Unhandled exception", err);
    }

    [SkippableFact]
    public void A_data_folder_that_cannot_be_written_exits_2_naming_it_and_suggesting_data_dir()
    {
        if (!GameProcess.CanRunUnprivileged(out string why))
            throw new SkipException(why);
        string dir = PlayersFolder();
        // Readable and enterable, not writable, by the user the game runs as.
        File.SetUnixFileMode(dir, (UnixFileMode)0b101_101_101);
        try
        {
            var (code, _, err) = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", dir], unprivileged: true);
            Assert.Equal(GameRunner.ExitCannotStart, code);
            Assert.Contains($"cannot write in the data folder {dir}", err);
            Assert.Contains("--data-dir", err);
        }
        finally
        {
            // Deleting a folder's entries needs write permission on it, so without this Dispose
            // would fail when the tests do not run as root.
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        }
    }

    [SkippableFact]
    public void A_read_only_preference_file_is_played_with_and_said_once_not_to_keep_changes()
    {
        if (!GameProcess.CanRunUnprivileged(out string why))
            throw new SkipException(why);
        string dir = PlayersFolder();
        // The folder is the player's to write; the file is not (chmod 444, or another user's).
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(Path.Combine(dir, "prefs.db"), (UnixFileMode)0b100_100_100);

        var (code, report, err) = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", dir, "--report", "-"], unprivileged: true);

        Assert.True(code == 0, err);
        Assert.Equal(40, BestIn(report));
        Assert.Single(err.Split('\n'), line => line.Contains("changes will not be kept", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is a name in the data folder and what stands there instead of a regular file.
    /// </summary>
    public static TheoryData<string, string> OddStoreFiles => new()
    {
        { "prefs.db", "pipe" },
        { "prefs.db-wal", "folder" },
        { "prefs.db-shm", "pipe" },
        { InstanceLock.FileName, "pipe" },
        { InstanceLock.FileName, "folder" },
    };

    [SkippableTheory]
    [MemberData(nameof(OddStoreFiles))]
    public void A_store_side_file_or_lock_that_is_not_a_file_is_played_from_memory_with_one_warning_naming_it(string name, string kind)
    {
        string dir = PlayersFolder();
        string odd = Path.Combine(dir, name);
        // Only prefs.db exists already, so it is moved aside to free its name; the other names are
        // still unused.
        if (name == "prefs.db")
            File.Move(odd, odd + ".kept");
        if (kind == "folder")
            Directory.CreateDirectory(odd);
        else
            Skip.IfNot(Fairway.Engine.Tests.Hosting.FileSystemFixture.Command("mkfifo", odd), "mkfifo is not available here");

        // In a process of its own: a start that hangs on the pipe fails the test instead of holding it.
        var (code, report, err) = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", dir, "--report", "-"]);

        Assert.True(code == 0, err);
        // With prefs.db itself replaced there is no store to read and the best is 0; in the other
        // rows the store is intact and its 40 must still be read.
        Assert.Equal(name == "prefs.db" ? 0 : 40, BestIn(report));
        string warning = Assert.Single(err.Split('\n'), line => line.StartsWith("[warn]", StringComparison.Ordinal) && line.Contains("changes will not be kept", StringComparison.Ordinal));
        Assert.Contains(odd, warning);
        Assert.Contains(kind == "folder" ? "is a folder" : "is a pipe, device or socket", warning);
        Assert.DoesNotContain("permissions", warning);
        // File.Exists is true for a pipe but false for a folder, hence the two checks.
        Assert.True(kind == "folder" ? Directory.Exists(odd) : File.Exists(odd), $"{odd} was moved");
    }

    [SkippableFact]
    public void A_full_disk_plays_the_players_store_from_memory_and_the_run_ends_cleanly_with_its_report()
    {
        using var disk = Fairway.Tests.Support.FullDisk.TryMount(512, out string why);
        Skip.If(disk is null, why);
        // The store has to be written before Fill takes the remaining space.
        string dir = PlayersFolder(under: disk!.Dir);
        disk.Fill();

        var (code, report, err) = GameProcess.Run(["--headless", "--frames", "300", "--data-dir", dir, "--report", "-"]);

        Assert.True(code == 0, err);
        Assert.DoesNotContain("Unhandled", err);
        Assert.Equal(40, BestIn(report));
        // The store and the log file each meet the full disk, and each must be reported on exactly
        // one line.
        Assert.Single(err.Split('\n'), line => line.Contains("is full", StringComparison.Ordinal) && line.Contains("changes will not be kept", StringComparison.Ordinal));
        Assert.Single(err.Split('\n'), line => line.Contains("log file", StringComparison.Ordinal) && line.Contains("console only", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_recording_on_a_disk_that_fills_says_so_when_it_stops_keeps_nothing_cut_short_and_the_report_is_still_written()
    {
        using var disk = Fairway.Tests.Support.FullDisk.TryMount(4, out string why);
        Skip.If(disk is null, why);
        string recording = Path.Combine(disk!.Dir, "run.txt");

        // Only the recording goes to the small disk. The data folder and the report stay in the
        // temporary folder, so the full disk stops nothing else.
        var (code, _, err) = GameProcess.Run(["--headless", "--autoplay", "--frames", "20000", "--seed", "5", "--data-dir", PathOf("data"),
            "--record", recording, "--report", PathOf("report.json")]);

        Assert.Equal(GameRunner.ExitCannotStart, code);
        // Said as it happened, in the log, and again at the end.
        string stopped = Assert.Single(err.Split('\n'), line => line.StartsWith("[warn] the recording", StringComparison.Ordinal));
        Assert.Contains("recording stopped at frame", stopped);
        Assert.Contains($"cannot write the recording {recording}: writing stopped at frame", err);
        Assert.DoesNotContain("what was recorded is in", err);
        // The disk held nothing but the recording, so an empty listing means no partial file was
        // left under any name.
        Assert.Empty(Directory.GetFileSystemEntries(disk.Dir));
        using var report = JsonDocument.Parse(File.ReadAllText(PathOf("report.json")));
        // All 20000 frames were played although the recording stopped earlier: the failure shows
        // in the exit code without cutting the run short.
        Assert.Equal(20000, report.RootElement.GetProperty("frames").GetInt32());
    }
}
