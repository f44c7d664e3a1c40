namespace Fairway.Engine;

/// <summary>
/// The preference store the engine hands to the game: the store itself (prefs.db, or memory), and
/// while a sandbox is open a layer in memory over it. In the sandbox every write, delete and
/// clear lands in the layer and reads see the layer first, then the store; leaving the sandbox
/// drops the layer, so whatever was played inside it (a demo, a replay) leaves the store exactly
/// as it was. Outside a sandbox every call goes straight to the store.
/// </summary>
public sealed class LayeredPrefs : IPrefsStore
{
    private readonly object _gate = new();
    private readonly Log _log;
    private PrefsCache? _layer;
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private bool _cleared;

    public LayeredPrefs(IPrefsStore store, Log log)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The store beneath: what outlives the process.</summary>
    public IPrefsStore Store { get; }

    /// <summary>A sandbox is open: writes go to the layer and will be dropped.</summary>
    public bool InSandbox
    {
        get
        {
            lock (_gate)
                return _layer is not null;
        }
    }

    /// <summary>Opens a sandbox: from now on writes land in a layer that <see cref="LeaveSandbox"/> drops.</summary>
    /// <exception cref="InvalidOperationException">A sandbox is already open.</exception>
    public void EnterSandbox()
    {
        lock (_gate)
        {
            if (_layer is not null)
                throw new InvalidOperationException("a preference sandbox is already open; leave it before opening another");
            _layer = new PrefsCache(_log, file: null);
            _deleted.Clear();
            _cleared = false;
        }
    }

    /// <summary>Drops the sandbox's layer and everything written in it; does nothing when none is open.</summary>
    public void LeaveSandbox()
    {
        lock (_gate)
        {
            _layer = null;
            _deleted.Clear();
            _cleared = false;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (_layer is null)
                return Store.GetInt(key, defaultValue);
            if (_layer.TryGet(key, out _))
                return _layer.GetInt(key, defaultValue);
            return Hidden(key) ? defaultValue : Store.GetInt(key, defaultValue);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (_layer is null)
                return Store.GetString(key, defaultValue);
            if (_layer.TryGet(key, out _))
                return _layer.GetString(key, defaultValue);
            return Hidden(key) ? defaultValue : Store.GetString(key, defaultValue);
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            if (_layer is null)
                return Store.HasKey(key);
            return _layer.Contains(key) || (!Hidden(key) && Store.HasKey(key));
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_layer is null)
            {
                Store.SetInt(key, value);
                return;
            }
            PrefsCache.CheckKeyForWrite(key);
            _layer.Set(key, PrefsEntry.OfInt(value));
            _deleted.Remove(key);
        }
    }

    public void SetInts(IReadOnlyList<(string Key, int Value)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        lock (_gate)
        {
            if (_layer is null)
            {
                Store.SetInts(entries);
                return;
            }
            foreach (var (key, value) in entries)
                SetInt(key, value);
        }
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            if (_layer is null)
            {
                Store.SetString(key, value);
                return;
            }
            PrefsCache.CheckKeyForWrite(key);
            _layer.Set(key, PrefsEntry.OfString(PrefsCache.CheckValue(key, value)));
            _deleted.Remove(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_layer is null)
            {
                Store.DeleteKey(key);
                return;
            }
            _layer.Remove(key);
            _deleted.Add(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_layer is null)
            {
                Store.DeleteAll();
                return;
            }
            _layer.Clear();
            _deleted.Clear();
            _cleared = true;
        }
    }

    /// <summary>Makes the store's own entries durable; what the sandbox holds is never written.</summary>
    public void Save() => Store.Save();

    public void Dispose() => Store.Dispose();

    // A key deleted or cleared inside the sandbox reads as missing, whatever the store holds.
    private bool Hidden(string key)
    {
        PrefsCache.CheckKey(key);
        return _cleared || _deleted.Contains(key);
    }
}
