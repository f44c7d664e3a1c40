namespace Fairway.Engine;

/// <summary>
/// A key-value store of integer and string entries that outlives the process. Keys are
/// case-sensitive (ordinal). Reading an entry of the other kind, or one that cannot be read,
/// gives the default and logs one warning for that key. A null key, or a null string value,
/// throws <see cref="ArgumentNullException"/>.
/// </summary>
public interface IPrefsStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    /// <summary>
    /// Stores several integer entries together. A store that outlives the process writes them in
    /// one commit, so a process killed meanwhile leaves all of them or none: figures that only
    /// make sense together (a game's holes, strokes and count) never go half-way.
    /// </summary>
    void SetInts(IReadOnlyList<(string Key, int Value)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var (key, value) in entries)
            SetInt(key, value);
    }
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Makes every entry written so far durable on disk.</summary>
    void Save();
}
