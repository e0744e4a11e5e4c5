using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Loaded assets by key. Entries are held firmly until <see cref="DropUnused"/>, which keeps only the assets that
/// something outside the cache still references.
/// </summary>
internal sealed class AssetCache<TKey> where TKey : notnull
{
    private sealed class Entry(object asset)
    {
        public object? Strong = asset;
        public readonly WeakReference Weak = new(asset);
    }

    private readonly Dictionary<TKey, Entry> _entries = new();

    public int Count => _entries.Count;

    public bool TryGet(TKey key, out object? asset)
    {
        asset = null;
        if (!_entries.TryGetValue(key, out var entry)) return false;
        asset = entry.Strong ?? entry.Weak.Target;
        if (asset is null || asset is EngineObject { IsDestroyed: true })
        {
            _entries.Remove(key);
            asset = null;
            return false;
        }
        return true;
    }

    public void Add(TKey key, object asset) => _entries[key] = new Entry(asset);

    /// <summary>Forgets every entry holding <paramref name="asset"/>; true when there was one.</summary>
    public bool Remove(object asset)
    {
        var keys = _entries.Where(e => ReferenceEquals(e.Value.Strong ?? e.Value.Weak.Target, asset)).Select(e => e.Key).ToList();
        foreach (var key in keys) _entries.Remove(key);
        return keys.Count > 0;
    }

    public IEnumerable<object> Assets => _entries.Values.Select(e => e.Strong ?? e.Weak.Target).OfType<object>();

    public void Clear() => _entries.Clear();

    /// <summary>First step of a collection: let go of the firm references.</summary>
    public void Loosen()
    {
        foreach (var entry in _entries.Values) entry.Strong = null;
    }

    /// <summary>Second step, after the collector ran: forget the dead and hold the survivors firmly again.</summary>
    public int DropUnused()
    {
        int dropped = 0;
        foreach (var (key, entry) in _entries.ToList())
        {
            object? alive = entry.Weak.Target;
            if (alive is null || alive is EngineObject { IsDestroyed: true })
            {
                _entries.Remove(key);
                dropped++;
            }
            else
            {
                entry.Strong = alive;
            }
        }
        return dropped;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void CollectGarbage()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
