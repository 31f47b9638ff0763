/*
 * Composes vector shapes into RgbaImage canvases and packs them, with names and borders, into one
 * GameArt.Sheet. Sheet is the entry point: it runs the Balls iterator, the store piece methods,
 * the icon shape functions and the flag designs, and passes each image through Sprite. BallIcon
 * and Flag are frames that run a drawing callback between their own layers, so a new ball or flag
 * needs a callback and an entry in the list. Coordinates are pixels with y pointing down, and
 * layers are painted back to front, so the order of Draw calls decides what stays visible.
 */
using System.Numerics;
using Engine;

namespace ContentBuilder.Art;

/// <summary>
/// Art of the store, options and language screens, in one atlas sheet the game looks sprites up in by name: an icon
/// per ball type, the star icons of the catalogue, the sign-in and collect buttons, the flags of the nine languages,
/// and the store card, lock and progress bar pieces the templates use.
/// </summary>
public static class ScreensArt
{
    public const string SheetName = "Screens_sheet";

    /// <summary>
    /// These fields run Hex during type initialisation, so a malformed string here surfaces as a
    /// TypeInitializationException on first use of the class, while a bad literal inside a method
    /// throws only when that method runs.
    /// </summary>
    static readonly Color Tomato = Hex("FF5A4E");
    static readonly Color TomatoDeep = Hex("C42D2D");
    static readonly Color Grass = Hex("52D273");
    static readonly Color GrassDeep = Hex("1F9A4A");
    static readonly Color Cream = Hex("FFF7E8");
    static readonly Color CreamDeep = Hex("F3DDB8");

    /// <summary>
    /// Each call renders the whole sheet anew. The borders are tied to the corner sizes in the
    /// drawing methods: the card's corner ends at 8 + 44 = 52 px, within its border of 70, the
    /// slot's at 6 + 40 = 46 within 50, the language row's at 8 + 46 = 54 within 60. Enlarging a
    /// radius or margin there means checking the border here. Names are lookup keys, so the uneven
    /// "_ui" suffixes have to stay as they are.
    /// </summary>
    public static GameArt.Sheet Sheet() => new("atlas", SheetName,
    [
        .. Balls(),
        Sprite("star_big", GameArt.Star(300)),
        Sprite("star_small", GameArt.Star(72)),
        Sprite("star_shadow", StarShadow(72)),
        Sprite("button_green_ui", GameArt.Button(240, 140, Grass, GrassDeep), new Vector4(60)),
        Sprite("button_red_ui", GameArt.Button(240, 140, Tomato, TomatoDeep), new Vector4(60)),
        Sprite("store_card", Card(200, 200), new Vector4(70)),
        Sprite("store_slot", Slot(120), new Vector4(50)),
        Sprite("store_lock", Lock(96)),
        Sprite("bar_back", Bar(120, 44, Palette.Ink.WithAlpha(0.55f)), new Vector4(22, 0, 22, 0)),
        Sprite("bar_fill", Bar(120, 44, Palette.Gold), new Vector4(22, 0, 22, 0)),
        Sprite("lang_entry", Entry(200, 150), new Vector4(60)),
        Sprite("icon_mail", Icons.Render(Mail, 128, Palette.White)),
        Sprite("icon_globe", Icons.Render(Globe, 128, Palette.White)),
        Sprite("icon_games", Icons.Render(Gamepad, 128, Palette.White)),
        Sprite("icon_doc", Icons.Render(Document, 128, Palette.White)),
        Sprite("icon_facebook", Icons.Render(LetterF, 128, Palette.White)),
        Sprite("icon_twitter", Icons.Render(Bird, 128, Palette.White)),
        Sprite("flag_unitedstates_ui", Flag(UnitedStates)),
        Sprite("flag_france_ui", Flag(Tricolour(Hex("1F4FB8"), Palette.White, Hex("E1323B"), vertical: true))),
        Sprite("flag_germany_ui", Flag(Tricolour(Hex("1A1A1A"), Hex("DD1F26"), Hex("FFCE00"), vertical: false))),
        Sprite("flag_italy_ui", Flag(Tricolour(Hex("169B48"), Palette.White, Hex("D7272F"), vertical: true))),
        Sprite("flag_spanish_ui", Flag(Spain)),
        Sprite("flag_russia", Flag(Tricolour(Palette.White, Hex("1C3FA8"), Hex("D52B1E"), vertical: false))),
        Sprite("flag_china", Flag(China)),
        Sprite("flag_korea", Flag(Korea)),
        Sprite("flag_japan", Flag(Japan)),
    ]);

    /// <summary>
    /// Gives the sheet's sprites one common scale argument and a centred pivot; leaving out the
    /// border passes a zero vector.
    /// </summary>
    static SpriteSource Sprite(string name, RgbaImage img, Vector4 border = default) => SpriteSource.Centred(name, img, 100f, border);

    static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"bad colour {hex}");

    // ---- Ball icons ---------------------------------------------------------------------------------------

    const int BallSize = 160;

    /// <summary>
    /// Pairs each ball name with its light tone, dark tone and markings callback. Being an
    /// iterator, it renders an icon only when the spread in Sheet asks for the next one. A null
    /// callback leaves the plain ball.
    /// </summary>
    static IEnumerable<SpriteSource> Balls()
    {
        yield return Sprite("ball_default", BallIcon(Palette.Berry, Palette.BerryDeep, null));
        yield return Sprite("ball_baseball", BallIcon(Palette.White, Palette.Steel, Baseball));
        yield return Sprite("ball_basket", BallIcon(Hex("FF8A3D"), Hex("C4521B"), Basketball));
        yield return Sprite("ball_bowling", BallIcon(Hex("4257C9"), Hex("1E2A78"), Bowling));
        yield return Sprite("ball_canon", BallIcon(Hex("5B6275"), Hex("262A36"), Cannonball));
        yield return Sprite("ball_fire", BallIcon(Hex("FF7A2F"), Hex("D62F1E"), Fire));
        yield return Sprite("ball_ghost", BallIcon(Hex("E9F1FF").WithAlpha(0.85f), Hex("A9B7E0").WithAlpha(0.85f), Ghost));
        yield return Sprite("ball_golf", BallIcon(Palette.White, Hex("C9D2E3"), Golf));
        yield return Sprite("ball_ice", BallIcon(Hex("B8F1FF"), Hex("56B8E6"), Ice));
        yield return Sprite("ball_magnet", BallIcon(Hex("E8434B"), Hex("A5202B"), Magnet));
        yield return Sprite("ball_rubber", BallIcon(Hex("6EE08C"), Hex("22A452"), Rubber));
        yield return Sprite("ball_shining", BallIcon(Palette.Gold, Palette.GoldDeep, Shining));
        yield return Sprite("ball_slime", BallIcon(Hex("9BE34B"), Hex("4C9A1E"), Slime));
    }

    /// <summary>A glossy ball in two tones with a type's markings, a key light and an ink rim.</summary>
    static RgbaImage BallIcon(Color face, Color deep, Action<RgbaImage, Vector2, float, Shape>? markings)
    {
        var img = new RgbaImage(BallSize, BallSize);
        // With the 160 px canvas the centre is (80, 77) and the radius 64, so the ball spans 13 to
        // 141 vertically. The 3 px lift leaves room below for the ground shadow, which is centred
        // near y = 140.
        var c = new Vector2(BallSize / 2f, BallSize / 2f - 3);
        float r = BallSize * 0.4f;
        var body = Shape.Circle(c, r);
        Draw.Soft(img, Shape.Ellipse(c + new Vector2(0, r * 0.98f), new Vector2(r * 0.8f, r * 0.16f)), 6, Palette.Shadow);
        // The gradient starts up and to the left of the centre to suggest a light there. The
        // farthest rim point is about 1.53 r from that start, against a gradient radius of 1.7 r,
        // so the rim gets close to the deep tone without quite reaching it.
        Draw.Fill(img, body, Paints.Radial(c - new Vector2(r * 0.35f, r * 0.4f), r * 1.7f, face.Lighten(0.35f), deep));
        // Markings go on after the body but before the highlights and the rim, so the gloss lies
        // over them and the ink line covers their clipped ends. A callback that draws with
        // Draw.Fill has to stay inside the ball by its own geometry, since only FillClipped is
        // given the body.
        markings?.Invoke(img, c, r, body);
        Draw.Soft(img, Shape.Ellipse(c - new Vector2(r * 0.3f, r * 0.42f), new Vector2(r * 0.38f, r * 0.24f)), r * 0.22f, Palette.White.WithAlpha(0.7f));
        Draw.Fill(img, Shape.Circle(c - new Vector2(r * 0.4f, r * 0.48f), r * 0.09f), Palette.White.WithAlpha(0.95f));
        Draw.Outline(img, body, 6f, Palette.Ink);
        return img;
    }

    /// <summary>
    /// Draws two seams as arcs of circles centred outside the ball, at 1.25 r to each side. With a
    /// radius of 0.82 r each arc comes within 0.43 r of the ball's centre, and clipping to the body
    /// removes the rest of the circle.
    /// </summary>
    static void Baseball(RgbaImage img, Vector2 c, float r, Shape body)
    {
        var red = Hex("E23B3B");
        foreach (int side in new[] { -1, 1 })
        {
            var centre = c + new Vector2(side * r * 1.25f, 0);
            Draw.FillClipped(img, Shape.Ring(centre, r * 0.82f, r * 0.05f), body, Paints.Solid(red));
            for (int i = -3; i <= 3; i++)
            {
                // The base angle points from the seam circle back towards the ball: π for the
                // right-hand circle, 2π for the left-hand one. Seven stitches then fan out in
                // steps of 0.2 radians, up to 0.6 either way.
                float a = MathF.PI + (side < 0 ? MathF.PI : 0) + i * 0.2f;
                var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.82f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.1f;
                // A perpendicular offset, added at one end of the stitch and subtracted at the
                // other, slants it instead of leaving it exactly across the seam.
                var t = new Vector2(-d.Y, d.X) * 0.35f;
                Draw.FillClipped(img, Shape.Capsule(p - d + t, p + d - t, r * 0.025f), body, Paints.Solid(red));
            }
        }
    }

    /// <summary>
    /// Two straight seams cross at the centre, and two circles centred 1.15 r to the sides supply
    /// the curved ones. Their radius of 0.85 r brings each to 0.3 r from the centre; everything is
    /// clipped because the straight ends and the circles reach or pass the rim.
    /// </summary>
    static void Basketball(RgbaImage img, Vector2 c, float r, Shape body)
    {
        var seam = Palette.Ink.WithAlpha(0.85f);
        float w = r * 0.055f;
        Draw.FillClipped(img, Shape.Capsule(c - new Vector2(r, 0), c + new Vector2(r, 0), w), body, Paints.Solid(seam));
        Draw.FillClipped(img, Shape.Capsule(c - new Vector2(0, r), c + new Vector2(0, r), w), body, Paints.Solid(seam));
        Draw.FillClipped(img, Shape.Ring(c + new Vector2(-r * 1.15f, 0), r * 0.85f, w * 2), body, Paints.Solid(seam));
        Draw.FillClipped(img, Shape.Ring(c + new Vector2(r * 1.15f, 0), r * 0.85f, w * 2), body, Paints.Solid(seam));
    }

    /// <summary>
    /// The three finger holes lie well inside the ball and need no clipping, while the resin ring
    /// extends past the lower left rim and does.
    /// </summary>
    static void Bowling(RgbaImage img, Vector2 c, float r, Shape body)
    {
        var hole = Hex("0E1440");
        Draw.Fill(img, Shape.Circle(c + new Vector2(r * 0.12f, -r * 0.1f), r * 0.12f), hole);
        Draw.Fill(img, Shape.Circle(c + new Vector2(r * 0.42f, -r * 0.22f), r * 0.12f), hole);
        Draw.Fill(img, Shape.Circle(c + new Vector2(r * 0.3f, r * 0.2f), r * 0.14f), hole);
        // Swirls of the resin.
        Draw.FillClipped(img, Shape.Ring(c + new Vector2(-r * 0.5f, r * 0.5f), r * 0.5f, r * 0.05f), body, Paints.Solid(Palette.White.WithAlpha(0.18f)));
    }

    /// <summary>
    /// A dark groove at 0.78 r carries eight rivets on the same radius, so the two values must
    /// change together. The fuse is deliberately unclipped: it starts inside the ball at 0.95 r and
    /// sticks out above it.
    /// </summary>
    static void Cannonball(RgbaImage img, Vector2 c, float r, Shape body)
    {
        Draw.FillClipped(img, Shape.Ring(c, r * 0.78f, r * 0.06f), body, Paints.Solid(Palette.Ink.WithAlpha(0.5f)));
        for (int i = 0; i < 8; i++)
        {
            // Rivets are an eighth of a turn apart, and the 0.2 radian offset keeps them off the
            // exact horizontal and vertical axes.
            float a = MathF.Tau * i / 8 + 0.2f;
            Draw.Fill(img, Shape.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.78f, r * 0.065f), Palette.Steel);
        }
        // The fuse on top.
        Draw.Fill(img, Shape.Capsule(c + new Vector2(r * 0.1f, -r * 0.95f), c + new Vector2(r * 0.28f, -r * 1.18f), r * 0.06f), Hex("8A5A2B"));
        Draw.Fill(img, Shape.Star(c + new Vector2(r * 0.3f, -r * 1.2f), r * 0.16f, r * 0.06f, 6), Palette.Gold);
    }

    /// <summary>
    /// Five triangular flames stand side by side. Each is 0.44 r wide but they are only 0.38 r
    /// apart, so their bases overlap into one continuous fire.
    /// </summary>
    static void Fire(RgbaImage img, Vector2 c, float r, Shape body)
    {
        for (int i = -2; i <= 2; i++)
        {
            float x = c.X + i * r * 0.38f;
            // The middle flame is tallest and the height falls by 0.15 r per step: 0.9 r, 0.75 r,
            // then 0.6 r at the edges.
            float h = r * (0.9f - MathF.Abs(i) * 0.15f);
            var flame = Shape.Polygon(new Vector2(x - r * 0.22f, c.Y + r * 0.1f), new Vector2(x, c.Y - h), new Vector2(x + r * 0.22f, c.Y + r * 0.1f));
            // The gradient follows each flame's own height, from pale gold at the tip to
            // translucent gold at the base, so short and tall flames shade alike. Growing the
            // outline pushes the outer flames towards the rim, hence the clip.
            Draw.FillClipped(img, flame.Grow(r * 0.05f), body, Paints.Linear(new Vector2(0, c.Y - h), new Vector2(0, c.Y + r * 0.1f), Palette.GoldLight, Palette.Gold.WithAlpha(0.6f)));
        }
    }

    static void Ghost(RgbaImage img, Vector2 c, float r, Shape body)
    {
        var eye = Palette.Ink.WithAlpha(0.8f);
        Draw.Fill(img, Shape.Ellipse(c + new Vector2(-r * 0.3f, -r * 0.05f), new Vector2(r * 0.13f, r * 0.19f)), eye);
        Draw.Fill(img, Shape.Ellipse(c + new Vector2(r * 0.3f, -r * 0.05f), new Vector2(r * 0.13f, r * 0.19f)), eye);
        Draw.Fill(img, Shape.Ellipse(c + new Vector2(0, r * 0.4f), new Vector2(r * 0.12f, r * 0.14f)), eye);
    }

    /// <summary>
    /// Lays dimples on a 7 by 7 grid centred on the ball and drops those near the rim, which gives
    /// a round field without clipping.
    /// </summary>
    static void Golf(RgbaImage img, Vector2 c, float r, Shape body)
    {
        var dimple = Palette.SteelDark.WithAlpha(0.35f);
        for (int row = -3; row <= 3; row++)
            for (int col = -3; col <= 3; col++)
            {
                // Odd rows shift by half a column to form a staggered pattern. The test row & 1
                // also yields 1 for negative odd rows such as -3, where row % 2 would yield -1 and
                // shift them the other way.
                var p = c + new Vector2((col + (row & 1) * 0.5f) * r * 0.28f, row * r * 0.26f);
                float d = Vector2.Distance(p, c) / r;
                // The cut-off stands in for clipping: a dimple at 0.88 r has a radius of about
                // 0.046 r, so it ends near 0.93 r, inside the ball.
                if (d > 0.88f) continue;
                // Dimples shrink with distance, from 0.077 r at the centre to about 0.046 r at the
                // cut-off, which suggests the surface curving away.
                Draw.Fill(img, Shape.Circle(p, r * 0.07f * (1.1f - d * 0.5f)), dimple);
            }
    }

    /// <summary>
    /// Three cracks meet at the shared point (0.1 r, -0.2 r), so moving it means editing all three
    /// lines. The snow is a circle centred 1.35 r above the ball with radius 0.75 r; clipped to the
    /// body, its lower edge ends 0.6 r above the centre.
    /// </summary>
    static void Ice(RgbaImage img, Vector2 c, float r, Shape body)
    {
        var line = Palette.White.WithAlpha(0.75f);
        Draw.FillClipped(img, Shape.Capsule(c + new Vector2(-r * 0.7f, r * 0.3f), c + new Vector2(r * 0.1f, -r * 0.2f), r * 0.03f), body, Paints.Solid(line));
        Draw.FillClipped(img, Shape.Capsule(c + new Vector2(r * 0.1f, -r * 0.2f), c + new Vector2(r * 0.8f, r * 0.1f), r * 0.03f), body, Paints.Solid(line));
        Draw.FillClipped(img, Shape.Capsule(c + new Vector2(r * 0.1f, -r * 0.2f), c + new Vector2(r * 0.2f, r * 0.8f), r * 0.03f), body, Paints.Solid(line));
        // A cap of snow.
        Draw.FillClipped(img, Shape.Circle(c + new Vector2(0, -r * 1.35f), r * 0.75f), body, Paints.Solid(Palette.White.WithAlpha(0.9f)));
    }

    /// <summary>
    /// Repaints one half of the red ball in blue, then lays a pale horseshoe with steel tips over
    /// both halves. The blue gradient repeats the centre and radius used in BallIcon so that the
    /// shading matches across the dividing line; change the two together.
    /// </summary>
    static void Magnet(RgbaImage img, Vector2 c, float r, Shape body)
    {
        var blue = Hex("3C6BE8");
        Draw.FillClipped(img, Shape.HalfPlane(c, new Vector2(1, 0), c - new Vector2(r), c + new Vector2(r)).Grow(-0.01f), body,
            Paints.Radial(c - new Vector2(r * 0.35f, r * 0.4f), r * 1.7f, blue.Lighten(0.35f), blue.Darken(0.35f)));
        // The horseshoe is half a ring joined to two rounded legs. The legs are centred at 0.42 r
        // on each side, equal to the ring's radius, so arch and legs line up.
        var shoe = Shape.Ring(c + new Vector2(0, -r * 0.05f), r * 0.42f, r * 0.16f)
            .Intersect(Shape.HalfPlane(c + new Vector2(0, -r * 0.05f), new Vector2(0, 1), c - new Vector2(r), c + new Vector2(r)))
            .Union(Shape.RoundedRect(c + new Vector2(-r * 0.58f, -r * 0.08f), c + new Vector2(-r * 0.26f, r * 0.42f), r * 0.04f))
            .Union(Shape.RoundedRect(c + new Vector2(r * 0.26f, -r * 0.08f), c + new Vector2(r * 0.58f, r * 0.42f), r * 0.04f));
        Draw.Fill(img, shoe, Palette.White.WithAlpha(0.9f));
        // The steel tips reuse the x ranges and the lower edge of the legs, covering just their
        // last 0.16 r, and have to be drawn after the shoe.
        Draw.Fill(img, Shape.RoundedRect(c + new Vector2(-r * 0.58f, r * 0.26f), c + new Vector2(-r * 0.26f, r * 0.42f), r * 0.03f), Palette.Steel);
        Draw.Fill(img, Shape.RoundedRect(c + new Vector2(r * 0.26f, r * 0.26f), c + new Vector2(r * 0.58f, r * 0.42f), r * 0.03f), Palette.Steel);
    }

    /// <summary>
    /// The white stripe is 0.1 r high and sits within the 0.32 r gold band, so it must come second.
    /// Both run the full width and rely on the clip to follow the ball's curve.
    /// </summary>
    static void Rubber(RgbaImage img, Vector2 c, float r, Shape body)
    {
        var band = Shape.RoundedRect(c + new Vector2(-r, -r * 0.16f), c + new Vector2(r, r * 0.16f), 0);
        Draw.FillClipped(img, band, body, Paints.Solid(Palette.Gold));
        Draw.FillClipped(img, Shape.RoundedRect(c + new Vector2(-r, -r * 0.05f), c + new Vector2(r, r * 0.05f), 0), body, Paints.Solid(Palette.White.WithAlpha(0.7f)));
    }

    /// <summary>
    /// The three sparkles stay inside the ball unclipped: the one reaching farthest is centred
    /// about 0.71 r out with points of 0.22 r, ending near 0.93 r.
    /// </summary>
    static void Shining(RgbaImage img, Vector2 c, float r, Shape body)
    {
        Draw.Fill(img, Shape.Star(c, r * 0.55f, r * 0.16f, 4, r * 0.02f), Palette.White.WithAlpha(0.95f));
        Draw.Fill(img, Shape.Star(c + new Vector2(r * 0.55f, r * 0.45f), r * 0.22f, r * 0.07f, 4), Palette.White.WithAlpha(0.9f));
        Draw.Fill(img, Shape.Star(c + new Vector2(-r * 0.6f, r * 0.35f), r * 0.16f, r * 0.05f, 4), Palette.White.WithAlpha(0.85f));
    }

    /// <summary>
    /// A clipped circle from above covers the ball down to 0.5 r over its centre, and the drips
    /// start at 0.6 r, inside that coat, so no gap shows between them.
    /// </summary>
    static void Slime(RgbaImage img, Vector2 c, float r, Shape body)
    {
        var drip = Hex("C6F57A");
        Draw.FillClipped(img, Shape.Circle(c + new Vector2(0, -r * 1.1f), r * 0.6f), body, Paints.Solid(drip));
        // Here x is the sideways position and len the drip's length, both in units of r. A len of
        // 0.7 starting at -0.6 r ends at 0.1 r below the centre, before the capsule's rounded end
        // adds 0.12 r.
        foreach (var (x, len) in new[] { (-0.45f, 0.45f), (0.05f, 0.7f), (0.45f, 0.35f) })
            Draw.FillClipped(img, Shape.Capsule(c + new Vector2(x * r, -r * 0.6f), c + new Vector2(x * r, (len - 0.6f) * r), r * 0.12f), body, Paints.Solid(drip));
        Draw.Fill(img, Shape.Circle(c + new Vector2(r * 0.3f, r * 0.45f), r * 0.08f), Palette.White.WithAlpha(0.5f));
    }

    // ---- Store pieces -------------------------------------------------------------------------------------

    static RgbaImage StarShadow(int size)
    {
        var img = new RgbaImage(size, size);
        // Only the blurred silhouette is drawn, 2 px low, on the same 72 px canvas size that Sheet
        // gives star_small.
        Draw.Soft(img, Icons.Star(size).Offset(new Vector2(0, 2)), 3, Palette.Ink.WithAlpha(0.55f));
        return img;
    }

    /// <summary>A store card: cream body, a warmer lower shade, white inner rim and an ink edge.</summary>
    static RgbaImage Card(int w, int h)
    {
        var img = new RgbaImage(w, h);
        // The bottom margin of 14 px against 6 px at the top makes room for the shadow, which is
        // the same shape moved down by 7 px.
        var body = Shape.RoundedRect(new Vector2(8, 6), new Vector2(w - 8, h - 14), 44);
        Draw.Soft(img, body.Offset(new Vector2(0, 7)), 6, Palette.Shadow);
        Draw.Fill(img, body, Paints.Linear(new Vector2(0, 6), new Vector2(0, h - 14), Cream, CreamDeep));
        // The white rim follows the body shrunk by 9 px, which keeps it clear of the 6 px ink edge
        // drawn next.
        Draw.Outline(img, body.Grow(-9), 3, Palette.White.WithAlpha(0.8f));
        Draw.Outline(img, body, 6, Palette.Ink);
        return img;
    }

    /// <summary>The sunken round slot a ball or offer icon sits in.</summary>
    static RgbaImage Slot(int size)
    {
        var img = new RgbaImage(size, size);
        var body = Shape.RoundedRect(new Vector2(6), new Vector2(size - 6), 40);
        Draw.Fill(img, body, Paints.Linear(new Vector2(0, 6), new Vector2(0, size - 6), Hex("D9E9FF"), Hex("B4CCF2")));
        // Subtracting a copy shifted down by 6 px leaves a thin crescent along the upper edge.
        // Softened, it reads as a shadow cast into the slot, which makes it look sunken.
        Draw.Soft(img, body.Subtract(body.Offset(new Vector2(0, 6))), 4, Palette.Ink.WithAlpha(0.25f));
        Draw.Outline(img, body, 4, Palette.Ink.WithAlpha(0.6f));
        return img;
    }

    /// <summary>
    /// Paints the shackle first and the body over it: the legs run down to 0.5 of the size while
    /// the body begins at 0.46, so their ends are hidden and the join has no gap.
    /// </summary>
    static RgbaImage Lock(int size)
    {
        var img = new RgbaImage(size, size);
        float s = size;
        // Keeps the upper half of a ring and extends it with two straight legs. The legs stand at
        // 0.3 and 0.7, the ring's centre of 0.5 minus and plus its radius of 0.2.
        var shackle = Shape.Ring(new Vector2(s * 0.5f, s * 0.42f), s * 0.2f, s * 0.08f)
            .Intersect(Shape.HalfPlane(new Vector2(0, s * 0.42f), new Vector2(0, 1), new Vector2(0), new Vector2(s)))
            .Union(Shape.Capsule(new Vector2(s * 0.3f, s * 0.42f), new Vector2(s * 0.3f, s * 0.5f), s * 0.04f))
            .Union(Shape.Capsule(new Vector2(s * 0.7f, s * 0.42f), new Vector2(s * 0.7f, s * 0.5f), s * 0.04f));
        var bodyShape = Shape.RoundedRect(new Vector2(s * 0.2f, s * 0.46f), new Vector2(s * 0.8f, s * 0.88f), s * 0.1f);
        Draw.Soft(img, bodyShape.Offset(new Vector2(0, 3)), 3, Palette.Shadow);
        Draw.Fill(img, shackle, Palette.Steel);
        Draw.Outline(img, shackle, 3, Palette.Ink);
        Draw.Fill(img, bodyShape, Paints.Linear(new Vector2(0, s * 0.46f), new Vector2(0, s * 0.88f), Palette.GoldLight, Palette.GoldDeep));
        Draw.Outline(img, bodyShape, 4, Palette.Ink);
        // The keyhole is a circle with a narrower capsule starting at its centre, both in ink so
        // they merge into one shape.
        Draw.Fill(img, Shape.Circle(new Vector2(s * 0.5f, s * 0.62f), s * 0.07f), Palette.Ink);
        Draw.Fill(img, Shape.Capsule(new Vector2(s * 0.5f, s * 0.62f), new Vector2(s * 0.5f, s * 0.76f), s * 0.035f), Palette.Ink);
        return img;
    }

    /// <summary>
    /// Serves both the translucent track and the opaque fill. Lighten preserves alpha, so the
    /// gradient of the track stays at 0.55 throughout.
    /// </summary>
    static RgbaImage Bar(int w, int h, Color color)
    {
        var img = new RgbaImage(w, h);
        // The radius is half the inner height, which makes full round ends. For h = 44 the body is
        // 40 px high with radius 20, so each cap ends at x = 22, the side border that Sheet
        // passes.
        var body = Shape.RoundedRect(new Vector2(2), new Vector2(w - 2, h - 2), h / 2f - 2);
        Draw.Fill(img, body, Paints.Linear(new Vector2(0, 2), new Vector2(0, h - 2), color.Lighten(0.3f), color));
        Draw.FillClipped(img, Shape.RoundedRect(new Vector2(10, 6), new Vector2(w - 10, h * 0.4f), 8), body, Paints.Solid(Palette.White.WithAlpha(0.25f)));
        return img;
    }

    /// <summary>A language row: a raised white pill with a blue lip.</summary>
    static RgbaImage Entry(int w, int h)
    {
        var img = new RgbaImage(w, h);
        // The lip lies lower than the top face: for h = 150 it ends at 144 and the face at 132,
        // leaving a 12 px blue strip visible underneath. The face must therefore be painted after
        // the lip.
        var lip = Shape.RoundedRect(new Vector2(8, 16), new Vector2(w - 8, h - 6), 46);
        var top = Shape.RoundedRect(new Vector2(8, 6), new Vector2(w - 8, h - 18), 46);
        Draw.Soft(img, lip.Offset(new Vector2(0, 3)), 5, Palette.Shadow);
        Draw.Fill(img, lip, Hex("9DB3E8"));
        Draw.Fill(img, top, Paints.Linear(new Vector2(0, 6), new Vector2(0, h - 18), Palette.White, Hex("EAF1FF")));
        // Outlining the union draws one contour round both pieces; outlining them separately would
        // put an ink line across the strip.
        Draw.Outline(img, lip.Union(top), 5, Palette.Ink);
        return img;
    }

    // ---- Icons (white shapes in a square, y down) ---------------------------------------------------------

    static Shape Mail(float s) =>
        Shape.RoundedRect(new Vector2(s * 0.14f, s * 0.26f), new Vector2(s * 0.86f, s * 0.74f), s * 0.07f)
            .Subtract(Shape.Capsule(new Vector2(s * 0.2f, s * 0.32f), new Vector2(s * 0.5f, s * 0.54f), s * 0.035f))
            .Subtract(Shape.Capsule(new Vector2(s * 0.8f, s * 0.32f), new Vector2(s * 0.5f, s * 0.54f), s * 0.035f));

    /// <summary>
    /// The meridian is an ellipse with a smaller one cut out of it. That subtraction sits inside
    /// the Union argument, so it hollows this ellipse alone and leaves the outer ring and the three
    /// parallels whole.
    /// </summary>
    static Shape Globe(float s)
    {
        var c = new Vector2(s / 2f);
        return Shape.Ring(c, s * 0.33f, s * 0.05f)
            .Union(Shape.Ellipse(c, new Vector2(s * 0.14f, s * 0.33f)).Subtract(Shape.Ellipse(c, new Vector2(s * 0.07f, s * 0.28f))))
            .Union(Shape.Capsule(new Vector2(s * 0.18f, s * 0.5f), new Vector2(s * 0.82f, s * 0.5f), s * 0.025f))
            .Union(Shape.Capsule(new Vector2(s * 0.24f, s * 0.36f), new Vector2(s * 0.76f, s * 0.36f), s * 0.022f))
            .Union(Shape.Capsule(new Vector2(s * 0.24f, s * 0.64f), new Vector2(s * 0.76f, s * 0.64f), s * 0.022f));
    }

    /// <summary>
    /// The two rounded rectangles share the centre (0.32, 0.52) and form a plus-shaped direction
    /// pad. Like the two buttons they are cut out of the body, so the background shows through
    /// them.
    /// </summary>
    static Shape Gamepad(float s) =>
        Shape.Capsule(new Vector2(s * 0.3f, s * 0.52f), new Vector2(s * 0.7f, s * 0.52f), s * 0.2f)
            .Subtract(Shape.RoundedRect(new Vector2(s * 0.24f, s * 0.49f), new Vector2(s * 0.4f, s * 0.55f), s * 0.01f))
            .Subtract(Shape.RoundedRect(new Vector2(s * 0.29f, s * 0.44f), new Vector2(s * 0.35f, s * 0.6f), s * 0.01f))
            .Subtract(Shape.Circle(new Vector2(s * 0.66f, s * 0.47f), s * 0.04f))
            .Subtract(Shape.Circle(new Vector2(s * 0.74f, s * 0.56f), s * 0.04f));

    /// <summary>
    /// The three text lines are holes in the page; the last stops at 0.56 instead of 0.66 to look
    /// like the end of a paragraph.
    /// </summary>
    static Shape Document(float s) =>
        Shape.RoundedRect(new Vector2(s * 0.24f, s * 0.16f), new Vector2(s * 0.76f, s * 0.84f), s * 0.06f)
            .Subtract(Shape.Capsule(new Vector2(s * 0.34f, s * 0.34f), new Vector2(s * 0.66f, s * 0.34f), s * 0.03f))
            .Subtract(Shape.Capsule(new Vector2(s * 0.34f, s * 0.48f), new Vector2(s * 0.66f, s * 0.48f), s * 0.03f))
            .Subtract(Shape.Capsule(new Vector2(s * 0.34f, s * 0.62f), new Vector2(s * 0.56f, s * 0.62f), s * 0.03f));

    /// <summary>
    /// The hook is a quarter of a ring placed to meet its neighbours: its left edge, 0.65 - 0.15 =
    /// 0.5, lies on the stem, and its top, 0.38 - 0.15 = 0.23, is the height of the short arm.
    /// Moving the stem or the arm means moving the ring too.
    /// </summary>
    static Shape LetterF(float s) =>
        Shape.Capsule(new Vector2(s * 0.5f, s * 0.84f), new Vector2(s * 0.5f, s * 0.38f), s * 0.075f)
            .Union(Shape.Ring(new Vector2(s * 0.65f, s * 0.38f), s * 0.15f, s * 0.075f)
                .Intersect(Shape.HalfPlane(new Vector2(0, s * 0.38f), new Vector2(0, 1), new Vector2(0), new Vector2(s)))
                .Intersect(Shape.HalfPlane(new Vector2(s * 0.65f, 0), new Vector2(1, 0), new Vector2(0), new Vector2(s))))
            .Union(Shape.Capsule(new Vector2(s * 0.66f, s * 0.23f), new Vector2(s * 0.72f, s * 0.23f), s * 0.075f))
            .Union(Shape.Capsule(new Vector2(s * 0.36f, s * 0.52f), new Vector2(s * 0.66f, s * 0.52f), s * 0.07f));

    /// <summary>
    /// Each triangle has two corners inside the body or head and one outside, so beak, wing and
    /// tail join into one silhouette without seams.
    /// </summary>
    static Shape Bird(float s) =>
        Shape.Ellipse(new Vector2(s * 0.48f, s * 0.56f), new Vector2(s * 0.26f, s * 0.2f))
            .Union(Shape.Circle(new Vector2(s * 0.68f, s * 0.38f), s * 0.13f))
            .Union(Shape.Polygon(new Vector2(s * 0.78f, s * 0.3f), new Vector2(s * 0.92f, s * 0.3f), new Vector2(s * 0.8f, s * 0.4f)))
            .Union(Shape.Polygon(new Vector2(s * 0.24f, s * 0.52f), new Vector2(s * 0.1f, s * 0.3f), new Vector2(s * 0.44f, s * 0.46f)))
            .Union(Shape.Polygon(new Vector2(s * 0.3f, s * 0.62f), new Vector2(s * 0.12f, s * 0.72f), new Vector2(s * 0.4f, s * 0.74f)));

    // ---- Flags --------------------------------------------------------------------------------------------

    const int FlagW = 168, FlagH = 112;

    /// <summary>A waving-free, rounded flag card: the design clipped to the card, a top sheen and an ink rim.</summary>
    static RgbaImage Flag(Action<RgbaImage, Shape, Vector2, Vector2> design)
    {
        var img = new RgbaImage(FlagW, FlagH);
        var min = new Vector2(6, 6);
        // The card measures 156 by 96 px, from (6, 6) to (162, 102), and the designs scale from
        // these corners. The wider bottom margin holds the shadow.
        var max = new Vector2(FlagW - 6, FlagH - 10);
        var card = Shape.RoundedRect(min, max, 14);
        Draw.Soft(img, card.Offset(new Vector2(0, 4)), 4, Palette.Shadow);
        design(img, card, min, max);
        // The sheen goes over the finished design and covers its upper 42 percent; the ink rim
        // comes last and hides the clipped edges.
        Draw.FillClipped(img, Shape.RoundedRect(min, new Vector2(max.X, min.Y + (max.Y - min.Y) * 0.42f), 14), card, Paints.Solid(Palette.White.WithAlpha(0.16f)));
        Draw.Outline(img, card, 5, Palette.Ink);
        return img;
    }

    /// <summary>
    /// Fills a square-cornered rectangle clipped to the card, so callers may overshoot the card's
    /// edges and should do so, to leave none of the edge uncovered.
    /// </summary>
    static void Band(RgbaImage img, Shape card, Vector2 a, Vector2 b, Color color) =>
        Draw.FillClipped(img, Shape.RoundedRect(a, b, 0), card, Paints.Solid(color));

    /// <summary>
    /// Returns a design callback that captures the three colours, ordered left to right when
    /// vertical and top to bottom otherwise.
    /// </summary>
    static Action<RgbaImage, Shape, Vector2, Vector2> Tricolour(Color first, Color second, Color third, bool vertical) => (img, card, min, max) =>
    {
        var size = max - min;
        var colours = new[] { first, second, third };
        for (int i = 0; i < 3; i++)
        {
            // Each band extends 1 px past its third on every side, so neighbours overlap instead
            // of leaving a gap, and the later one wins. With vertical bands the first ends at 59
            // and the second starts at 57.
            var a = vertical ? new Vector2(min.X + size.X * i / 3f - 1, min.Y - 1) : new Vector2(min.X - 1, min.Y + size.Y * i / 3f - 1);
            var b = vertical ? new Vector2(min.X + size.X * (i + 1) / 3f + 1, max.Y + 1) : new Vector2(max.X + 1, min.Y + size.Y * (i + 1) / 3f + 1);
            Band(img, card, a, b, colours[i]);
        }
    };

    /// <summary>
    /// Thirteen stripes overlap by half a pixel at each edge; even indices are red, so the first
    /// and last stripes are red. The blue canton and then its stars are painted on top.
    /// </summary>
    static void UnitedStates(RgbaImage img, Shape card, Vector2 min, Vector2 max)
    {
        var size = max - min;
        var red = Hex("C8283A");
        for (int i = 0; i < 13; i++)
            Band(img, card, new Vector2(min.X - 1, min.Y + size.Y * i / 13f - 0.5f), new Vector2(max.X + 1, min.Y + size.Y * (i + 1) / 13f + 0.5f),
                i % 2 == 0 ? red : Palette.White);
        // Seven thirteenths of the height ends the canton exactly on a stripe boundary.
        var cantonMax = new Vector2(min.X + size.X * 0.42f, min.Y + size.Y * 7 / 13f);
        Band(img, card, min - Vector2.One, cantonMax, Hex("2B3A8C"));
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 5; col++)
            {
                // Odd rows shift by a quarter of a column. The divisors 5.3 and 4.3, slightly
                // above the column and row counts, squeeze the grid so that the last shifted star
                // stays inside the canton, as these stars are not clipped.
                var p = new Vector2(min.X + (col + 0.5f + (row & 1) * 0.25f) * (cantonMax.X - min.X) / 5.3f, min.Y + (row + 0.6f) * (cantonMax.Y - min.Y) / 4.3f);
                Draw.Fill(img, Shape.Star(p, 4.2f, 1.8f), Palette.White);
            }
    }

    static void Spain(RgbaImage img, Shape card, Vector2 min, Vector2 max)
    {
        var size = max - min;
        var red = Hex("C8202A");
        Band(img, card, min - Vector2.One, max + Vector2.One, red);
        // Red already fills the card, so one yellow band over the middle half, from y = 30 to 78,
        // leaves a red quarter above and below.
        Band(img, card, new Vector2(min.X - 1, min.Y + size.Y * 0.25f), new Vector2(max.X + 1, min.Y + size.Y * 0.75f), Hex("FFC400"));
        // A simple crest: a framed shield left of centre.
        var c = new Vector2(min.X + size.X * 0.3f, min.Y + size.Y * 0.5f);
        var shield = Shape.RoundedRect(c - new Vector2(9, 12), c + new Vector2(9, 12), 6);
        Draw.Fill(img, shield, red.Darken(0.1f));
        Draw.Outline(img, shield, 2.5f, Hex("8A5A10"));
    }

    /// <summary>
    /// Star positions and sizes are fractions of the card. The big star and the four small ones all
    /// use an inner radius of 0.4 times the outer, which keeps their shapes alike.
    /// </summary>
    static void China(RgbaImage img, Shape card, Vector2 min, Vector2 max)
    {
        var size = max - min;
        Band(img, card, min - Vector2.One, max + Vector2.One, Hex("DE2910"));
        var yellow = Hex("FFDE00");
        var big = min + new Vector2(size.X * 0.17f, size.Y * 0.27f);
        Draw.Fill(img, Shape.Star(big, size.Y * 0.17f, size.Y * 0.068f), yellow);
        foreach (var o in new[] { new Vector2(0.33f, 0.1f), new Vector2(0.4f, 0.2f), new Vector2(0.4f, 0.35f), new Vector2(0.33f, 0.45f) })
            Draw.Fill(img, Shape.Star(min + new Vector2(size.X * o.X, size.Y * o.Y), size.Y * 0.06f, size.Y * 0.024f), yellow);
    }

    static void Korea(RgbaImage img, Shape card, Vector2 min, Vector2 max)
    {
        var size = max - min;
        Band(img, card, min - Vector2.One, max + Vector2.One, Palette.White);
        var c = min + size / 2;
        float r = size.Y * 0.25f;
        var disc = Shape.Circle(c, r);
        var red = Hex("CD2E3A");
        var blue = Hex("0047A0");
        // The whole disc is painted blue first and the red part laid over it, so the two colours
        // meet without a gap. The red shape is intersected with the disc again so that it cannot
        // spill outside.
        Draw.Fill(img, disc, blue);
        var upper = Shape.HalfPlane(c, new Vector2(0, -1), c - new Vector2(r), c + new Vector2(r)).Intersect(disc)
            .Union(Shape.Circle(c + new Vector2(-r / 2, 0), r / 2))
            .Subtract(Shape.Circle(c + new Vector2(r / 2, 0), r / 2));
        Draw.Fill(img, upper.Intersect(disc), red);
        // The four trigrams, simplified to bar groups at the corners.
        var ink = Hex("1A1A1A");
        foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            // Places a bar group on each diagonal, 0.33 of the width and 0.3 of the height from
            // the centre. That is about 59 px out, well clear of the disc's 24 px radius.
            var p = c + new Vector2(dx * size.X * 0.33f, dy * size.Y * 0.3f);
            var axis = Vector2.Normalize(new Vector2(dx * size.X * 0.33f, dy * size.Y * 0.3f));
            var across = new Vector2(-axis.Y, axis.X);
            for (int k = -1; k <= 1; k++)
            {
                // The bars step 6.5 px along the diagonal and extend 9 px to each side across it,
                // so every group faces the centre.
                var m = p + axis * k * 6.5f;
                Draw.Fill(img, Shape.Capsule(m - across * 9, m + across * 9, 2.2f), ink);
            }
        }
    }

    static void Japan(RgbaImage img, Shape card, Vector2 min, Vector2 max)
    {
        var size = max - min;
        Band(img, card, min - Vector2.One, max + Vector2.One, Palette.White);
        // The radius is taken from the height, giving a disc three fifths as high as the card:
        // 57.6 of 96 px.
        Draw.Fill(img, Shape.Circle(min + size / 2, size.Y * 0.3f), Hex("BC002D"));
    }
}
