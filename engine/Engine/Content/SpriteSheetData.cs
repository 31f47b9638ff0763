using System.Numerics;

namespace Engine.Content;

/// <summary>
/// The ".sheet.json" beside a sheet's ".png": its named sprites. Rectangles are in texture pixels from the
/// image's bottom-left, y up; pivots are in pixels from the sprite's bottom-left; borders (for sliced
/// drawing) are left, bottom, right, top in pixels.
/// </summary>
public sealed class SpriteSheetData
{
    public int width;
    public int height;
    public List<SpriteRect> sprites = new();

    public sealed class SpriteRect
    {
        public string name = "";
        public int x, y, width, height;
        public Vector2 pivot;
        public float pixelsPerUnit = 100;
        public Vector4 border;
    }

    public SpriteRect? Find(string name)
    {
        foreach (var s in sprites ?? [])
            if (s?.name == name) return s;
        return null;
    }

    public static SpriteSheetData? Parse(string json, string where, Action<string> report)
    {
        if (!JsonDialect.TryDeserialize<SpriteSheetData>(json, out var sheet, out var error) || sheet is null)
        {
            report($"{where}: not a sprite sheet ({error})");
            return null;
        }
        var problems = sheet.Validate();
        foreach (var p in problems) report($"{where}: {p}");
        return problems.Count == 0 ? sheet : null;
    }

    /// <summary>What is wrong with the sheet: names missing or repeated, rectangles outside the image.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (width <= 0 || height <= 0) problems.Add($"image size {width}x{height} is not positive");
        foreach (var s in sprites ?? new())
        {
            if (s is null) { problems.Add("a sprite entry is empty"); continue; }
            if (string.IsNullOrEmpty(s.name)) problems.Add("a sprite has no name");
            else if (!seen.Add(s.name)) problems.Add($"sprite '{s.name}' appears twice");
            if (s.width <= 0 || s.height <= 0 || s.x < 0 || s.y < 0 || (long)s.x + s.width > width || (long)s.y + s.height > height)
                problems.Add($"sprite '{s.name}' rectangle {s.x},{s.y} {s.width}x{s.height} is outside the {width}x{height} image");
            if (s.pixelsPerUnit <= 0) problems.Add($"sprite '{s.name}' needs positive pixelsPerUnit");
        }
        return problems;
    }
}
