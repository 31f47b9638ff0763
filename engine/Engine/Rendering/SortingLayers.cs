namespace Engine.Rendering;

/// <summary>
/// The named sorting layers in draw order (first is drawn first). Ids stay with their names; the order
/// can be replaced by the project settings at start.
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    static readonly List<string> order = new();
    static readonly Dictionary<string, int> idByName = new(StringComparer.Ordinal);
    static readonly List<string> nameById = new();
    static int[] valueById = Array.Empty<int>();

    static SortingLayers() => Reset();

    /// <summary>Bumped whenever the table changes, so renderers refresh cached ids.</summary>
    public static int Version { get; private set; }

    public static IReadOnlyList<string> Names => order;

    /// <summary>Replaces the order. "Default" is kept (added first when missing); duplicate names count once.</summary>
    public static void Set(IEnumerable<string> namesInOrder)
    {
        order.Clear();
        foreach (var n in namesInOrder)
            if (!string.IsNullOrEmpty(n) && !order.Contains(n)) order.Add(n);
        if (!order.Contains(DefaultName)) order.Insert(0, DefaultName);
        Rebuild();
    }

    /// <summary>The id of a layer name; 0 (Default) for an unknown name.</summary>
    public static int NameToID(string? name) => name is not null && idByName.TryGetValue(name, out int id) ? id : 0;

    public static string IDToName(int id) => id >= 0 && id < nameById.Count ? nameById[id] : DefaultName;

    public static bool IsValid(int id) => id >= 0 && id < valueById.Length && valueById[id] >= 0;

    /// <summary>The draw rank of a layer id: lower draws first. Unknown ids rank as Default.</summary>
    public static int GetLayerValue(int id) => id >= 0 && id < valueById.Length && valueById[id] >= 0 ? valueById[id] : valueById[0];

    static void Rebuild()
    {
        foreach (var n in order)
        {
            if (idByName.ContainsKey(n)) continue;
            idByName[n] = nameById.Count;
            nameById.Add(n);
        }
        valueById = new int[nameById.Count];
        Array.Fill(valueById, -1);
        for (int i = 0; i < order.Count; i++) valueById[idByName[order[i]]] = i;
        Version++;
    }

    internal static void Reset()
    {
        order.Clear();
        idByName.Clear();
        nameById.Clear();
        order.Add(DefaultName);
        Rebuild();
    }
}
