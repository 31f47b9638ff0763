using System.Numerics;
using Engine;

namespace ContentBuilder.Art;

/// <summary>
/// The table's art: a deep night-blue play field, neon rails and lanes drawn in white so the table's colour bands
/// tint them, bumpers, flipper bats and the grinder's gears and glow. One pixel is one world unit unless noted.
/// Strips are uniform along their length, so a sliced renderer stretches them to any size without loss.
/// </summary>
public static class TableArt
{
    public const string SheetName = "Table_sheet";

    static readonly Color Night = new(0.055f, 0.066f, 0.15f, 1f);
    static readonly Color NightDeep = new(0.027f, 0.031f, 0.086f, 1f);
    static readonly Color NightLine = new(0.22f, 0.27f, 0.55f, 0.22f);
    static readonly Color Neon = new(1f, 1f, 1f, 1f);

    public static GameArt.Sheet Sheet() => new("atlas", SheetName,
    [
        // The field is drawn at half resolution: 300 × 600 pixels cover 600 × 1200 units.
        SpriteSource.Centred("table_bg", Field(300, 600), pixelsPerUnit: 0.5f),
        World("rail_v", Rail(48, 8)),
        World("lane_h", Lane(8, 40)),
        World("lane_cap", Dot(40)),
        World("band_h", Band(8, 64)),
        World("bumper", Bumper(120)),
        World("bumper_ring", BumperRing(120)),
        World("post", Post(48)),
        World("chevron", Chevron(72, 48)),
        World("boost", Boost(96, 240)),
        // Bats turn about the round end's centre.
        new SpriteSource("flipper_bat", Bat(190, 56, wood: false), new Vector2(28, 28), 1f),
        new SpriteSource("flipper_shadow", BatShadow(190, 56), new Vector2(28, 28), 1f),
        new SpriteSource("baseball_bat", Bat(190, 56, wood: true), new Vector2(28, 28), 1f),
        new SpriteSource("baseball_bat_shadow", BatShadow(190, 56), new Vector2(28, 28), 1f),
        World("gear", Gear(200, 14, 0.78f)),
        World("gear_core", Gear(200, 14, 0.62f, hub: true)),
        World("gear_glow", Dot(200)),
        // The countdown glow: bright along its top edge, fading downwards; its pivot is that top edge.
        new SpriteSource("grinder_glow", RisingGlow(16, 256), new Vector2(8, 256), 1f),
        World("grinder_drain", VerticalFade(16, 128)),
        World("ice", Ice(220, 140)),
    ]);

    static SpriteSource World(string name, RgbaImage img) => SpriteSource.Centred(name, img, pixelsPerUnit: 1f);

    /// <summary>
    /// The play field: night blue, a faint diamond grid and a darker edge towards the rails. Nothing varies along y
    /// except the grid, whose period divides the height, so stacked chunks join without a seam.
    /// </summary>
    public static RgbaImage Field(int w, int h)
    {
        var img = new RgbaImage(w, h);
        var all = Shape.RoundedRect(Vector2.Zero, new Vector2(w, h), 0);
        Draw.Fill(img, all, Paints.Linear(new Vector2(w * 0.5f, 0), new Vector2(0, 0), Night, Paints.Mix(Night, NightDeep, 0.6f)));
        Draw.Fill(img, Shape.RoundedRect(new Vector2(w * 0.5f, 0), new Vector2(w, h), 0), Paints.Linear(new Vector2(w * 0.5f, 0), new Vector2(w, 0), Night, Paints.Mix(Night, NightDeep, 0.6f)));
        // Diamond grid: thin lines in both diagonals every 30 pixels, repeating exactly every 60 so chunks tile.
        for (int k = -h; k < w + h; k += 30)
        {
            Draw.Fill(img, Shape.Capsule(new Vector2(k, 0), new Vector2(k + h, h), 0.6f), NightLine);
            Draw.Fill(img, Shape.Capsule(new Vector2(k, h), new Vector2(k + h, 0), 0.6f), NightLine);
        }
        // Edge shade: the field sinks towards the rails.
        Draw.Fill(img, Shape.RoundedRect(Vector2.Zero, new Vector2(w * 0.18f, h), 0), Paints.Linear(new Vector2(0, 0), new Vector2(w * 0.18f, 0), NightDeep.WithAlpha(0.8f), NightDeep.WithAlpha(0f)));
        Draw.Fill(img, Shape.RoundedRect(new Vector2(w * 0.82f, 0), new Vector2(w, h), 0), Paints.Linear(new Vector2(w, 0), new Vector2(w * 0.82f, 0), NightDeep.WithAlpha(0.8f), NightDeep.WithAlpha(0f)));
        return img;
    }

    /// <summary>A vertical rail: dark body, a bright neon inner line and a soft glow, uniform in y.</summary>
    public static RgbaImage Rail(int w, int h)
    {
        var img = new RgbaImage(w, h);
        float c = w / 2f;
        Draw.Fill(img, Shape.RoundedRect(new Vector2(c - w * 0.3f, -2), new Vector2(c + w * 0.3f, h + 2), 0), Neon.WithAlpha(0.16f));
        Draw.Glow(img, Shape.RoundedRect(new Vector2(c - 3, -4), new Vector2(c + 3, h + 4), 0), 9f, Neon.WithAlpha(0.55f));
        Draw.Fill(img, Shape.RoundedRect(new Vector2(c - 3, -4), new Vector2(c + 3, h + 4), 0), Neon);
        return img;
    }

    /// <summary>A horizontal lane guide: a white core with a glow, uniform in x.</summary>
    public static RgbaImage Lane(int w, int h)
    {
        var img = new RgbaImage(w, h);
        float c = h / 2f;
        var core = Shape.RoundedRect(new Vector2(-4, c - 4), new Vector2(w + 4, c + 4), 0);
        Draw.Glow(img, core, 8f, Neon.WithAlpha(0.6f));
        Draw.Fill(img, core, Neon);
        return img;
    }

    /// <summary>A soft band of light across the field, uniform in x.</summary>
    public static RgbaImage Band(int w, int h)
    {
        var img = new RgbaImage(w, h);
        float c = h / 2f;
        Draw.Glow(img, Shape.RoundedRect(new Vector2(-4, c - 2), new Vector2(w + 4, c + 2), 0), h * 0.22f, Neon.WithAlpha(0.35f));
        Draw.Fill(img, Shape.RoundedRect(new Vector2(-4, c - 1), new Vector2(w + 4, c + 1), 0), Neon.WithAlpha(0.6f));
        return img;
    }

    /// <summary>A round glowing end for lanes and posts.</summary>
    public static RgbaImage Dot(int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        Draw.Glow(img, Shape.Circle(c, size * 0.12f), size * 0.16f, Neon.WithAlpha(0.6f));
        Draw.Fill(img, Shape.Circle(c, size * 0.12f), Neon);
        return img;
    }

    /// <summary>A pop bumper seen from above: dark cap, white rim, inner star; tinted by its renderer.</summary>
    public static RgbaImage Bumper(int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        float r = size * 0.36f;
        Draw.Glow(img, Shape.Circle(c, r), size * 0.1f, Neon.WithAlpha(0.55f));
        Draw.Fill(img, Shape.Circle(c, r), Paints.Radial(c - new Vector2(r * 0.3f), r * 1.4f, new Color(0.35f, 0.38f, 0.55f, 1), new Color(0.09f, 0.1f, 0.2f, 1)));
        Draw.Outline(img, Shape.Circle(c, r), 6f, Neon);
        Draw.Outline(img, Shape.Circle(c, r * 0.62f), 3f, Neon.WithAlpha(0.7f));
        Draw.Fill(img, Shape.Star(c, r * 0.42f, r * 0.2f, 5, 1.5f), Neon);
        Draw.Soft(img, Shape.Ellipse(c - new Vector2(r * 0.35f, r * 0.45f), new Vector2(r * 0.32f, r * 0.18f)), r * 0.2f, Neon.WithAlpha(0.35f));
        return img;
    }

    /// <summary>The bumper's outer halo, drawn under it in the chunk's accent colour.</summary>
    public static RgbaImage BumperRing(int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        Draw.Glow(img, Shape.Ring(c, size * 0.4f, 3f), size * 0.06f, Neon.WithAlpha(0.8f));
        Draw.Fill(img, Shape.Ring(c, size * 0.4f, 3f), Neon);
        return img;
    }

    /// <summary>A small rubber post.</summary>
    public static RgbaImage Post(int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        float r = size * 0.3f;
        Draw.Glow(img, Shape.Circle(c, r), size * 0.12f, Neon.WithAlpha(0.5f));
        Draw.Fill(img, Shape.Circle(c, r), new Color(0.14f, 0.16f, 0.3f, 1));
        Draw.Outline(img, Shape.Circle(c, r), 4f, Neon);
        return img;
    }

    /// <summary>An upward chevron, the lane's direction mark.</summary>
    public static RgbaImage Chevron(int w, int h)
    {
        var img = new RgbaImage(w, h);
        var shape = Shape.Polygon(new Vector2(4, h - 6), new Vector2(w / 2f, 8), new Vector2(w - 4, h - 6), new Vector2(w - 18, h - 6), new Vector2(w / 2f, 24), new Vector2(18, h - 6));
        Draw.Glow(img, shape, 5f, Neon.WithAlpha(0.5f));
        Draw.Fill(img, shape, Neon);
        return img;
    }

    /// <summary>A booster lane: a glowing capsule with stacked chevrons.</summary>
    public static RgbaImage Boost(int w, int h)
    {
        var img = new RgbaImage(w, h);
        var lane = Shape.RoundedRect(new Vector2(8, 8), new Vector2(w - 8, h - 8), w * 0.4f);
        Draw.Fill(img, lane, Neon.WithAlpha(0.12f));
        Draw.Outline(img, lane, 4f, Neon.WithAlpha(0.85f));
        for (int i = 0; i < 4; i++)
        {
            float y = h - 40 - i * 50;
            var chev = Shape.Polygon(new Vector2(20, y + 14), new Vector2(w / 2f, y - 16), new Vector2(w - 20, y + 14), new Vector2(w - 32, y + 18), new Vector2(w / 2f, y - 2), new Vector2(32, y + 18));
            Draw.Fill(img, chev, Neon.WithAlpha(0.45f + 0.15f * i));
        }
        return img;
    }

    /// <summary>A flipper bat from its hinge to its tip: neon rim, glossy body, steel hinge cap (or a wooden bat).</summary>
    public static RgbaImage Bat(int width, int height, bool wood)
    {
        var img = new RgbaImage(width, height);
        float r = height * 0.42f;
        var hinge = new Vector2(height / 2f, height / 2f);
        var tip = new Vector2(width - r * 0.5f - 4, height / 2f);
        var body = Shape.TaperedCapsule(hinge, r, tip, r * 0.45f);
        var top = wood ? new Color(0.93f, 0.72f, 0.45f, 1) : Palette.Berry.Lighten(0.25f);
        var bottom = wood ? new Color(0.62f, 0.38f, 0.18f, 1) : Palette.BerryDeep;
        if (!wood) Draw.Glow(img, body, 6f, Palette.Berry.WithAlpha(0.55f));
        Draw.Fill(img, body, Paints.Linear(new Vector2(0, hinge.Y - r), new Vector2(0, hinge.Y + r), top, bottom));
        Draw.FillClipped(img, Shape.TaperedCapsule(hinge - new Vector2(0, r * 0.38f), r * 0.4f, tip - new Vector2(0, r * 0.2f), r * 0.1f), body, Paints.Solid(Neon.WithAlpha(0.35f)));
        Draw.Outline(img, body, 3f, wood ? Palette.Ink : Neon.WithAlpha(0.9f));
        var cap = Shape.Circle(hinge, r * 0.36f);
        Draw.Fill(img, cap, Paints.Radial(hinge - new Vector2(r * 0.12f), r * 0.5f, Palette.White, Palette.Steel));
        Draw.Outline(img, cap, 2.5f, Palette.Ink);
        return img;
    }

    public static RgbaImage BatShadow(int width, int height)
    {
        var img = new RgbaImage(width, height);
        float r = height * 0.42f;
        var hinge = new Vector2(height / 2f, height / 2f);
        var tip = new Vector2(width - r * 0.5f - 4, height / 2f);
        Draw.Soft(img, Shape.TaperedCapsule(hinge, r * 0.9f, tip, r * 0.4f), 6f, new Color(0, 0, 0, 0.45f));
        return img;
    }

    /// <summary>A gear with square-ish teeth, white so its layers can be tinted; optionally with a hub and spokes cut out.</summary>
    public static RgbaImage Gear(int size, int teeth, float body, bool hub = false)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        float rOuter = size * 0.47f, rInner = size * 0.47f * body;
        var gear = new Shape(p =>
        {
            var d = p - c;
            float a = MathF.Atan2(d.Y, d.X);
            float tooth = MathF.Cos(a * teeth);
            float r = rInner + (rOuter - rInner) * Math.Clamp(tooth * 2.2f + 0.5f, 0f, 1f);
            float dist = d.Length() - r;
            if (hub) dist = MathF.Max(dist, -(d.Length() - size * 0.1f));
            return dist;
        }, Vector2.Zero, new Vector2(size));
        Draw.Fill(img, gear, Paints.Radial(c - new Vector2(size * 0.12f), size * 0.6f, Neon, new Color(0.62f, 0.64f, 0.72f, 1)));
        Draw.Outline(img, gear, 3f, new Color(0.2f, 0.22f, 0.3f, 1));
        if (hub)
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5f;
                var hole = Shape.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * size * 0.22f, size * 0.06f);
                Draw.Fill(img, hole, new Color(0.12f, 0.13f, 0.2f, 1));
            }
        return img;
    }

    /// <summary>White at the top fading to clear at the bottom, uniform in x.</summary>
    public static RgbaImage VerticalFade(int w, int h)
    {
        var img = new RgbaImage(w, h);
        Draw.Fill(img, Shape.RoundedRect(new Vector2(-2, 0), new Vector2(w + 2, h), 0), Paints.Linear(new Vector2(0, 0), new Vector2(0, h), Neon.WithAlpha(0.95f), Neon.WithAlpha(0f)));
        return img;
    }

    /// <summary>The countdown glow, uniform in x: a bright edge at the top with a soft light falling away below it.</summary>
    public static RgbaImage RisingGlow(int w, int h)
    {
        var img = new RgbaImage(w, h);
        for (int y = 0; y < h; y++)
        {
            float a = 0.95f * MathF.Exp(-y / 3f) + 0.5f * MathF.Exp(-y / 40f) * (1f - y / (float)h);
            var c = Paints.Mix(Neon, new Color(1f, 0.85f, 0.6f, 1f), Math.Clamp(y / 12f, 0f, 1f)).WithAlpha(Math.Clamp(a, 0f, 1f));
            for (int x = 0; x < w; x++) img.Blend(x, y, c, 1f);
        }
        return img;
    }

    /// <summary>A block of ice over the gears.</summary>
    public static RgbaImage Ice(int w, int h)
    {
        var img = new RgbaImage(w, h);
        var block = Shape.RoundedRect(new Vector2(6, 6), new Vector2(w - 6, h - 6), 18);
        Draw.Fill(img, block, Paints.Linear(new Vector2(0, 0), new Vector2(w, h), new Color(0.85f, 0.97f, 1f, 0.85f), new Color(0.45f, 0.75f, 0.95f, 0.7f)));
        Draw.Outline(img, block, 4f, Neon);
        Draw.Fill(img, Shape.Capsule(new Vector2(w * 0.2f, h * 0.3f), new Vector2(w * 0.45f, h * 0.2f), 4), Neon.WithAlpha(0.7f));
        return img;
    }
}
