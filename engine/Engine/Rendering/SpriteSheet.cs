/*
 * Cuts one texture into named sprites as described by a JSON sheet. Parse is the way to get a
 * sheet, since the constructor is private: it reads the JSON into the plain file classes, checks
 * each entry and turns the good ones into sprites sharing the texture. Each accepted sprite goes
 * into both a dictionary for lookup and a list that keeps file order, so the two hold the same
 * set.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Named sprites cut from one texture. The sheet JSON is
/// {"pixelsPerUnit":100,"sprites":[{"name":"ball","x":0,"y":0,"width":64,"height":64,"pivot":{"x":32,"y":32},
/// "pixelsPerUnit":0,"border":{"x":l,"y":b,"z":r,"w":t}}]}, in texture pixels with y up from the bottom-left;
/// a missing pivot centres it and a zero pixels-per-unit takes the sheet's.
/// </summary>
public sealed class SpriteSheet
{
    public sealed class SheetFile
    {
        public float pixelsPerUnit = 100f;
        public SheetEntry[]? sprites;
    }

    public sealed class SheetEntry
    {
        public string? name;
        public float x, y, width, height;
        public Vector2? pivot;
        public float pixelsPerUnit;
        public Vector4 border;
    }

    readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    readonly List<Sprite> ordered = new();

    public Texture texture { get; }
    public IReadOnlyList<Sprite> Sprites => ordered;

    SpriteSheet(Texture texture) => this.texture = texture;

    /// <summary>Parses a sheet. Bad JSON or bad entries are logged and skipped; the sheet is never null.</summary>
    public static SpriteSheet Parse(Texture texture, string sheetJson)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var sheet = new SpriteSheet(texture);
        if (!JsonDialect.TryDeserialize<SheetFile>(sheetJson, out var file, out var error) || file is null)
        {
            Log.Error($"[SpriteSheet] Could not read the sheet of '{texture.Name}': {error ?? "empty"}.");
            return sheet;
        }
        if (file.sprites is null) return sheet;
        foreach (var e in file.sprites)
        {
            if (e is null || string.IsNullOrEmpty(e.name))
            {
                Log.Error($"[SpriteSheet] '{texture.Name}': a sprite without a name was skipped.");
                continue;
            }
            // Touching the far edge is allowed: in a texture 128 wide, x 64 with width 64 ends at
            // 128 and passes, while x 65 is skipped.
            bool inside = e.width > 0 && e.height > 0 && e.x >= 0 && e.y >= 0 && e.x + e.width <= texture.width && e.y + e.height <= texture.height;
            if (!inside)
            {
                Log.Error($"[SpriteSheet] '{texture.Name}': sprite '{e.name}' lies outside the {texture.width}x{texture.height} texture and was skipped.");
                continue;
            }
            // Checked after the bounds, so a skipped entry does not claim its name and a later
            // valid one can still use it. Names differing only in case are distinct.
            if (sheet.byName.ContainsKey(e.name))
            {
                Log.Error($"[SpriteSheet] '{texture.Name}': sprite '{e.name}' is named twice; the first is kept.");
                continue;
            }
            // The first positive value wins: entry 0 with sheet 50 gives 50, and 100 is used when
            // neither is positive.
            float ppu = e.pixelsPerUnit > 0 ? e.pixelsPerUnit : file.pixelsPerUnit > 0 ? file.pixelsPerUnit : 100f;
            // The pivot counts from the sprite's own corner, not the texture's: a 64x32 entry
            // without one gets (32, 16).
            var pivot = e.pivot ?? new Vector2(e.width * 0.5f, e.height * 0.5f);
            var sprite = new Sprite(e.name, texture, new Rect(e.x, e.y, e.width, e.height), pivot, ppu, e.border);
            sheet.byName.Add(e.name, sprite);
            sheet.ordered.Add(sprite);
        }
        return sheet;
    }

    public Sprite? Get(string name) => name is not null && byName.TryGetValue(name, out var s) ? s : null;

    public bool TryGet(string name, out Sprite sprite)
    {
        // The out value is null when this returns false, despite its non-null type.
        sprite = Get(name)!;
        return sprite is not null;
    }
}
