namespace Fairway.Engine;

/// <summary>
/// The components a system walks each frame. Components join and leave from their own hooks,
/// which may run while the system is walking the list (a sampler that switches an object off);
/// a leaver's slot is emptied at once and the list is compacted at the start of the next walk,
/// so a walk never skips or repeats anyone and nothing is allocated in steady play.
/// </summary>
internal sealed class LiveList<T> where T : class
{
    private static readonly Predicate<T?> s_isEmpty = static x => x is null;
    private readonly List<T?> _items = new();
    private bool _holes;

    /// <summary>Slots, some of them possibly empty; walk with an index and skip nulls.</summary>
    public int Count => _items.Count;

    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (!_items.Contains(item))
            _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = _items.IndexOf(item);
        if (i < 0)
            return;
        _items[i] = null;
        _holes = true;
    }

    /// <summary>Drops the emptied slots; call before a walk, never during one.</summary>
    public void Compact()
    {
        if (!_holes)
            return;
        _holes = false;
        _items.RemoveAll(s_isEmpty);
    }

    public void Clear()
    {
        _items.Clear();
        _holes = false;
    }
}
