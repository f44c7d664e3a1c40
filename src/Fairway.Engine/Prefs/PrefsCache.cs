namespace Fairway.Engine;

/// <summary>What a preference entry holds. The numbers are the <c>kind</c> column of prefs.db.</summary>
internal enum PrefsKind : byte
{
    /// <summary>A row read from disk whose value is not one of ours; reads give the default.</summary>
    Unreadable = 0,
    Int = 1,
    String = 2,
}

/// <summary>One entry as the game reads it. <see cref="Problem"/> says why an unreadable one cannot be read.</summary>
internal readonly record struct PrefsEntry(PrefsKind Kind, int Int, string? Text, string? Problem)
{
    public static PrefsEntry OfInt(int value) => new(PrefsKind.Int, value, null, null);
    public static PrefsEntry OfString(string value) => new(PrefsKind.String, 0, value, null);
    public static PrefsEntry Unreadable(string problem) => new(PrefsKind.Unreadable, 0, null, problem);
}

/// <summary>
/// The entries of a preference store as the game reads them, shared by the file and memory
/// stores so both follow one rule: a read of the other kind, or of an entry that cannot be read,
/// gives the caller's default and logs one warning for that key in the store's lifetime. Reads
/// allocate nothing, so scripts may read every frame.
/// </summary>
internal sealed class PrefsCache
{
    private readonly Dictionary<string, PrefsEntry> _entries = new(StringComparer.Ordinal);

    // Kept across Set and DeleteAll: a script that writes a string and reads an int every frame
    // still gets one warning, not one per frame.
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string? _file;

    /// <param name="log">Where the warnings go.</param>
    /// <param name="file">The file the entries come from, named in warnings; null for memory.</param>
    public PrefsCache(Log log, string? file)
    {
        _log = log;
        _file = file;
    }

    public int Count => _entries.Count;

    public IEnumerable<string> Keys => _entries.Keys;

    public int GetInt(string key, int defaultValue)
    {
        CheckKey(key);
        if (!_entries.TryGetValue(key, out var entry))
            return defaultValue;
        if (entry.Kind == PrefsKind.Int)
            return entry.Int;
        if (_warned.Add(key))
            Warn(key, entry, "GetInt", "an integer", defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        CheckKey(key);
        if (!_entries.TryGetValue(key, out var entry))
            return defaultValue;
        if (entry.Kind == PrefsKind.String)
            return entry.Text!;
        if (_warned.Add(key))
            Warn(key, entry, "GetString", "a string", $"\"{defaultValue}\"");
        return defaultValue;
    }

    public bool Contains(string key)
    {
        CheckKey(key);
        return _entries.ContainsKey(key);
    }

    public bool TryGet(string key, out PrefsEntry entry) => _entries.TryGetValue(key, out entry);

    /// <summary>Stores an entry; false when the key already held exactly this value.</summary>
    public bool Set(string key, PrefsEntry entry)
    {
        if (_entries.TryGetValue(key, out var old) && old == entry)
            return false;
        _entries[key] = entry;
        return true;
    }

    public bool Remove(string key)
    {
        CheckKey(key);
        return _entries.Remove(key);
    }

    public void Clear() => _entries.Clear();

    public static void CheckKey(string key)
    {
        if (key is null)
            throw new ArgumentNullException(nameof(key), "a preference key cannot be null; pass the name of the entry");
    }

    /// <summary>
    /// Checks a key about to be written. A lone UTF-16 surrogate cannot be stored as text in the
    /// file (it would become U+FFFD, so two keys could land on one row), so such keys are refused.
    /// </summary>
    public static void CheckKeyForWrite(string key)
    {
        CheckKey(key);
        int at = LoneSurrogateAt(key);
        if (at >= 0)
            throw new ArgumentException($"preference key \"{key}\" has a lone UTF-16 surrogate at index {at}; keys must be valid Unicode text", nameof(key));
    }

    /// <summary>
    /// Checks a string about to be written and returns it as the file keeps it: lone surrogates
    /// become U+FFFD, so a value reads the same in this run as after a restart.
    /// </summary>
    public static string CheckValue(string key, string value)
    {
        if (value is null)
            throw new ArgumentNullException(nameof(value), $"SetString(\"{key}\") was given null; pass \"\" for an empty entry, or call DeleteKey to remove it");
        if (LoneSurrogateAt(value) < 0)
            return value;
        return System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(value));
    }

    private static int LoneSurrogateAt(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c))
                continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return i;
        }
        return -1;
    }

    private void Warn(string key, PrefsEntry entry, string call, string wanted, string shownDefault)
    {
        string where = _file is null ? "" : $" in {_file}";
        string message = entry.Kind switch
        {
            PrefsKind.Int => $"preference \"{key}\"{where} holds an integer, not {wanted}; {call} gives the default {shownDefault}",
            PrefsKind.String => $"preference \"{key}\"{where} holds a string, not {wanted}; {call} gives the default {shownDefault}",
            _ => $"preference \"{key}\"{where} cannot be read ({entry.Problem}); {call} gives the default {shownDefault} until the entry is set again",
        };
        _log.Write(LogLevel.Warning, message);
    }
}
