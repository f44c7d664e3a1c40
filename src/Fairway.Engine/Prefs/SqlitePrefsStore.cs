namespace Fairway.Engine;

/// <summary>Preferences in an SQLite file (to be written).</summary>
public sealed class SqlitePrefsStore
{
    public static IPrefsStore Open(string path, Log log) => new MemoryPrefsStore(log);
}
