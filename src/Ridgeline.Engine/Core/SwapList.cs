namespace Ridgeline.Engine.Core;

/// <summary>
/// A live list with constant-time removal: the last member fills the hole, so hosts walk it every
/// frame without searching. Each member keeps its own index through the two accessors.
/// </summary>
public sealed class SwapList<T>(Action<T, int> setIndex, Func<T, int> getIndex) where T : class
{
    /// <summary>The members, in no particular order (a leaver's place is taken by the last).</summary>
    public readonly List<T> Items = [];

    /// <summary>Adds the item unless it is already a member.</summary>
    public void Add(T item)
    {
        if (getIndex(item) >= 0)
            return;
        setIndex(item, Items.Count);
        Items.Add(item);
    }

    /// <summary>Removes the item if it is a member; its index becomes -1.</summary>
    public void Remove(T item)
    {
        var i = getIndex(item);
        if (i < 0 || i >= Items.Count || !ReferenceEquals(Items[i], item))
            return;
        var last = Items.Count - 1;
        if (i != last)
        {
            Items[i] = Items[last];
            setIndex(Items[i], i);
        }
        Items.RemoveAt(last);
        setIndex(item, -1);
    }
}

/// <summary>Helpers for the small live lists kept in the order members joined.</summary>
internal static class LiveList
{
    /// <summary>Adds the item unless it is already there.</summary>
    public static void AddOnce<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item))
                return;
        list.Add(item);
    }
}
