namespace Engine.Core;

/// <summary>The table of named layers (0 to 30). Content fills the names at start.</summary>
public static class Layers
{
    public const int MaxLayers = 31;

    static readonly string[] names = new string[MaxLayers];

    static Layers() => Reset();

    public static string LayerToName(int layer) => layer is >= 0 and < MaxLayers ? names[layer] : "";

    /// <summary>The layer of a name, or −1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < MaxLayers; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= MaxLayers) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name ?? "";
    }

    internal static void Reset()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }
}
