using System.Globalization;
using System.Text;
using Fairway.Engine.Hosting;
using Microsoft.Data.Sqlite;

namespace Fairway.Engine;

/// <summary>
/// Preferences in the SQLite file prefs.db in the data folder, one row per entry with its kind
/// (integer or string). Every Set is written through at once as one small autocommit statement;
/// reads come from a copy loaded at open, so reading every frame runs no SQL. <see cref="Save"/>
/// makes everything written so far durable.
/// </summary>
/// <remarks>
/// Nothing here stops the game. A file that is not a readable preference database (another
/// program's database among them) is moved aside, never deleted, and a new one is started. A
/// file that cannot be written (read-only, immutable, locked by another program) is read as it
/// is into a <see cref="MemoryPrefsStore"/>, so the game plays on with the player's entries and
/// keeps changes for the run only; a folder that cannot be written gives an empty one. Where
/// the plain read fails too (on a full disk a file in write-ahead mode cannot make its shared
/// memory), the file is read alone, without its journal. A file that is a folder, a pipe or a
/// device is never opened, and the run starts from the defaults in memory; with one of its side
/// files so, the file is read without its journal. A write that fails is kept for the run and
/// tried again at the next <see cref="Save"/>. Each of these logs one warning, naming the cause. Two copies of the game sharing one data folder would each keep their own
/// view, the last write of a key winning on disk: the game lets only one run per folder.
/// </remarks>
public sealed class SqlitePrefsStore : IPrefsStore
{
    /// <summary>The preference file's name in the data folder.</summary>
    public const string FileName = "prefs.db";

    // How long a write or a Save waits for another process (a second copy of the game) holding
    // the file's lock. Our own writes hold it for microseconds, so a second is generous.
    private const int BusyTimeoutMilliseconds = 1000;

    // No declared type on value: SQLite then keeps integers as integers and text as text, where
    // a NUMERIC-like type would turn the string "42" into the integer 42. The key is the only
    // way rows are found, so it is the table's clustering key.
    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID";

    private static readonly string[] Sidecars = ["-wal", "-shm", "-journal"];
    private static readonly object IntKind = (long)PrefsKind.Int;
    private static readonly object StringKind = (long)PrefsKind.String;

    private readonly object _gate = new();
    private readonly PrefsCache _cache;
    private readonly Log _log;
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _checkpoint;

    // Keys whose row on disk may differ from the cache because a write failed.
    private readonly HashSet<string> _unwritten = new(StringComparer.Ordinal);
    private bool _unsaved;
    private bool _writeWarned;
    private bool _disposed;

    /// <summary>
    /// Loads SQLite and readies its driver on a worker, so the first <see cref="Open"/> (at an
    /// engine's start) finds them loaded: a host may call it as it starts, before its window opens.
    /// A failure here is met again, and reported, by that open.
    /// </summary>
    public static void PrepareAhead() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        try
        {
            using var db = new SqliteConnection("Data Source=:memory:;Pooling=False");
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "SELECT 1";
            command.ExecuteScalar();
        }
        catch (Exception e) when (e is SqliteException or DllNotFoundException or InvalidOperationException or TypeInitializationException)
        {
            // The open at the engine's start meets it again and says what to do.
        }
    }, null);

    /// <summary>
    /// Opens the preference file at <paramref name="path"/>, creating it and its folder when
    /// missing. A damaged file is moved aside and a fresh one started; a file that cannot be
    /// written is read into memory and changes are kept for this run only; when the folder cannot
    /// be written the entries start empty in memory. Each way one warning is logged.
    /// </summary>
    public static IPrefsStore Open(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        path = Path.GetFullPath(path);
        // A pipe in the file's place would hold the open for good, and a folder or a device
        // among its side files would fail every write: told apart before SQLite opens anything.
        if (OddFile(path) is { } odd)
            return OpenOddFile(path, log, odd.File, odd.Kind);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            try
            {
                return new SqlitePrefsStore(path, log);
            }
            catch (Exception e) when (DamageOf(e) is { } damage)
            {
                string aside = MoveAside(path, damage);
                log.Write(LogLevel.Warning,
                    $"the preference file {path} is damaged ({damage}); it was moved to {aside} and a new one was started, so every preference is back to its default");
                return new SqlitePrefsStore(path, log);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or ReadOnlyFileException)
        {
            return OpenUnwritable(path, log, e);
        }
    }

    /// <summary>
    /// Reads the preference file into memory for a run that must not write it (its folder's
    /// lock cannot be taken, say): the player's entries count, every change stays in memory,
    /// and one warning says why, in <paramref name="why"/>'s words, ending with
    /// <paramref name="whatToDo"/>. A file that cannot be read gives the defaults, and the
    /// warning says that too.
    /// </summary>
    public static IPrefsStore OpenCopy(string path, Log log, string why, string? whatToDo = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        path = Path.GetFullPath(path);
        if (OddFile(path) is { } odd)
            return OpenOddFile(path, log, odd.File, odd.Kind, why);
        PrefsCache? read = null;
        string? unreadable = null;
        if (File.Exists(path))
            read = ReadAnyway(path, log, out unreadable, out _);
        string what = read is not null
            ? $"this run plays with what the preference file {path} holds and {NotKept}"
            : unreadable is null
                ? $"this run starts from the defaults and {NotKept}"
                : $"the preference file {path} cannot be read ({unreadable}), so this run starts from the defaults and {NotKept}";
        log.Write(LogLevel.Warning, whatToDo is null ? $"{why}: {what}" : $"{why}: {what} ({whatToDo})");
        return read is null ? new MemoryPrefsStore(log) : new MemoryPrefsStore(log, read);
    }

    private const string NotKept = "keeps every change in memory only: changes will not be kept";

    /// <summary>
    /// The file is there but cannot be written: reads what it holds into memory, so the player's
    /// best score and settings still count, and says once that changes will not be kept.
    /// </summary>
    private static IPrefsStore OpenUnwritable(string path, Log log, Exception why)
    {
        bool locked = IsLocked(why);
        string reason = why is ReadOnlyFileException ? "it is read-only" : why.Message;
        PrefsCache? read = null;
        string? unreadable = null;
        bool withoutJournal = false;
        bool there = File.Exists(path);
        if (there)
        {
            if (locked)
                read = ReadOnlyOrNull(path, log, ref locked, out unreadable);
            else
                read = ReadAnyway(path, log, out unreadable, out withoutJournal);
        }
        // A full disk fails the open for writing and, for a file in write-ahead mode, the plain
        // read too (its shared-memory file cannot be made): that is the cause to name, not the rights.
        string? full = DiskFull(path);
        string file = $"the preference file {path}";
        string asRead = withoutJournal ? " (read without its journal, so changes made just before an earlier crash may be missing)" : "";
        string message = (locked, read is not null) switch
        {
            (true, true) => $"{file} is locked by another program ({reason}); this run plays with what it holds and {NotKept} (close the other program to keep them)",
            (true, false) => $"{file} is locked by another program ({unreadable ?? reason}) and cannot be read now; this run starts from the defaults and {NotKept} (close the other program and start again)",
            (false, true) when full is not null => $"{file} cannot be written: {full}; this run plays with what it holds{asRead} and {NotKept} (free some space to keep them)",
            (false, true) => $"{file} cannot be written ({reason}); this run plays with what it holds{asRead} and {NotKept}",
            _ when there && full is not null => $"{file} can be neither written nor read: {full} ({unreadable ?? reason}); this run starts from the defaults and {NotKept} (free some space and start again)",
            _ when there => $"{file} can be neither written nor read ({unreadable ?? reason}); this run starts from the defaults and {NotKept} (check the file's permissions)",
            _ when full is not null => $"preferences cannot be kept in {path}: {full} ({reason}); this run keeps them in memory only and they are lost when it ends (free some space to keep them)",
            _ => $"preferences cannot be kept in {path} ({unreadable ?? reason}); this run keeps them in memory only and they are lost when it ends; check that {Path.GetDirectoryName(path)} can be written",
        };
        log.Write(LogLevel.Warning, message);
        return read is null ? new MemoryPrefsStore(log) : new MemoryPrefsStore(log, read);
    }

    /// <summary>
    /// The file or one of SQLite's side files beside it is a folder, a pipe, a device or a link
    /// to one: the file itself cannot be read then; with only a side file in the way the file is
    /// read without its journal. Either way changes stay in memory, with one warning.
    /// </summary>
    private static IPrefsStore OpenOddFile(string path, Log log, string odd, FileKind kind, string? why = null)
    {
        string what = FileKinds.Describe(kind);
        string prefix = why is null ? "" : why + "; besides, ";
        if (odd == path)
        {
            log.Write(LogLevel.Warning,
                $"{prefix}the preference file {path} is {what}, not a file, so it cannot be read: this run starts from the defaults and {NotKept} (move it away and start again; the game makes a new one)");
            return new MemoryPrefsStore(log);
        }
        PrefsCache? read = null;
        string? unreadable = null;
        try
        {
            read = Immutable(path, log);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or DamagedFileException)
        {
            unreadable = e.Message;
        }
        string played = read is not null
            ? $"this run plays with what {path} holds, read without its journal, and {NotKept}"
            : $"{path} cannot be read without it ({unreadable}), so this run starts from the defaults and {NotKept}";
        log.Write(LogLevel.Warning,
            $"{prefix}{odd} is {what}, where SQLite keeps the journal of the preference file {path}; {played} (move {odd} away and start again)");
        return read is null ? new MemoryPrefsStore(log) : new MemoryPrefsStore(log, read);
    }

    /// <summary>The first of the file and its side files that is there but not a file (or a link to one), with its kind.</summary>
    private static (string File, FileKind Kind)? OddFile(string path)
    {
        var kind = FileKinds.Of(path, followLinks: true);
        if (kind is not (FileKind.Missing or FileKind.RegularFile))
            return (path, kind);
        foreach (string sidecar in Sidecars)
        {
            kind = FileKinds.Of(path + sidecar, followLinks: true);
            if (kind is not (FileKind.Missing or FileKind.RegularFile))
                return (path + sidecar, kind);
        }
        return null;
    }

    /// <summary>Reads the file read-only, or failing that without its journal; null with the reason when neither reads it.</summary>
    private static PrefsCache? ReadAnyway(string path, Log log, out string? unreadable, out bool withoutJournal)
    {
        bool locked = false;
        withoutJournal = false;
        var read = ReadOnlyOrNull(path, log, ref locked, out unreadable);
        if (read is not null || locked)
            return read;
        try
        {
            read = Immutable(path, log);
            withoutJournal = true;
            unreadable = null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or DamagedFileException)
        {
            // The plain read's reason is the one to give.
        }
        return read;
    }

    private static PrefsCache? ReadOnlyOrNull(string path, Log log, ref bool locked, out string? unreadable)
    {
        unreadable = null;
        try
        {
            return ReadOnly(path, log);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or DamagedFileException)
        {
            locked |= IsLocked(e);
            unreadable = e.Message;
            return null;
        }
    }

    /// <summary>"the disk holding DIR is full (N bytes free)" when it is nearly so, else null.</summary>
    private static string? DiskFull(string path)
    {
        // Less than this left is a disk that cannot take a page of SQLite and its shared memory.
        const long nearlyFull = 256 * 1024;
        string? dir = Path.GetDirectoryName(path);
        if (dir is null)
            return null;
        try
        {
            long free = new DriveInfo(dir).AvailableFreeSpace;
            return free < nearlyFull
                ? string.Create(CultureInfo.InvariantCulture, $"the disk holding {dir} is full ({free} bytes free)")
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Reads every entry through a read-only connection, checking the file as an open for writing would.</summary>
    private static PrefsCache ReadOnly(string path, Log log)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        }.ToString());
        if (ForeignHeader(path) is { } foreign)
            throw new DamagedFileException(foreign);
        db.Open();
        Execute(db, string.Create(CultureInfo.InvariantCulture, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}"));
        var cache = new PrefsCache(log, path);
        if (CheckFile(db))
            Load(db, cache);
        return cache;
    }

    /// <summary>
    /// Reads every entry of the file alone, as an immutable file: SQLite opens none of its side
    /// files and takes no lock, so a journal that is a folder or cannot be made on a full disk is
    /// no obstacle. What the journal held and the file did not yet is not seen.
    /// </summary>
    private static PrefsCache Immutable(string path, Log log)
    {
        if (ForeignHeader(path) is { } foreign)
            throw new DamagedFileException(foreign);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FileUri(path) + "?mode=ro&immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        db.Open();
        var cache = new PrefsCache(log, path);
        if (CheckFile(db))
            Load(db, cache);
        return cache;
    }

    /// <summary>
    /// The file as a URI SQLite reads: every byte but letters, digits and "-._~/" is
    /// percent-encoded, so no character of a folder's name (a '?', a '#', a '%') can add an
    /// option or end the path early.
    /// </summary>
    internal static string FileUri(string fullPath)
    {
        string path = fullPath.Replace('\\', '/');
        var uri = new StringBuilder("file://");
        // A Windows path (C:/...) needs the slash an absolute URI path begins with.
        if (!path.StartsWith('/'))
            uri.Append('/');
        byte[] bytes = Encoding.UTF8.GetBytes(path);
        for (int i = 0; i < bytes.Length; i++)
        {
            char c = (char)bytes[i];
            bool driveColon = c == ':' && i == 1 && !path.StartsWith('/');
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' or '/' || driveColon)
                uri.Append(c);
            else
                uri.Append('%').Append(bytes[i].ToString("X2", CultureInfo.InvariantCulture));
        }
        return uri.ToString();
    }

    private static bool IsLocked(Exception e)
        => e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED;

    private SqlitePrefsStore(string path, Log log)
    {
        FilePath = path;
        _log = log;
        _cache = new PrefsCache(log, path);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection keeps the file open after Dispose, which would stop a damaged
            // file from being moved aside and keep the folder busy after the engine has ended.
            Pooling = false,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        }.ToString());
        try
        {
            if (ForeignHeader(path) is { } foreign)
                throw new DamagedFileException(foreign);
            _db.Open();
            Execute(string.Create(CultureInfo.InvariantCulture, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}"));
            // Checks first, and only reads: a file that is moved aside keeps every byte it had.
            CheckFile(_db);
            // SQLite opens a file it may not write (read-only, immutable) for reading without a word.
            if (SQLitePCL.raw.sqlite3_db_readonly(_db.Handle, "main") == 1)
                throw new ReadOnlyFileException();
            Configure();
            Execute(CreateTable);
            Load(_db, _cache);

            _upsert = Command("INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value)");
            _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
            _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
            // No declared type: the value binds as INTEGER or TEXT by what it holds.
            _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            _delete = Command("DELETE FROM prefs WHERE key = $key");
            _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
            _deleteAll = Command("DELETE FROM prefs");
            // TRUNCATE also empties the -wal file, so a saved store leaves no log to replay.
            _checkpoint = Command("PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch
        {
            _db.Dispose();
            throw;
        }
    }

    /// <summary>The preference file, as a full path.</summary>
    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _cache.GetInt(key, defaultValue);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _cache.GetString(key, defaultValue);
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _cache.Contains(key);
        }
    }

    /// <summary>Stores an integer entry and writes it through; setting the value a key already holds writes nothing.</summary>
    public void SetInt(string key, int value)
    {
        PrefsCache.CheckKeyForWrite(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_cache.Set(key, PrefsEntry.OfInt(value)) || _unwritten.Contains(key))
                WriteThrough(key);
        }
    }

    /// <summary>Stores the integer entries and writes them through in one commit: a process killed meanwhile leaves all of them or none.</summary>
    public void SetInts(IReadOnlyList<(string Key, int Value)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var (key, _) in entries)
            PrefsCache.CheckKeyForWrite(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var changed = new List<string>(entries.Count);
            foreach (var (key, value) in entries)
            {
                if (_cache.Set(key, PrefsEntry.OfInt(value)) || _unwritten.Contains(key))
                    changed.Add(key);
            }
            WriteTogether(changed);
        }
    }

    /// <summary>Stores a string entry and writes it through; setting the value a key already holds writes nothing.</summary>
    public void SetString(string key, string value)
    {
        PrefsCache.CheckKeyForWrite(key);
        value = PrefsCache.CheckValue(key, value);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_cache.Set(key, PrefsEntry.OfString(value)) || _unwritten.Contains(key))
                WriteThrough(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_cache.Remove(key) || _unwritten.Contains(key))
                WriteThrough(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            try
            {
                _deleteAll.ExecuteNonQuery();
                _unwritten.Clear();
                _unsaved = true;
            }
            catch (SqliteException e)
            {
                // Every row on disk belongs to a key the cache knows, so these are all to delete.
                foreach (string key in _cache.Keys)
                    _unwritten.Add(key);
                WarnWriteFailed(e.Message);
            }
            _cache.Clear();
        }
    }

    /// <summary>
    /// Makes every entry written so far durable, so neither a killed process nor a power cut
    /// loses it. Writes that failed earlier are tried again first.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            SaveLocked();
        }
    }

    /// <summary>Saves, then closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            try
            {
                SaveLocked();
            }
            finally
            {
                _upsert.Dispose();
                _delete.Dispose();
                _deleteAll.Dispose();
                _checkpoint.Dispose();
                // The last connection to close checkpoints and removes the -wal and -shm files.
                _db.Dispose();
            }
        }
    }

    private void Configure()
    {
        string? mode = Scalar("PRAGMA journal_mode = WAL") as string;
        bool wal = string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase);
        if (!wal)
            _log.Write(LogLevel.Warning,
                $"the preference file {FilePath} cannot use a write-ahead log here (journal mode stays \"{mode}\"); preferences still work, each write is just slower");

        // With a write-ahead log, NORMAL hands every commit to the operating system without
        // waiting for the disk. A process that is killed, even with SIGKILL, loses nothing: the
        // kernel already holds the write. Only a power cut or an OS crash can drop the last
        // commits, and never corrupts the file. Save closes that gap: its checkpoint syncs the
        // log, copies it into prefs.db and syncs prefs.db before returning. FULL would sync the
        // log on every Set instead, a disk flush per write that a script setting a value each
        // frame would feel. Without a write-ahead log, FULL is the level that keeps each commit
        // safe from a power cut, and Save has nothing left to do.
        Execute(wal ? "PRAGMA synchronous = NORMAL" : "PRAGMA synchronous = FULL");
    }

    // Checked before SQLite opens the file: on a file too short to hold a page SQLite deletes a
    // -wal beside it when the connection closes, and the log must go aside with the file.
    // A file that is SQLite by its header but damaged inside is found by CheckFile instead.
    private static string? ForeignHeader(string path)
    {
        // Every SQLite database that holds anything starts with these 16 bytes; an empty file is a new database.
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        if (!File.Exists(path))
            return null;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0)
            return null;
        Span<byte> head = stackalloc byte[16];
        int read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return read == head.Length && head.SequenceEqual(magic) ? null : "it does not start with the SQLite header, so it is not a database";
    }

    /// <summary>Throws when the file is not a preference database of ours; false when it holds no prefs table yet (a new file).</summary>
    private static bool CheckFile(SqliteConnection db)
    {
        // The first statement to read the header: a file that is not a database fails here.
        string? check = Scalar(db, "PRAGMA quick_check") as string;
        if (check != "ok")
            throw new DamagedFileException($"its integrity check says: {check}");

        // A file with no prefs table is ours to fill only when it holds nothing at all (a new
        // one); with other tables it is another program's database. One with a prefs table of
        // another shape belongs to something else too. Neither is ours to change.
        var columns = new List<string>();
        bool keyed = false;
        using (var cmd = Command(db, "SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid"))
        using (var row = cmd.ExecuteReader())
        {
            while (row.Read())
            {
                string name = row.GetString(0);
                columns.Add(name);
                keyed |= name == "key" && row.GetInt64(1) == 1;
            }
        }
        if (columns.Count == 0)
        {
            var others = new List<string>();
            using (var cmd = Command(db, "SELECT name FROM sqlite_schema WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name LIMIT 6"))
            using (var row = cmd.ExecuteReader())
            {
                while (row.Read())
                    others.Add(row.GetString(0));
            }
            if (others.Count > 0)
                throw new DamagedFileException($"it is another program's database: it holds {string.Join(", ", others.Take(5))}{(others.Count > 5 ? " …" : "")} and no prefs table");
            return false;
        }
        bool ours = keyed && columns.Count == 3 && columns.Contains("key") && columns.Contains("kind") && columns.Contains("value");
        if (!ours)
            throw new DamagedFileException($"its prefs table has the columns ({string.Join(", ", columns)}), not (key, kind, value) keyed by key");
        return true;
    }

    private static void Load(SqliteConnection db, PrefsCache cache)
    {
        using var cmd = Command(db, "SELECT key, kind, value FROM prefs");
        using var row = cmd.ExecuteReader();
        while (row.Read())
        {
            if (row.IsDBNull(0))
                continue;
            cache.Set(row.GetString(0), Decode(row.GetValue(1), row.GetValue(2)));
        }
    }

    private static PrefsEntry Decode(object kind, object value) => kind switch
    {
        (long)PrefsKind.Int => value switch
        {
            long n when n is >= int.MinValue and <= int.MaxValue => PrefsEntry.OfInt((int)n),
            long n => PrefsEntry.Unreadable($"the integer {n} does not fit in 32 bits"),
            _ => PrefsEntry.Unreadable($"an integer entry holding {Describe(value)}"),
        },
        (long)PrefsKind.String => value is string s
            ? PrefsEntry.OfString(s)
            : PrefsEntry.Unreadable($"a string entry holding {Describe(value)}"),
        _ => PrefsEntry.Unreadable($"an entry of unknown kind ({Describe(kind)})"),
    };

    private static string Describe(object value) => value switch
    {
        long n => string.Create(CultureInfo.InvariantCulture, $"the integer {n}"),
        double d => string.Create(CultureInfo.InvariantCulture, $"the real number {d}"),
        string => "text",
        byte[] b => $"{b.Length} bytes of binary data",
        _ => "no value",
    };

    private void WriteThrough(string key)
    {
        try
        {
            WriteRow(key);
            if (_unwritten.Count > 0)
                _unwritten.Remove(key);
            _unsaved = true;
        }
        catch (SqliteException e)
        {
            _unwritten.Add(key);
            WarnWriteFailed(e.Message);
        }
    }

    /// <summary>Writes the keys' rows in one transaction; should any fail, none is written and all are tried again at the next save.</summary>
    private void WriteTogether(IReadOnlyList<string> keys)
    {
        if (keys.Count <= 1)
        {
            if (keys.Count == 1)
                WriteThrough(keys[0]);
            return;
        }
        try
        {
            Execute("BEGIN IMMEDIATE");
            try
            {
                foreach (string key in keys)
                    WriteRow(key);
                Execute("COMMIT");
            }
            catch
            {
                RollBack();
                throw;
            }
            foreach (string key in keys)
                _unwritten.Remove(key);
            _unsaved = true;
        }
        catch (SqliteException e)
        {
            foreach (string key in keys)
                _unwritten.Add(key);
            WarnWriteFailed(e.Message);
        }
    }

    private void RollBack()
    {
        try
        {
            Execute("ROLLBACK");
        }
        catch (SqliteException)
        {
            // SQLite rolled the transaction back itself (a full disk, an I/O error): nothing is left to undo.
        }
    }

    /// <summary>Called before each row is written; tests stand in a process killed between two rows.</summary>
    internal Action<string>? BeforeRowWrite { get; set; }

    private void WriteRow(string key)
    {
        BeforeRowWrite?.Invoke(key);
        if (_cache.TryGet(key, out var entry))
        {
            // Only rows loaded from disk are unreadable, and their row is still as it was.
            if (entry.Kind == PrefsKind.Unreadable)
                return;
            _upsertKey.Value = key;
            _upsertKind.Value = entry.Kind == PrefsKind.Int ? IntKind : StringKind;
            _upsertValue.Value = entry.Kind == PrefsKind.Int ? entry.Int : entry.Text;
            _upsert.ExecuteNonQuery();
        }
        else
        {
            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
        }
    }

    private void SaveLocked()
    {
        // Writes that failed earlier are tried again together, as they were meant to go.
        if (_unwritten.Count > 0)
            WriteTogether(new List<string>(_unwritten));
        if (!_unsaved)
            return;
        try
        {
            using var result = _checkpoint.ExecuteReader();
            // The first column is 1 when another connection kept the checkpoint from finishing.
            if (result.Read() && result.GetInt64(0) != 0)
            {
                WarnWriteFailed("another process is reading the file, so Save could not finish");
                return;
            }
            _unsaved = false;
            if (_unwritten.Count == 0)
                _writeWarned = false;
        }
        catch (SqliteException e)
        {
            WarnWriteFailed(e.Message);
        }
    }

    // One warning per run of failures: a script that sets a value every frame on a full disk
    // must not fill the log. A Save that succeeds ends the run.
    private void WarnWriteFailed(string reason)
    {
        if (_writeWarned)
            return;
        _writeWarned = true;
        _log.Write(LogLevel.Warning,
            $"preferences could not all be written to {FilePath} ({reason}); the game keeps them for this run and tries again at the next Save");
    }

    private static string? DamageOf(Exception e) => e switch
    {
        DamagedFileException d => d.Message,
        SqliteException s when (s.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB => s.Message,
        _ => null,
    };

    // The moved file keeps its -wal and -shm beside it under SQLite's own naming, so it can still
    // be opened with everything it held. A new prefs.db must never meet the old log.
    private static string MoveAside(string path, string damage)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; TakenAside(aside); n++)
            aside = string.Create(CultureInfo.InvariantCulture, $"{path}.damaged-{stamp}-{n}");
        try
        {
            File.Move(path, aside);
            foreach (string sidecar in Sidecars)
            {
                if (File.Exists(path + sidecar))
                    File.Move(path + sidecar, aside + sidecar);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path} is damaged ({damage}) and could not be moved to {aside}: {e.Message}; it was left where it is", e);
        }
        return aside;
    }

    private static bool TakenAside(string aside)
    {
        if (File.Exists(aside))
            return true;
        foreach (string sidecar in Sidecars)
        {
            if (File.Exists(aside + sidecar))
                return true;
        }
        return false;
    }

    private SqliteCommand Command(string sql) => Command(_db, sql);

    private static SqliteCommand Command(SqliteConnection db, string sql)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    private object? Scalar(string sql) => Scalar(_db, sql);

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = Command(db, sql);
        return cmd.ExecuteScalar();
    }

    private void Execute(string sql) => Execute(_db, sql);

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = Command(db, sql);
        cmd.ExecuteNonQuery();
    }

    /// <summary>The file opened as SQLite but is not a preference database we can use.</summary>
    private sealed class DamagedFileException(string message) : Exception(message);

    /// <summary>The file opened, but only for reading.</summary>
    private sealed class ReadOnlyFileException() : Exception("the file is read-only");
}
