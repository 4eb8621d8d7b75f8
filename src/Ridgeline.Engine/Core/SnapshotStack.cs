namespace Ridgeline.Engine.Core;

/// <summary>
/// Copies of lists taken for a walk whose callbacks may change the lists it walks (Awake adds a
/// component, OnDestroy removes a child), stacked one above another as walks nest. One per world
/// and kept for its life: a shared array pool costs a thread-local look-up per list, and spawning
/// and dying walk a few dozen lists a copy.
/// </summary>
internal sealed class SnapshotStack<T> where T : class
{
    private T[] _items = new T[64];
    private int _count;

    /// <summary>Copies <paramref name="list"/> on top; returns where it starts (its end is <see cref="Count"/>).</summary>
    public int Push(List<T> list)
    {
        var start = _count;
        var end = start + list.Count;
        if (end > _items.Length)
            Array.Resize(ref _items, Math.Max(end, _items.Length * 2));
        list.CopyTo(_items, start);
        _count = end;
        return start;
    }

    public int Count => _count;

    public T this[int index] => _items[index];

    /// <summary>Drops everything from <paramref name="start"/> up, letting go of what it held.</summary>
    public void PopTo(int start)
    {
        Array.Clear(_items, start, _count - start);
        _count = start;
    }
}
