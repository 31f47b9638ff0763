namespace Engine.Core;

/// <summary>
/// The engine's registry list. Every item knows its slot, so removal is O(1): the last item moves into the gap and
/// is returned. While a pass runs (<see cref="BeginPass"/> … <see cref="EndPass"/>), a removal leaves a hole
/// instead, so the pass visits every item that stays exactly once; the holes are swapped out when the last pass
/// ends. Items added during a pass go to the end and are not visited by it.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    T?[] items;
    int count, passes, holes;
    readonly Func<T, int> getSlot;
    readonly Action<T, int> setSlot;

    public SlotList(Func<T, int> getSlot, Action<T, int> setSlot, int capacity = 16)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
        items = new T?[Math.Max(1, capacity)];
    }

    /// <summary>Slots in use, holes of a running pass included.</summary>
    public int Count => count;

    /// <summary>Items in the list.</summary>
    public int LiveCount => count - holes;

    /// <summary>The item in a slot; null for a hole left by a removal during a pass.</summary>
    public T? this[int slot] => items[slot];

    public bool Contains(T item)
    {
        int s = getSlot(item);
        return s >= 0 && s < count && ReferenceEquals(items[s], item);
    }

    public void Add(T item)
    {
        if (Contains(item)) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        setSlot(item, count);
        count++;
    }

    /// <summary>Removes the item; returns the item that moved into its slot (null when none moved, or during a pass).</summary>
    public T? Remove(T item)
    {
        int s = getSlot(item);
        if (s < 0 || s >= count || !ReferenceEquals(items[s], item)) return null;
        setSlot(item, -1);
        if (passes > 0)
        {
            items[s] = null;
            holes++;
            return null;
        }
        return SwapOut(s);
    }

    T? SwapOut(int slot)
    {
        int last = --count;
        var moved = items[last];
        items[last] = null;
        if (slot == last) return null;
        items[slot] = moved;
        if (moved is not null) setSlot(moved, slot);
        return moved;
    }

    /// <summary>Starts a pass; returns the number of slots it is to visit.</summary>
    public int BeginPass()
    {
        passes++;
        return count;
    }

    public void EndPass()
    {
        if (--passes > 0 || holes == 0) return;
        // From the end, so every item moved into a hole has been looked at already.
        for (int i = count - 1; i >= 0; i--)
            if (items[i] is null) SwapOut(i);
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } item) setSlot(item, -1);
        Array.Clear(items, 0, count);
        count = holes = 0;
    }
}
