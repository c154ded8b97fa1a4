namespace Curbside.Engine;

/// <summary>
/// The live components of one kind that a host reads each frame (renderers, lights, sound sources), in the order they
/// became live. Adding checks membership in O(1); while a scene unloads, removals wait and the list is swept once at
/// the end (removing thousands one by one is quadratic).
/// </summary>
internal sealed class LiveList<T> where T : Component
{
    private readonly List<T> _items = [];
    private readonly HashSet<T> _members = new(ReferenceEqualityComparer.Instance);
    private bool _sweepPending;

    public IReadOnlyList<T> Items => _items;
    public int Count => _items.Count;
    public T this[int index] => _items[index];

    /// <summary>Set while a scene unloads: <see cref="Remove"/> leaves the item for the sweep.</summary>
    public bool Deferring { get; set; }

    public void Add(T item)
    {
        if (_members.Add(item)) _items.Add(item);
    }

    public void Remove(T item)
    {
        if (Deferring)
        {
            _sweepPending = true;
            return;
        }
        if (_members.Remove(item)) _items.Remove(item);
    }

    /// <summary>Ends the deferral: drops, in one pass, every item that stopped being live meanwhile.</summary>
    public void Sweep()
    {
        Deferring = false;
        if (!_sweepPending) return;
        _sweepPending = false;
        _items.RemoveAll(x =>
        {
            if (x.IsLive) return false;
            _members.Remove(x);
            return true;
        });
    }
}
