/*
 * Turns material JSON into a MaterialData, or into null when anything in it is wrong. Parse walks
 * the root's keys once, sending colours through ReadColor and the three keyed groups through
 * Entries. Problems go to the caller's report action and are counted, and the count alone decides
 * at the end whether the filled object is handed out. The texture names are stored as text and are
 * not looked up here.
 */
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// A ".mat" entry: {"shader", "blend" ("premultiplied" or "additive"), "color", "floats", "colors", "textures"},
/// for sprites and for font faces. Colours are {"r","g","b","a"} or six- or eight-digit hex text; textures are
/// asset names.
/// </summary>
public sealed class MaterialData
{
    /// <summary>
    /// The initial values of these fields are what a key left out of the JSON yields, so "{}"
    /// parses to a white, premultiplied "sprite" material.
    /// </summary>
    public string shader = "sprite";
    public string blend = "premultiplied";
    public Dictionary<string, float> floats = new();
    public Dictionary<string, Color> colors = new();
    public Dictionary<string, string> textures = new();
    public Color color = Color.white;

    /// <summary>
    /// A bad value does not stop the walk, so one call can report several problems before it
    /// returns null. A key given twice overwrites the earlier value, while a repeated group such as
    /// "floats" merges into the same dictionary.
    /// </summary>
    public static MaterialData? Parse(string json, string where, Action<string> report)
    {
        var mat = new MaterialData();
        int problems = 0;
        void Problem(string m) { problems++; report($"{where}: {m}"); }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { Problem("a material must be a JSON object"); return null; }
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "shader":
                        if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } sh) mat.shader = sh;
                        else Problem("\"shader\" must name a shader");
                        break;
                    case "blend":
                        // GetString gives null for a JSON null, which is reported as a bad blend,
                        // but throws InvalidOperationException for a number or an object. The
                        // catch below turns that into a problem, and the remaining keys are then
                        // not read. Texture names behave the same way.
                        if (v.GetString() is "premultiplied" or "additive") mat.blend = v.GetString()!;
                        else Problem("\"blend\" must be \"premultiplied\" or \"additive\"");
                        break;
                    case "color":
                        if (ReadColor(v, out var c)) mat.color = c;
                        else Problem("\"color\" is not a colour");
                        break;
                    case "floats":
                        foreach (var f in Entries(v, Problem, p.Name))
                            if (f.Value.ValueKind == JsonValueKind.Number) mat.floats[f.Name] = f.Value.GetSingle();
                            else Problem($"float '{f.Name}' is not a number");
                        break;
                    case "colors":
                        foreach (var f in Entries(v, Problem, p.Name))
                            if (ReadColor(f.Value, out var fc)) mat.colors[f.Name] = fc;
                            else Problem($"colour '{f.Name}' is not a colour");
                        break;
                    case "textures":
                        foreach (var f in Entries(v, Problem, p.Name))
                            if (f.Value.GetString() is { Length: > 0 } t) mat.textures[f.Name] = t;
                            else Problem($"texture '{f.Name}' must name an asset");
                        break;
                    default:
                        Problem($"unknown key \"{p.Name}\"");
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Problem($"not a material ({e.Message})");
        }
        // Even a single unknown key makes the result null, so a caller never receives a half-read
        // material.
        return problems == 0 ? mat : null;
    }

    /// <summary>
    /// Reports a value that is not an object and answers an empty list, so the caller's loop simply
    /// does nothing and the walk goes on to the next key.
    /// </summary>
    static IEnumerable<JsonProperty> Entries(JsonElement v, Action<string> problem, string key)
    {
        if (v.ValueKind == JsonValueKind.Object) return v.EnumerateObject().ToList();
        problem($"\"{key}\" must be an object");
        return [];
    }

    /// <summary>
    /// Text is parsed as hex and an object is deserialized as a Color; other kinds answer false.
    /// The caller must use the colour only on true.
    /// </summary>
    static bool ReadColor(JsonElement e, out Color c)
    {
        c = Color.white;
        if (e.ValueKind == JsonValueKind.String) return Color.TryParseHex(e.GetString(), out c);
        if (e.ValueKind != JsonValueKind.Object) return false;
        try
        {
            c = JsonDialect.Deserialize<Color>(e.GetRawText());
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
