namespace Kiln;

/// <summary>Reusable lists, one pool per element type. Lists come back out in the order they were restored.</summary>
public static class ListPool<T>
{
    public static readonly List<List<T>> Pool = new();

    public static List<T> Get(int Capacity)
    {
        if (Pool.Count == 0)
            return new List<T>(Capacity);
        var list = Pool[0];
        Pool.RemoveAt(0);
        list.Clear();
        if (list.Capacity < Capacity)
            list.Capacity = Capacity;
        return list;
    }

    /// <summary>Hands a list back; it is emptied when it is next taken. Restore each list once and stop using it.</summary>
    public static void Restore(List<T> Item) => Pool.Add(Item);
}
