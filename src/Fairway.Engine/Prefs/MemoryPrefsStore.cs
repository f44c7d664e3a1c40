namespace Fairway.Engine;

/// <summary>
/// Preferences kept in memory only: for runs with no data folder, and the fallback when the
/// preference file or its folder cannot be written. Same rules as the file store, including one warning per key for a
/// read of the other kind.
/// </summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly object _gate = new();
    private readonly PrefsCache _cache;

    public MemoryPrefsStore(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _cache = new PrefsCache(log, file: null);
    }

    /// <summary>Starts from entries read elsewhere: a preference file that can be read but not written.</summary>
    internal MemoryPrefsStore(Log log, PrefsCache entries)
    {
        ArgumentNullException.ThrowIfNull(log);
        _cache = entries;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _cache.GetInt(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _cache.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        PrefsCache.CheckKeyForWrite(key);
        lock (_gate)
            _cache.Set(key, PrefsEntry.OfInt(value));
    }

    public void SetString(string key, string value)
    {
        PrefsCache.CheckKeyForWrite(key);
        value = PrefsCache.CheckValue(key, value);
        lock (_gate)
            _cache.Set(key, PrefsEntry.OfString(value));
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _cache.Contains(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            _cache.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
            _cache.Clear();
    }

    /// <summary>Nothing to make durable: the entries end with the process.</summary>
    public void Save()
    {
    }

    public void Dispose()
    {
    }
}
