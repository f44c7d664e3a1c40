namespace Fairway.Engine;

/// <summary>
/// The game's preferences in the names its scripts use: integer and string entries kept by the
/// running engine's store (prefs.db in the data folder, or memory when there is none). Keys are
/// case-sensitive. Reads cost no disk access, so scripts may read every frame; each Set is
/// written through at once, and <see cref="Save"/> makes everything so far durable.
/// Reading an entry of the other kind gives the default and logs one warning for that key.
/// </summary>
public static class PlayerPrefs
{
    private static IPrefsStore Store => EngineRuntime.Current.Prefs;

    /// <summary>The store for a write, which only the frame loop's thread may make.</summary>
    private static IPrefsStore WriteStore
    {
        get
        {
            var runtime = EngineRuntime.Current;
            runtime.EnsureMainThread("writing a preference");
            return runtime.Prefs;
        }
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => WriteStore.SetInt(key, value);

    /// <summary>Stores several integer entries together: a process killed meanwhile leaves all of them on disk or none.</summary>
    public static void SetInts(IReadOnlyList<(string Key, int Value)> entries) => WriteStore.SetInts(entries);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Stores a string; null is refused, since it cannot be told apart from a missing entry.</summary>
    public static void SetString(string key, string value) => WriteStore.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => WriteStore.DeleteKey(key);

    public static void DeleteAll() => WriteStore.DeleteAll();

    /// <summary>Makes every entry written so far durable on disk.</summary>
    public static void Save() => WriteStore.Save();
}
