/*
 * Holds what a renderer draws with: a shader name, a blend mode and a small table of values keyed
 * by property id. Shaders turns names into ids, and PropertyTable stores the values in a short
 * array searched by id, which serves both a Material's own values and a MaterialPropertyBlock's
 * overrides. A material read from JSON goes through two steps: FromJson fills in the numbers and
 * colours but merely notes texture names, then ResolveTextures looks those names up and sets the
 * textures. Until the second step runs, the texture slots named in the JSON stay unset.
 */
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>Interned shader property names and the built-in shader names.</summary>
public static class Shaders
{
    public const string Sprite = "sprite";
    public const string Palette = "palette";
    public const string SdfText = "sdf-text";

    /// <summary>
    /// This pair must stay above the id fields below: static initializers run in textual order, and
    /// those fields call PropertyToID, which needs both collections to exist.
    /// </summary>
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> names = new();

    /// <summary>A stable id for a property name; the same name always answers the same id in a process.</summary>
    public static int PropertyToID(string name)
    {
        // Null shares the id of the empty name.
        name ??= "";
        lock (ids)
        {
            if (ids.TryGetValue(name, out int id)) return id;
            // The id is the index the name is about to take in the list, which is what lets
            // PropertyName look it up directly.
            id = names.Count;
            names.Add(name);
            ids.Add(name, id);
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        // Takes the same lock as PropertyToID, since the list may be growing on another thread. An
        // id that was not handed out gives an empty string.
        lock (ids) return id >= 0 && id < names.Count ? names[id] : "";
    }

    // Ids of the properties the built-in shaders read.
    public static readonly int MainTexId = PropertyToID("_MainTex");
    public static readonly int ColorId = PropertyToID("_Color");
    public static readonly int HighlightColorId = PropertyToID("highlightColor");
    public static readonly int HighlightMultId = PropertyToID("highlightMult");
    /// <summary>
    /// The spelling is the key, and matching is case-sensitive: material JSON and callers must use
    /// these exact letters to reach the slot.
    /// </summary>
    public static readonly int PaletteTexId = PropertyToID("_PalleteTex");
    public static readonly int PaletteRowId = PropertyToID("_PalleteRow");
    public static readonly int IndexTexId = PropertyToID("_AlphaTex");
}

public enum BlendMode { Premultiplied, Additive }

internal enum PropertyKind : byte { Float, Color, Texture }

/// <summary>
/// One slot of a table. Kind tells which of the value fields counts; the others may hold leftovers
/// from an earlier write of another kind.
/// </summary>
internal struct PropertyValue
{
    public int Id;
    public PropertyKind Kind;
    public float Float;
    public Color Color;
    public Texture? Texture;
}

/// <summary>Named values by property id: the storage shared by materials and property blocks.</summary>
public abstract class PropertyTable
{
    /// <summary>
    /// Starts with room because growth doubles the length, and doubling zero would stay zero.
    /// Entries from count onwards are unused.
    /// </summary>
    internal PropertyValue[] values = new PropertyValue[4];
    internal int count;

    /// <summary>Bumped on every write, so a renderer can tell its values changed.</summary>
    public int Version { get; private set; }

    public bool isEmpty => count == 0;

    int IndexOf(int id)
    {
        // Stops at count rather than at the array's end: unused slots have Id 0, which is also the
        // real id of MainTexId. A linear scan suits the handful of values a table holds.
        for (int i = 0; i < count; i++)
            if (values[i].Id == id) return i;
        return -1;
    }

    /// <summary>
    /// Finds or appends the slot for an id and marks it with the kind about to be written. The
    /// returned reference points into the current array, so write through it at once; a later
    /// append may move the values to a larger array.
    /// </summary>
    ref PropertyValue Slot(int id, PropertyKind kind)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            if (count == values.Length) Array.Resize(ref values, count * 2);
            i = count++;
            values[i] = new PropertyValue { Id = id };
        }
        // Writing another kind under the same id converts the slot: after SetFloat and then
        // SetColor, GetFloat gives 0 and GetColor gives the colour.
        values[i].Kind = kind;
        Version++;
        return ref values[i];
    }

    public void SetFloat(int id, float v) => Slot(id, PropertyKind.Float).Float = v;
    public void SetFloat(string name, float v) => SetFloat(Shaders.PropertyToID(name), v);
    /// <summary>
    /// Stored as a float, so whole numbers are exact up to 16777216; 16777217 reads back as
    /// 16777216.
    /// </summary>
    public void SetInt(int id, int v) => SetFloat(id, v);
    public void SetInt(string name, int v) => SetFloat(name, v);
    public void SetColor(int id, Color c) => Slot(id, PropertyKind.Color).Color = c;
    public void SetColor(string name, Color c) => SetColor(Shaders.PropertyToID(name), c);
    /// <summary>A four-float value, kept as a colour (x, y, z, w in r, g, b, a).</summary>
    public void SetVector(int id, System.Numerics.Vector4 v) => SetColor(id, new Color(v.X, v.Y, v.Z, v.W));
    public void SetVector(string name, System.Numerics.Vector4 v) => SetVector(Shaders.PropertyToID(name), v);
    public System.Numerics.Vector4 GetVector(int id)
    {
        var c = GetColor(id);
        return new System.Numerics.Vector4(c.r, c.g, c.b, c.a);
    }

    /// <summary>
    /// A null texture still occupies a slot: HasProperty is then true although GetTexture gives
    /// null.
    /// </summary>
    public void SetTexture(int id, Texture? t) => Slot(id, PropertyKind.Texture).Texture = t;
    public void SetTexture(string name, Texture? t) => SetTexture(Shaders.PropertyToID(name), t);

    /// <summary>
    /// True for a value of whatever kind, so a getter of another kind can still give its default.
    /// </summary>
    public bool HasProperty(int id) => IndexOf(id) >= 0;
    public bool HasProperty(string name) => HasProperty(Shaders.PropertyToID(name));

    public float GetFloat(int id)
    {
        // A missing id and a value of another kind both give 0; use TryGet to tell them apart.
        int i = IndexOf(id);
        return i >= 0 && values[i].Kind == PropertyKind.Float ? values[i].Float : 0f;
    }

    public float GetFloat(string name) => GetFloat(Shaders.PropertyToID(name));
    /// <summary>
    /// The cast drops the fraction: 2.9 reads as 2.
    /// </summary>
    public int GetInt(int id) => (int)GetFloat(id);

    public Color GetColor(int id)
    {
        int i = IndexOf(id);
        return i >= 0 && values[i].Kind == PropertyKind.Color ? values[i].Color : Color.clear;
    }

    public Color GetColor(string name) => GetColor(Shaders.PropertyToID(name));

    public Texture? GetTexture(int id)
    {
        int i = IndexOf(id);
        return i >= 0 && values[i].Kind == PropertyKind.Texture ? values[i].Texture : null;
    }

    public Texture? GetTexture(string name) => GetTexture(Shaders.PropertyToID(name));

    internal bool TryGet(int id, out PropertyValue value)
    {
        int i = IndexOf(id);
        value = i >= 0 ? values[i] : default;
        return i >= 0;
    }

    /// <summary>
    /// Makes this table equal to the other, dropping values it alone had. Textures are shared by
    /// reference, and Version moves on from this table's own number rather than taking the other's.
    /// </summary>
    internal void CopyValuesFrom(PropertyTable other)
    {
        if (values.Length < other.count) values = new PropertyValue[other.values.Length];
        Array.Copy(other.values, values, other.count);
        // Clears the leftover tail so it doesn't hold on to textures: going from five values to
        // two clears slots 2 to 4. After a reallocation the old count is below the new one, so
        // this is skipped.
        if (count > other.count) Array.Clear(values, other.count, count - other.count);
        count = other.count;
        Version++;
    }

    internal void ClearValues()
    {
        // Clearing an empty table changes nothing, so Version stays put and no refresh is
        // prompted.
        if (count == 0) return;
        Array.Clear(values, 0, count);
        count = 0;
        Version++;
    }
}

/// <summary>
/// Per-renderer values laid over the renderer's material. Read a renderer's block, change what you own,
/// write it back: values others set survive.
/// </summary>
public sealed class MaterialPropertyBlock : PropertyTable
{
    public void Clear() => ClearValues();

    public void CopyFrom(MaterialPropertyBlock other) => CopyValuesFrom(other);
}

/// <summary>A shader by name and its values. Shared by every renderer that names it.</summary>
public sealed class Material : EngineAsset
{
    public string shaderName;
    public BlendMode blendMode;
    /// <summary>
    /// Separate from the "_Color" property: SetColor writes to the table and leaves this field
    /// alone. Writing this field, shaderName or blendMode does not bump Properties.Version.
    /// </summary>
    public Color color = Color.white;

    /// <summary>Texture values named in the material's JSON, waiting for the asset loader to resolve them.</summary>
    public readonly Dictionary<string, string> textureReferences = new(StringComparer.Ordinal);

    public Material(string shaderName, string name = "") : base(name)
    {
        this.shaderName = string.IsNullOrEmpty(shaderName) ? Shaders.Sprite : shaderName;
    }

    /// <summary>
    /// Copies the values into a table of its own, so later writes to either material don't show in
    /// the other; the textures themselves are shared. Pending texture names come along, so the copy
    /// can be resolved by itself.
    /// </summary>
    public Material(Material source) : base(source.Name)
    {
        shaderName = source.shaderName;
        blendMode = source.blendMode;
        color = source.color;
        Properties.CopyValuesFrom(source.Properties);
        foreach (var kv in source.textureReferences) textureReferences[kv.Key] = kv.Value;
    }

    internal sealed class Table : PropertyTable { }

    internal Table Properties { get; } = new();

    static Material? defaultSprite;

    /// <summary>The plain sprite material renderers fall back to.</summary>
    public static Material DefaultSprite => defaultSprite is { IsAlive: true } m ? m : defaultSprite = new Material(Shaders.Sprite, "Sprites-Default");

    public void SetFloat(string name, float v) => Properties.SetFloat(name, v);
    public void SetFloat(int id, float v) => Properties.SetFloat(id, v);
    public void SetColor(string name, Color c) => Properties.SetColor(name, c);
    public void SetColor(int id, Color c) => Properties.SetColor(id, c);
    public void SetTexture(string name, Texture? t) => Properties.SetTexture(name, t);
    public void SetTexture(int id, Texture? t) => Properties.SetTexture(id, t);
    public float GetFloat(string name) => Properties.GetFloat(name);
    public float GetFloat(int id) => Properties.GetFloat(id);
    public Color GetColor(string name) => Properties.GetColor(name);
    public Color GetColor(int id) => Properties.GetColor(id);
    public Texture? GetTexture(string name) => Properties.GetTexture(name);
    public Texture? GetTexture(int id) => Properties.GetTexture(id);
    public bool HasProperty(string name) => Properties.HasProperty(name);

    public Texture? mainTexture
    {
        get => Properties.GetTexture(Shaders.MainTexId);
        set => Properties.SetTexture(Shaders.MainTexId, value);
    }

    /// <summary>
    /// Reads {"shader":"palette","blend":"additive","color":{..},"floats":{"_PalleteRow":2},
    /// "colors":{"highlightColor":{"r":1,"g":1,"b":1,"a":1}},"textures":{"_PalleteTex":"palette"}}.
    /// Bad JSON logs and gives a plain sprite material.
    /// </summary>
    public static Material FromJson(string name, string json)
    {
        var m = new Material(Shaders.Sprite, name);
        try
        {
            // Null becomes empty text, which fails to parse and takes the error path below. The
            // strings are copied out before the document is disposed.
            using var doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            // Checked first because TryGetProperty throws on a root that is not an object; this
            // gives the log a clearer message. Below, a field of the wrong kind is skipped and
            // keeps its default.
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            if (root.TryGetProperty("shader", out var shader) && shader.ValueKind == JsonValueKind.String && shader.GetString() is { Length: > 0 } s)
                m.shaderName = s;
            if (root.TryGetProperty("blend", out var blend) && blend.ValueKind == JsonValueKind.String)
                m.blendMode = string.Equals(blend.GetString(), "additive", StringComparison.OrdinalIgnoreCase) ? BlendMode.Additive : BlendMode.Premultiplied;
            if (root.TryGetProperty("color", out var color) && TryReadColor(color, out var c)) m.color = c;
            if (root.TryGetProperty("floats", out var floats) && floats.ValueKind == JsonValueKind.Object)
                foreach (var p in floats.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number) m.SetFloat(p.Name, p.Value.GetSingle());
            // Read after the floats, so a name in both sections ends up as a colour.
            if (root.TryGetProperty("colors", out var colors) && colors.ValueKind == JsonValueKind.Object)
                foreach (var p in colors.EnumerateObject())
                    if (TryReadColor(p.Value, out var pc)) m.SetColor(p.Name, pc);
            if (root.TryGetProperty("textures", out var textures) && textures.ValueKind == JsonValueKind.Object)
                foreach (var p in textures.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) m.textureReferences[p.Name] = p.Value.GetString()!;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"[Material] Could not read material '{name}': {e.Message}. A plain sprite material stands in.");
            // A fresh material, so values read before the failure don't linger in a half-filled
            // one.
            return new Material(Shaders.Sprite, name);
        }
        return m;
    }

    /// <summary>Sets each texture named in the JSON from a lookup (the material's bundle); a name it cannot find is logged and left unset.</summary>
    public Material ResolveTextures(Func<string, Texture?> find)
    {
        // The names stay in the dictionary after being resolved, so a second call looks them up
        // again. A failed lookup leaves the slot as it was.
        foreach (var (slot, asset) in textureReferences)
        {
            if (find(asset) is { } t) SetTexture(slot, t);
            else Log.Error($"[Material] '{Name}': no texture named '{asset}' for {slot}; it draws without it.");
        }
        // Returned so that the call can follow FromJson directly.
        return this;
    }

    /// <summary>
    /// Accepts a hex string or an object of channels. Missing or non-numeric channels count as 1,
    /// so {"r":0.5} gives (0.5, 1, 1, 1). On false the callers ignore c and keep what they had.
    /// </summary>
    static bool TryReadColor(JsonElement e, out Color c)
    {
        c = Color.white;
        if (e.ValueKind == JsonValueKind.String) return Color.TryParseHex(e.GetString(), out c);
        if (e.ValueKind != JsonValueKind.Object) return false;
        float Read(string key, float fallback) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;
        c = new Color(Read("r", 1), Read("g", 1), Read("b", 1), Read("a", 1));
        return true;
    }

    /// <summary>
    /// Just forgets the cached material, so the next DefaultSprite makes a new one; renderers
    /// already holding the old one keep it.
    /// </summary>
    internal static void ResetStatics() => defaultSprite = null;
}
