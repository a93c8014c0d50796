namespace Game.Foundation.Core;

/// <summary>Common base, so that registries can hold round-robin lists of any element type.</summary>
public class CustomList;

/// <summary>A list that hands out its items in turn; pools use it.</summary>
public class CustomList<T> : CustomList
{
    private int index;

    public List<T> list { get; } = [];

    public void Add(T item) => list.Add(item);

    /// <summary>Removes the first equal item, if any.</summary>
    public void Remove(T item) => list.Remove(item);

    /// <summary>Empties the list; the hand-out count carries on, so a refilled pool keeps walking.</summary>
    public void Clear() => list.Clear();

    /// <summary>How many items have been handed out (reduced modulo the count when it would overflow).</summary>
    public int GetCurrentIndex() => index;

    /// <summary>
    /// Hands out the next item: the first call after construction gives position 1, then the walk wraps.
    /// A member still in use is handed out again; callers take it over.
    /// </summary>
    public T GetItem()
    {
        var count = list.Count;
        if (count == 0)
        {
            throw new InvalidOperationException($"CustomList<{typeof(T).Name}>.GetItem: the list is empty.");
        }

        // Reducing modulo the count keeps the position of the last hand-out, so the walk goes on
        // unbroken instead of overflowing into negative positions.
        if (index == int.MaxValue)
        {
            index %= count;
        }

        index++;
        return list[index % count];
    }

    internal void SeedIndex(int value) => index = value;
}
