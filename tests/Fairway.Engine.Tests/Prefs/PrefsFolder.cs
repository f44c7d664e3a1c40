using Microsoft.Data.Sqlite;

namespace Fairway.Engine.Tests.Prefs;

/// <summary>Which store a shared test runs against.</summary>
public enum StoreKind
{
    Memory,
    Sqlite,
}

/// <summary>
/// A temporary data folder for one test, with its log; opens stores in it, closes every store it
/// opened and deletes the folder at the end.
/// </summary>
public sealed class PrefsFolder : IDisposable
{
    private readonly List<IPrefsStore> _opened = new();

    public PrefsFolder()
    {
        Dir = Directory.CreateTempSubdirectory("fairway-prefs-").FullName;
        Log = new Log(null, null);
    }

    public string Dir { get; }
    public string DbPath => Path.Combine(Dir, "prefs.db");
    public Log Log { get; }

    public IReadOnlyList<LogEntry> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();

    public IPrefsStore Open(StoreKind kind = StoreKind.Sqlite)
        => Track(kind == StoreKind.Memory ? new MemoryPrefsStore(Log) : SqlitePrefsStore.Open(DbPath, Log));

    /// <summary>Closes a store and opens the file again, as the next run of the game would.</summary>
    public IPrefsStore Reopen(IPrefsStore store)
    {
        store.Dispose();
        return Open();
    }

    public IPrefsStore Track(IPrefsStore store)
    {
        _opened.Add(store);
        return store;
    }

    /// <summary>Runs SQL on prefs.db through a connection of its own, closed before returning.</summary>
    public void Sql(string sql)
    {
        using var db = RawConnection();
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public SqliteConnection RawConnection()
        => new(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());

    public void Dispose()
    {
        foreach (var store in _opened)
            store.Dispose();
        Log.Dispose();
        Directory.Delete(Dir, recursive: true);
    }
}

/// <summary>Entries whose round trip through a store catches mistakes of kind, range, case and quoting.</summary>
public static class PrefsSamples
{
    public static readonly (string key, int value)[] Ints =
    [
        ("coins", 0),
        ("best", int.MaxValue),
        ("lowest", int.MinValue),
        ("delta", -1),
        ("Coins", 7), // keys are case-sensitive: not "coins"
    ];

    public static readonly (string key, string value)[] Strings =
    [
        ("skin", "ember"),
        ("Skin", "frost"),
        ("empty", ""),
        ("unicode", "Grüße, 球, 🏌️"),
        ("quote", "'); DROP TABLE prefs; --"),
        ("number text", "42"), // must stay a string, not become the integer 42
        ("", "an empty key is still a key"),
        ("long", new string('x', 100_000)),
    ];

    public static void WriteAll(IPrefsStore store)
    {
        foreach (var (key, value) in Ints)
            store.SetInt(key, value);
        foreach (var (key, value) in Strings)
            store.SetString(key, value);
    }

    public static void AssertAll(IPrefsStore store)
    {
        // Compared as (key, value) so a failure names the entry.
        foreach (var (key, value) in Ints)
            Assert.Equal((key, value), (key, store.GetInt(key, 12345)));
        foreach (var (key, value) in Strings)
            Assert.Equal((key, value), (key, store.GetString(key, "<default>")));
    }
}
