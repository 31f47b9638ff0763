/*
 * Draws interface images in code and hands them out as two named sheets of sprites. Sheets() calls
 * a painter for each image, and Sprite wraps the result with a centre pivot and an optional
 * slicing border. A painter makes an empty image, builds Shape distances in pixels with y down,
 * and lays fills, soft shadows and outlines over each other, so the order of its Draw calls
 * decides what covers what. The icons work differently: they are functions from a square's size to
 * a Shape, passed to Icons.Render, which returns the image. The painters share no changing state,
 * only the fixed colours at the top.
 */
using System.Numerics;
using Engine;

namespace ContentBuilder.Art;

/// <summary>
/// The screens' art: the "UIAtlas" sheet of the ui bundle (panels, banners, buttons, icons, backdrops) and the two
/// channel buttons the game paints from the start-up sheets. One sprite pixel is one canvas unit.
/// </summary>
public static class UiArt
{
    public const string AtlasName = "UIAtlas";
    public const string ButtonsSheet = "UIButtons_sheet";

    static readonly Color Cream = Hex("FFF7E8");
    static readonly Color CreamDeep = Hex("F3DDB8");
    static readonly Color Night = Hex("1D2B6B");
    static readonly Color Dusk = Hex("3D5BD9");
    /// <summary>
    /// Round and Square take such colours in pairs: the plain one paints the face and the Deep one
    /// the lip that shows beneath it.
    /// </summary>
    static readonly Color Grass = Hex("52D273");
    static readonly Color GrassDeep = Hex("1F9A4A");
    static readonly Color Royal = Hex("3C8CFF");
    static readonly Color RoyalDeep = Hex("1C56C7");
    static readonly Color Tomato = Hex("FF5A4E");
    static readonly Color TomatoDeep = Hex("C42D2D");

    /// <summary>
    /// This is an iterator, so nothing is drawn until a caller enumerates it, and enumerating it
    /// twice draws everything twice. The whole first list is painted before the first sheet comes
    /// out; the square buttons are painted when the second is asked for.
    /// </summary>
    public static IEnumerable<GameArt.Sheet> Sheets()
    {
        // Names must differ within a sheet, since SheetPacker.Pack throws on a repeat. A border
        // has to contain the corners its painter draws, or stretching would distort them. The
        // panel's curve ends at most 16 + 56 = 72 pixels from an edge, inside its border of 80,
        // which leaves 256 - 160 = 96 pixels to stretch. The banner's 110 at either end likewise
        // holds the tails, which reach 90 pixels in.
        var s = new List<SpriteSource>
        {
            Sprite("white", Solid(16, 16, Palette.White)),
            Sprite("sky", Sky(32, 512)),
            Sprite("starfield", Starfield(540, 960)),
            Sprite("ultrasun", Sunburst(640)),
            Sprite("glow_ring", GlowDisc(360)),
            Sprite("cloud", Cloud(420, 200)),
            Sprite("panel", Panel(256, 256), new Vector4(80)),
            Sprite("banner", Banner(560, 150), new Vector4(110, 40, 110, 40)),
            Sprite("pill", Pill(160, 84), new Vector4(42)),
            Sprite("header", Header(32, 220)),
            Sprite("footer", Footer(32, 160)),
            Sprite("button_green", GameArt.Button(240, 140, Grass, GrassDeep), new Vector4(60)),
            Sprite("button_pink", GameArt.Button(240, 140, Palette.Berry, Palette.BerryDeep), new Vector4(60)),
            Sprite("button_blue", GameArt.Button(240, 140, Royal, RoyalDeep), new Vector4(60)),
            Sprite("button_gold", GameArt.Button(240, 140, Palette.Gold, Palette.GoldDeep), new Vector4(60)),
            Sprite("button_grey", GameArt.Button(240, 140, Palette.Steel, Palette.SteelDark), new Vector4(60)),
            Sprite("round_blue", Round(180, Royal, RoyalDeep)),
            Sprite("round_pink", Round(180, Palette.Berry, Palette.BerryDeep)),
            Sprite("round_gold", Round(180, Palette.Gold, Palette.GoldDeep)),
            Sprite("round_green", Round(180, Grass, GrassDeep)),
            Sprite("round_white", Round(180, Palette.Cloud, Palette.Steel)),
            Sprite("notif", Notice(76)),
            Sprite("stud", Stud(44)),
            Sprite("rainbow", Rainbow(200, 130)),
            Sprite("star_icon", GameArt.Star(96)),
            Sprite("star_big", GameArt.Star(220)),
            Sprite("icon_play", Icons.Render(Icons.Play, 128, Palette.White)),
            Sprite("icon_pause", Icons.Render(Icons.Pause, 128, Palette.White)),
            Sprite("icon_close", Icons.Render(Icons.Close, 128, Palette.White)),
            Sprite("icon_check", Icons.Render(Icons.Check, 128, Palette.White)),
            Sprite("icon_store", Icons.Render(Bag, 128, Palette.White)),
            Sprite("icon_trophy", Icons.Render(Trophy, 128, Palette.White)),
            Sprite("icon_gear", Icons.Render(Gear, 128, Palette.White)),
            Sprite("icon_music", Icons.Render(Note, 128, Palette.White)),
            Sprite("icon_sound", Icons.Render(Speaker, 128, Palette.White)),
            Sprite("icon_back", Icons.Render(Back, 128, Palette.White)),
            Sprite("icon_video", Icons.Render(Video, 128, Palette.White)),
            Sprite("icon_bug", Icons.Render(Bug, 128, Palette.White)),
        };
        yield return new GameArt.Sheet("ui", AtlasName, s);
        yield return new GameArt.Sheet("atlas", ButtonsSheet,
        [
            Sprite("button_green_square_ui", Square(180, Grass, GrassDeep)),
            Sprite("button_red_square_ui", Square(180, Tomato, TomatoDeep)),
        ]);
    }

    /// <summary>
    /// Leaving the border out gives a zero vector, meaning no slicing margins.
    /// </summary>
    static SpriteSource Sprite(string name, RgbaImage img, Vector4 border = default) => SpriteSource.Centred(name, img, 100f, border);

    /// <summary>
    /// Reads two hex digits per channel and sets alpha to 1: "FF5A4E" gives 255, 90 and 78, each
    /// divided by 255. The text must start with the digits, as a leading # makes the conversion
    /// throw, and anything after the sixth character is ignored. The colour fields call this while
    /// the type initialises, so a malformed value there stops the whole class from loading.
    /// </summary>
    static Color Hex(string hex) => new(Convert.ToInt32(hex[..2], 16) / 255f, Convert.ToInt32(hex[2..4], 16) / 255f, Convert.ToInt32(hex[4..6], 16) / 255f, 1f);

    static RgbaImage Solid(int w, int h, Color c)
    {
        var img = new RgbaImage(w, h);
        // The rectangle reaches 2 pixels past the image on every side, which keeps its
        // anti-aliased edge out of the picture and the border pixels at full strength.
        Draw.Fill(img, Shape.RoundedRect(new Vector2(-2), new Vector2(w + 2, h + 2), 0), c);
        return img;
    }

    /// <summary>Night blue at the top to a bright sky at the bottom; stretched over the whole screen.</summary>
    static RgbaImage Sky(int w, int h)
    {
        var img = new RgbaImage(w, h);
        var all = Shape.RoundedRect(new Vector2(-2), new Vector2(w + 2, h + 2), 0);
        // Two gradients meet at 55% of the height, row 281.6 of 512. Both have Dusk there, so the
        // join does not show; change that colour in both calls or a band appears. The first fill
        // covers the whole image, which leaves no gap under the soft upper edge of the second.
        Draw.Fill(img, all, Paints.Linear(new Vector2(0, 0), new Vector2(0, h * 0.55f), Night, Dusk));
        Draw.FillClipped(img, Shape.RoundedRect(new Vector2(-2, h * 0.55f), new Vector2(w + 2, h + 2), 0), all,
            Paints.Linear(new Vector2(0, h * 0.55f), new Vector2(0, h), Dusk, Palette.Sky));
        return img;
    }

    /// <summary>Small twinkles over the upper sky, thinning towards the horizon; fixed seed, so builds are equal.</summary>
    static RgbaImage Starfield(int w, int h)
    {
        var img = new RgbaImage(w, h);
        // Each star takes four numbers from the generator, in the order y, x, radius, alpha.
        // Adding, removing or reordering a draw changes the star concerned and the ones after it.
        var rng = new Random(7);
        for (int i = 0; i < 140; i++)
        {
            // The power pulls values towards 0, the top. A middle draw of 0.5 becomes about 0.33,
            // which is row 253 at a height of 960 rather than 384. No centre lies below 80% of the
            // height, row 768.
            float y = MathF.Pow((float)rng.NextDouble(), 1.6f) * h * 0.8f;
            var p = new Vector2((float)rng.NextDouble() * w, y);
            float r = 0.8f + (float)rng.NextDouble() * 1.8f;
            float a = 0.35f + (float)rng.NextDouble() * 0.6f;
            Draw.Soft(img, Shape.Circle(p, r), r, Palette.White.WithAlpha(a));
            // Every seventeenth star, from i = 0 to 136, also gets a four-pointed sparkle, nine in
            // total. It scales with the dot: a radius of 2 gives points 9 pixels long and a waist
            // of 2.4.
            if (i % 17 == 0) Draw.Fill(img, Shape.Star(p, r * 4.5f, r * 1.2f, 4), Palette.White.WithAlpha(a));
        }
        return img;
    }

    /// <summary>Soft rays around a bright centre; turned slowly behind the logo and the ball.</summary>
    static RgbaImage Sunburst(int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        const int Rays = 14;
        for (int i = 0; i < Rays; i++)
        {
            // A ray fills half of its step, so rays and gaps are equally wide: the step is 360 /
            // 14, about 25.7 degrees, and the ray about 12.9.
            float a0 = MathF.Tau * i / Rays, a1 = a0 + MathF.Tau / Rays * 0.5f;
            float r = size * 0.5f;
            var ray = Shape.Polygon(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r);
            // The paint reaches zero alpha at the same radius as the ray's two outer corners,
            // which hides the straight outer side of the triangle.
            Draw.Fill(img, ray, Paints.Radial(c, r, Palette.White.WithAlpha(0.35f), Palette.White.WithAlpha(0f)));
        }
        Draw.Soft(img, Shape.Circle(c, size * 0.16f), size * 0.14f, Palette.White.WithAlpha(0.35f));
        return img;
    }

    static RgbaImage GlowDisc(int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        // Disc and gradient share one radius, so the colour is fully clear where the disc stops
        // and no rim shows. Change both together.
        Draw.Fill(img, Shape.Circle(c, size * 0.48f), Paints.Radial(c, size * 0.48f, Palette.GoldLight.WithAlpha(0.55f), Palette.Gold.WithAlpha(0f)));
        return img;
    }

    static RgbaImage Cloud(int w, int h)
    {
        var img = new RgbaImage(w, h);
        // The parts are joined into one Shape before filling because the paint is translucent:
        // filled one by one, they would show darker, denser patches where they overlap.
        var body = Shape.Circle(new Vector2(w * 0.3f, h * 0.62f), h * 0.3f)
            .Union(Shape.Circle(new Vector2(w * 0.52f, h * 0.45f), h * 0.38f))
            .Union(Shape.Circle(new Vector2(w * 0.74f, h * 0.62f), h * 0.28f))
            .Union(Shape.RoundedRect(new Vector2(w * 0.18f, h * 0.55f), new Vector2(w * 0.86f, h * 0.9f), h * 0.17f));
        Draw.Fill(img, body, Paints.Linear(new Vector2(0, h * 0.1f), new Vector2(0, h * 0.9f), Palette.White.WithAlpha(0.95f), Palette.Cloud.WithAlpha(0.8f)));
        return img;
    }

    /// <summary>The popups' card: cream with a warm lower shade, a thick ink rim and a soft drop shadow.</summary>
    static RgbaImage Panel(int w, int h)
    {
        var img = new RgbaImage(w, h);
        float r = 56;
        // The lower margin of 16 is wider than the others to make room for the shadow, which is
        // moved down by 8 and softened by 8.
        var body = Shape.RoundedRect(new Vector2(10, 8), new Vector2(w - 10, h - 16), r);
        Draw.Soft(img, body.Offset(new Vector2(0, 8)), 8, Palette.Shadow);
        Draw.Fill(img, body, Paints.Linear(new Vector2(0, 8), new Vector2(0, h - 16), Cream, CreamDeep));
        // A negative Grow moves the edge 10 pixels inwards, giving a line parallel to the rim with
        // a corner radius of 46.
        Draw.Outline(img, body.Grow(-10), 4, Palette.White.WithAlpha(0.7f));
        Draw.Outline(img, body, 7, Palette.Ink);
        return img;
    }

    /// <summary>A berry ribbon with folded tails, for popup titles.</summary>
    static RgbaImage Banner(int w, int h)
    {
        var img = new RgbaImage(w, h);
        float m = 20;
        // The fifth point, at x = 34, cuts the notch into the tail's outer end. The tail runs to x
        // = 90 while the body starts at 50, so 40 pixels lie beneath the body; the tails must
        // therefore be drawn first. They end 22 pixels lower than the body and stay visible there.
        var left = Shape.Polygon(new Vector2(2, h * 0.3f), new Vector2(90, h * 0.3f), new Vector2(90, h - 8), new Vector2(2, h - 8), new Vector2(34, h * 0.64f));
        // Mirrors the left tail by using w - x, so a change to one belongs in both. The points now
        // run the other way round, which is harmless because PolygonDistance counts crossings and
        // ignores direction.
        var right = Shape.Polygon(new Vector2(w - 2, h * 0.3f), new Vector2(w - 90, h * 0.3f), new Vector2(w - 90, h - 8), new Vector2(w - 2, h - 8), new Vector2(w - 34, h * 0.64f));
        Draw.Fill(img, left, Palette.BerryDeep);
        Draw.Outline(img, left, 5, Palette.Ink);
        Draw.Fill(img, right, Palette.BerryDeep);
        Draw.Outline(img, right, 5, Palette.Ink);
        var body = Shape.RoundedRect(new Vector2(m + 30, 6), new Vector2(w - m - 30, h - 30), 26);
        Draw.Soft(img, body.Offset(new Vector2(0, 6)), 5, Palette.Shadow);
        Draw.Fill(img, body, Paints.Linear(new Vector2(0, 6), new Vector2(0, h - 30), Palette.Berry.Lighten(0.25f), Palette.Berry));
        Draw.FillClipped(img, Shape.RoundedRect(new Vector2(m + 44, 14), new Vector2(w - m - 44, h * 0.36f), 16), body, Paints.Solid(Palette.White.WithAlpha(0.25f)));
        Draw.Outline(img, body, 6, Palette.Ink);
        return img;
    }

    static RgbaImage Pill(int w, int h)
    {
        var img = new RgbaImage(w, h);
        // The radius equals half the body's height, (84 - 8) / 2 = 38, which makes the ends true
        // half circles. With the inset of 4 they take up 42 pixels, exactly the slicing border;
        // top and bottom borders then use the full height of 84, leaving only the width a middle
        // to stretch.
        var body = Shape.RoundedRect(new Vector2(4), new Vector2(w - 4, h - 4), h / 2f - 4);
        Draw.Fill(img, body, Palette.Ink.WithAlpha(0.55f));
        Draw.Outline(img, body, 4, Palette.White.WithAlpha(0.35f));
        return img;
    }

    static RgbaImage Header(int w, int h)
    {
        var img = new RgbaImage(w, h);
        // The sides overshoot the image, so each row has one colour and the narrow strip can be
        // widened freely. The clear end is at the bottom, where the strip meets the screen's
        // content.
        Draw.Fill(img, Shape.RoundedRect(new Vector2(-2), new Vector2(w + 2, h + 2), 0),
            Paints.Linear(new Vector2(0, 0), new Vector2(0, h), Palette.Ink.WithAlpha(0.6f), Palette.Ink.WithAlpha(0f)));
        return img;
    }

    static RgbaImage Footer(int w, int h)
    {
        var img = new RgbaImage(w, h);
        // The header's fade turned over: clear at the top, darkest along the bottom row.
        Draw.Fill(img, Shape.RoundedRect(new Vector2(-2), new Vector2(w + 2, h + 2), 0),
            Paints.Linear(new Vector2(0, 0), new Vector2(0, h), Palette.Ink.WithAlpha(0f), Palette.Ink.WithAlpha(0.45f)));
        return img;
    }

    /// <summary>A raised round button: face gradient, darker lip, top sheen, ink rim.</summary>
    static RgbaImage Round(int size, Color face, Color deep)
    {
        var img = new RgbaImage(size, size);
        // The centre sits 5 pixels high to leave room below. At size 180 the radius is 75.6, the
        // lip ends at 169.6 and the shifted shadow at 173.6, leaving 6.4 pixels for its softness
        // of 6.
        var c = new Vector2(size / 2f, size / 2f - 5);
        float r = size * 0.42f;
        var lip = Shape.Circle(c + new Vector2(0, 9), r);
        var top = Shape.Circle(c, r);
        Draw.Soft(img, lip.Offset(new Vector2(0, 4)), 6, Palette.Shadow);
        Draw.Fill(img, lip, deep);
        Draw.Fill(img, top, Paints.Linear(c - new Vector2(0, r), c + new Vector2(0, r), face.Lighten(0.3f), face));
        Draw.FillClipped(img, Shape.Ellipse(c - new Vector2(0, r * 0.45f), new Vector2(r * 0.7f, r * 0.38f)), top, Paints.Solid(Palette.White.WithAlpha(0.28f)));
        // Outlining the union draws one rim around face and lip together, with no ink line across
        // the button where they meet.
        Draw.Outline(img, lip.Union(top), 5, Palette.Ink);
        return img;
    }

    static RgbaImage Square(int size, Color face, Color deep)
    {
        var img = new RgbaImage(size, size);
        float rr = size * 0.22f;
        var min = new Vector2(12, 8);
        var max = new Vector2(size - 12, size - 22);
        // The lip starts 12 pixels below the face but ends 10 below it, so a 10-pixel strip shows
        // under the face. At size 180 the face ends at 158, the lip at 168 and the shadow at 172.
        var lip = Shape.RoundedRect(min + new Vector2(0, 12), max + new Vector2(0, 10), rr);
        var top = Shape.RoundedRect(min, max, rr);
        Draw.Soft(img, lip.Offset(new Vector2(0, 4)), 6, Palette.Shadow);
        Draw.Fill(img, lip, deep);
        Draw.Fill(img, top, Paints.Linear(new Vector2(0, min.Y), new Vector2(0, max.Y), face.Lighten(0.3f), face));
        // The sheen covers the upper 40% of the face, from 10 pixels under its top edge. Clipping
        // to the face keeps it off the lip if these numbers change.
        Draw.FillClipped(img, Shape.RoundedRect(min + new Vector2(14, 10), new Vector2(max.X - 14, min.Y + (max.Y - min.Y) * 0.4f), rr * 0.6f), top,
            Paints.Solid(Palette.White.WithAlpha(0.25f)));
        Draw.Outline(img, lip.Union(top), 5, Palette.Ink);
        return img;
    }

    static RgbaImage Notice(int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        var disc = Shape.Circle(c, size * 0.42f);
        Draw.Fill(img, disc, Paints.Linear(c - new Vector2(0, size * 0.4f), c + new Vector2(0, size * 0.4f), Tomato.Lighten(0.2f), TomatoDeep));
        Draw.Outline(img, disc, 4, Palette.White);
        // Stroke and dot form an exclamation mark. The stroke's round end reaches 0.05 + 0.06 =
        // 0.11 of the size below the centre and the dot begins at 0.2 - 0.065 = 0.135, a gap of
        // about 1.9 pixels at size 76. Thickening either one can close it.
        Draw.Fill(img, Shape.Capsule(c - new Vector2(0, size * 0.2f), c + new Vector2(0, size * 0.05f), size * 0.06f), Palette.White);
        Draw.Fill(img, Shape.Circle(c + new Vector2(0, size * 0.2f), size * 0.065f), Palette.White);
        return img;
    }

    static RgbaImage Stud(int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        var disc = Shape.Circle(c, size * 0.36f);
        // With y pointing down, subtracting from both coordinates moves the highlight up and to
        // the left.
        Draw.Fill(img, disc, Paints.Radial(c - new Vector2(size * 0.1f), size * 0.4f, Palette.GoldLight, Palette.GoldDeep));
        Draw.Outline(img, disc, 3, Palette.Ink);
        return img;
    }

    static RgbaImage Rainbow(int w, int h)
    {
        var img = new RgbaImage(w, h);
        var c = new Vector2(w / 2f, h - 6);
        Color[] bands = [Tomato, Palette.Gold, Grass, Royal];
        float r = w * 0.46f, t = w * 0.075f;
        // The normal points down, so the part above the line y = h - 6 is kept. That line passes
        // through the rings' centre and turns them into half circles.
        var clip = Shape.HalfPlane(new Vector2(0, h - 6), new Vector2(0, 1), new Vector2(0), new Vector2(w, h));
        // Bands run from the outside in. At width 200 their middle radii are 84.5, 69.5, 54.5 and
        // 39.5, each 7.5 thick, so clear gaps of 7.5 lie between them.
        for (int i = 0; i < bands.Length; i++)
            Draw.Fill(img, Shape.Ring(c, r - t * (i + 0.5f), t * 0.5f).Intersect(clip), bands[i]);
        return img;
    }

    // ---- Icons (white shapes in a square, y down) ---------------------------------------------------------

    static Shape Bag(float s) =>
        Shape.RoundedRect(new Vector2(s * 0.22f, s * 0.38f), new Vector2(s * 0.78f, s * 0.82f), s * 0.08f)
            .Union(Shape.Ring(new Vector2(s * 0.5f, s * 0.38f), s * 0.15f, s * 0.05f)
                .Intersect(Shape.HalfPlane(new Vector2(0, s * 0.38f), new Vector2(0, 1), new Vector2(0), new Vector2(s))));

    /// <summary>
    /// Coordinates are fractions of s, so the icon keeps its proportions at any size. The handles
    /// are full rings centred almost on the cup's sides; their inner halves vanish into the cup.
    /// </summary>
    static Shape Trophy(float s) =>
        Shape.RoundedRect(new Vector2(s * 0.3f, s * 0.2f), new Vector2(s * 0.7f, s * 0.5f), s * 0.12f)
            .Union(Shape.Ring(new Vector2(s * 0.29f, s * 0.33f), s * 0.1f, s * 0.035f))
            .Union(Shape.Ring(new Vector2(s * 0.71f, s * 0.33f), s * 0.1f, s * 0.035f))
            .Union(Shape.RoundedRect(new Vector2(s * 0.45f, s * 0.5f), new Vector2(s * 0.55f, s * 0.68f), s * 0.02f))
            .Union(Shape.RoundedRect(new Vector2(s * 0.3f, s * 0.68f), new Vector2(s * 0.7f, s * 0.8f), s * 0.04f));

    static Shape Gear(float s)
    {
        var c = new Vector2(s / 2f);
        var g = Shape.Circle(c, s * 0.26f);
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Union returns a new Shape around the previous one, so reassigning g is sound. Each
            // tooth starts inside the disc (0.22 against 0.26) and so stays attached, yet its
            // round inner end stops at 0.15, clear of the 0.1 hole. The tips reach 0.4 of s.
            g = g.Union(Shape.Capsule(c + d * s * 0.22f, c + d * s * 0.33f, s * 0.07f));
        }
        return g.Subtract(Shape.Circle(c, s * 0.1f));
    }

    /// <summary>
    /// Each stem overlaps the right edge of its note head, and the slanted beam spans both stems,
    /// so the pieces merge into one outline.
    /// </summary>
    static Shape Note(float s) =>
        Shape.Ellipse(new Vector2(s * 0.34f, s * 0.7f), new Vector2(s * 0.12f, s * 0.09f))
            .Union(Shape.Ellipse(new Vector2(s * 0.68f, s * 0.62f), new Vector2(s * 0.12f, s * 0.09f)))
            .Union(Shape.Capsule(new Vector2(s * 0.44f, s * 0.7f), new Vector2(s * 0.44f, s * 0.24f), s * 0.035f))
            .Union(Shape.Capsule(new Vector2(s * 0.78f, s * 0.62f), new Vector2(s * 0.78f, s * 0.18f), s * 0.035f))
            .Union(Shape.Polygon(new Vector2(s * 0.41f, s * 0.2f), new Vector2(s * 0.81f, s * 0.12f), new Vector2(s * 0.81f, s * 0.26f), new Vector2(s * 0.41f, s * 0.34f)));

    /// <summary>
    /// The sound waves are rings around the cone's mouth, cut by half planes whose normals point
    /// left, which keeps the part to the right. Intersect must stay inside the Union argument;
    /// applied to the joined shape it would cut away the cone as well.
    /// </summary>
    static Shape Speaker(float s) =>
        Shape.Polygon(new Vector2(s * 0.18f, s * 0.38f), new Vector2(s * 0.34f, s * 0.38f), new Vector2(s * 0.52f, s * 0.2f),
                new Vector2(s * 0.52f, s * 0.8f), new Vector2(s * 0.34f, s * 0.62f), new Vector2(s * 0.18f, s * 0.62f))
            .Union(Shape.Ring(new Vector2(s * 0.52f, s * 0.5f), s * 0.17f, s * 0.035f)
                .Intersect(Shape.HalfPlane(new Vector2(s * 0.6f, 0), new Vector2(-1, 0), new Vector2(0), new Vector2(s))))
            .Union(Shape.Ring(new Vector2(s * 0.52f, s * 0.5f), s * 0.29f, s * 0.035f)
                .Intersect(Shape.HalfPlane(new Vector2(s * 0.64f, 0), new Vector2(-1, 0), new Vector2(0), new Vector2(s))));

    /// <summary>
    /// The three strokes share their left end point, which gives the arrow one rounded tip. The
    /// arms rise and fall by 0.22 over a width of 0.22, so they stand at 45 degrees.
    /// </summary>
    static Shape Back(float s) =>
        Shape.Capsule(new Vector2(s * 0.25f, s * 0.5f), new Vector2(s * 0.75f, s * 0.5f), s * 0.075f)
            .Union(Shape.Capsule(new Vector2(s * 0.25f, s * 0.5f), new Vector2(s * 0.47f, s * 0.28f), s * 0.075f))
            .Union(Shape.Capsule(new Vector2(s * 0.25f, s * 0.5f), new Vector2(s * 0.47f, s * 0.72f), s * 0.075f));

    /// <summary>
    /// The triangle is cut out rather than painted, so whatever lies behind the icon shows through
    /// it.
    /// </summary>
    static Shape Video(float s) =>
        Shape.RoundedRect(new Vector2(s * 0.14f, s * 0.26f), new Vector2(s * 0.86f, s * 0.74f), s * 0.1f)
            .Subtract(Shape.Polygon(new Vector2(s * 0.42f, s * 0.36f), new Vector2(s * 0.64f, s * 0.5f), new Vector2(s * 0.42f, s * 0.64f)));

    /// <summary>
    /// Each bar crosses the whole body, and its two protruding ends read as a pair of legs.
    /// </summary>
    static Shape Bug(float s) =>
        Shape.Ellipse(new Vector2(s * 0.5f, s * 0.56f), new Vector2(s * 0.2f, s * 0.26f))
            .Union(Shape.Circle(new Vector2(s * 0.5f, s * 0.28f), s * 0.11f))
            .Union(Shape.Capsule(new Vector2(s * 0.2f, s * 0.46f), new Vector2(s * 0.8f, s * 0.46f), s * 0.03f))
            .Union(Shape.Capsule(new Vector2(s * 0.22f, s * 0.7f), new Vector2(s * 0.78f, s * 0.7f), s * 0.03f));
}
