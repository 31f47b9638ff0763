namespace Engine.Content;

/// <summary>
/// The layer names, the pairs of layers that do not collide, and the sorting layers, shipped as
/// "ProjectSettings.json" in the read-only data folder and applied at start.
/// </summary>
public sealed class ProjectSettings
{
    public const string FileName = "ProjectSettings.json";

    public sealed class LayerName
    {
        public int index;
        public string name = "";
    }

    public sealed class LayerPair
    {
        public string a = "";
        public string b = "";
    }

    public List<LayerName> layers = new();
    /// <summary>Pairs of layer names whose objects pass through each other.</summary>
    public List<LayerPair> ignoreCollisions = new();
    /// <summary>Sorting layers from back to front; "Default" is added first when missing.</summary>
    public List<string> sortingLayers = new();

    /// <summary>What was applied last (the defaults until a file is applied).</summary>
    public static ProjectSettings Current { get; private set; } = new();

    static ProjectSettings() => EngineRuntime.Resetting += () => Current = new ProjectSettings();

    /// <summary>Reads the settings file; a missing or bad file gives the defaults with a log line.</summary>
    public static ProjectSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!Storage.TryReadAllText(path, out var text))
        {
            Log.Error($"[ProjectSettings] {FileName} not found in {folder}; using the default layers.");
            return new ProjectSettings();
        }
        if (!JsonDialect.TryDeserialize<ProjectSettings>(text, out var settings, out var error) || settings is null)
        {
            Log.Error($"[ProjectSettings] {FileName} is not readable ({error}); using the default layers.");
            return new ProjectSettings();
        }
        foreach (var p in settings.Validate()) Log.Error($"[ProjectSettings] {p}; ignored.");
        return settings;
    }

    /// <summary>Loads from the read-only data folder and applies.</summary>
    public static ProjectSettings LoadAndApply() => Load(Storage.ReadOnlyFolder).Apply();

    /// <summary>Names the layers (invalid entries are skipped), orders the sorting layers, sets the collision matrix and records these settings as current.</summary>
    public ProjectSettings Apply()
    {
        layers ??= new();
        ignoreCollisions ??= new();
        sortingLayers ??= new();
        foreach (var l in layers)
            if (l is not null && l.index is >= 0 and < Layers.MaxLayers && !string.IsNullOrEmpty(l.name))
                Layers.SetName(l.index, l.name);
        SortingLayers.Set(SortingLayerOrder());
        // The whole matrix is written, so settings applied again replace the earlier ones.
        var ignored = IgnoredLayerPairs();
        for (int a = 0; a < Layers.MaxLayers; a++)
            for (int b = a; b < Layers.MaxLayers; b++)
                Physics2D.IgnoreLayerCollision(a, b, ignored.Contains((a, b)) || ignored.Contains((b, a)));
        Current = this;
        return this;
    }

    /// <summary>The sorting layers in order, "Default" first unless listed.</summary>
    public List<string> SortingLayerOrder()
    {
        var order = new List<string>();
        if (sortingLayers is null || !sortingLayers.Contains("Default")) order.Add("Default");
        foreach (var s in sortingLayers ?? new())
            if (!string.IsNullOrEmpty(s) && !order.Contains(s)) order.Add(s);
        return order;
    }

    /// <summary>Layer indices of each ignored pair whose names both resolve once the layer names are applied.</summary>
    public List<(int A, int B)> IgnoredLayerPairs()
    {
        var list = new List<(int, int)>();
        foreach (var p in ignoreCollisions ?? new())
        {
            int a = LayerIndex(p?.a), b = LayerIndex(p?.b);
            if (a >= 0 && b >= 0) list.Add((a, b));
        }
        return list;
    }

    int LayerIndex(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        foreach (var l in layers ?? new())
            if (l is not null && l.name == name && l.index is >= 0 and < Layers.MaxLayers) return l.index;
        return Layers.NameToLayer(name);
    }

    /// <summary>Everything wrong with the file: indices out of range, names repeated, pairs naming no layer.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        var indices = new HashSet<int>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var l in layers ?? new())
        {
            if (l is null) { problems.Add("a layer entry is empty"); continue; }
            if (l.index is < 0 or >= Layers.MaxLayers) problems.Add($"layer '{l.name}' has index {l.index}, outside 0-{Layers.MaxLayers - 1}");
            else if (!indices.Add(l.index)) problems.Add($"layer index {l.index} is named twice");
            if (string.IsNullOrEmpty(l.name)) problems.Add($"layer {l.index} has no name");
            else if (!names.Add(l.name)) problems.Add($"layer name '{l.name}' is used twice");
        }
        foreach (var p in ignoreCollisions ?? new())
        {
            if (p is null) { problems.Add("an ignoreCollisions entry is empty"); continue; }
            foreach (var n in new[] { p.a, p.b })
                if (LayerIndex(n) < 0) problems.Add($"ignoreCollisions names unknown layer '{n}'");
        }
        var sorting = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sortingLayers ?? new())
            if (string.IsNullOrEmpty(s) || !sorting.Add(s)) problems.Add($"sorting layer '{s}' is empty or repeated");
        return problems;
    }
}
