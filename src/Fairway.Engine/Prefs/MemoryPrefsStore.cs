namespace Fairway.Engine;

/// <summary>Preferences kept in memory only: for runs with no data folder. Same rules as the file store.</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Log _log;

    public MemoryPrefsStore(Log log) => _log = log;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_entries.TryGetValue(key, out var v))
            return defaultValue;
        if (v is int i)
            return i;
        WarnOnce(key, "an integer");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_entries.TryGetValue(key, out var v))
            return defaultValue;
        if (v is string s)
            return s;
        WarnOnce(key, "a string");
        return defaultValue;
    }

    public void SetInt(string key, int value) => _entries[key] = value;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _entries[key] = value;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);
    public void DeleteKey(string key) => _entries.Remove(key);
    public void DeleteAll() => _entries.Clear();

    public void Save()
    {
    }

    public void Dispose()
    {
    }

    private void WarnOnce(string key, string wanted)
    {
        if (_warned.Add(key))
            _log.Write(LogLevel.Warning, $"preference \"{key}\" is not {wanted}; using the default");
    }
}
