/*
 * Paints the sprites of the ball, cannon, stars and tube in code and gathers them into one atlas
 * sheet. Sheet is the entry point: it calls a painter for each sprite, then pairs the image with a
 * name, a pivot and a pixels-per-unit scale. A painter makes a new image, builds shapes in
 * fractions of its size or in fixed pixels, and lays them down back to front through Draw, so the
 * order of the calls decides what covers what. SparkleOnto differs in that it paints onto an image
 * it is handed. Image y grows downwards, so a negative y offset points up.
 */
using System.Numerics;
using Engine;

namespace ContentBuilder.Art;

/// <summary>
/// The ball's art: thirteen ball bodies over shared shading layers, the cannon, the stars, the power-up bubbles
/// and the best-height tube. Drawn at twice their table size (two pixels per world unit) so they stay sharp when the
/// window is larger than the canvas; the cannon at 1.6 and the tube at 1.
/// </summary>
public static class BallArt
{
    /// <summary>Diameter of a ball body's image in pixels: 56 world units at two pixels per unit.</summary>
    public const int BallSize = 112;

    /// <summary>
    /// The default scale of World, so a 112-pixel ball image covers 112 / 2 = 56 world units.
    /// Changing it resizes each sprite that passes no scale of its own.
    /// </summary>
    const float Sharp = 2f;

    public const string SheetName = "Ball_sheet";

    /// <summary>
    /// Each name is used twice: as written, to pick colours and marks in Body, and in lower case
    /// for the sprite, so "Canon" becomes "ball_canon". Body compares with case, so the spelling
    /// here must match its switch and the one in BodyColours.
    /// </summary>
    static readonly string[] BallNames =
        ["Default", "Baseball", "Basket", "Bowling", "Canon", "Fire", "Ghost", "Golf", "Ice", "Magnet", "Rubber", "Shining", "Slime"];

    /// <summary>
    /// Draws everything afresh on each call: thirteen bodies, then the layers and props, 33 sprites
    /// in all. The bodies hold no highlights, cheeks or drop shadow; those are separate sprites of
    /// the same centre, so one copy can serve all thirteen.
    /// </summary>
    public static GameArt.Sheet Sheet()
    {
        var sprites = new List<SpriteSource>();
        foreach (var name in BallNames)
            sprites.Add(World("ball_" + name.ToLowerInvariant(), Body(name, BallSize)));
        sprites.Add(World("ball_dropshadow", DropShadow(BallSize)));
        sprites.Add(World("ball_shade", Shade(BallSize)));
        sprites.Add(World("ball_highlight_lower", HighlightLower(BallSize)));
        sprites.Add(World("ball_highlight_upper", HighlightUpper(BallSize)));
        sprites.Add(World("ball_cheeks", Cheeks(BallSize)));
        sprites.Add(World("trail_dot", Dot(32, Palette.White)));
        sprites.Add(World("sparkle", Sparkle(48, Palette.White)));
        sprites.Add(World("bubble", Bubble(150)));
        // The barrel turns about its foot, which sits on the base's axle.
        sprites.Add(new SpriteSource("cannon_barrel", Barrel(120, 190), new Vector2(60, 34), 1.6f));
        // At 1.6 pixels per unit this 200 by 130 image covers 125 by 81.25 world units. The barrel
        // uses the same scale, and the two must stay equal or the parts no longer match in size.
        sprites.Add(World("cannon_base", CannonBase(200, 130), 1.6f));
        sprites.Add(World("cannon_shadow", SoftEllipse(220, 70, Palette.Shadow), 1.6f));
        sprites.Add(World("star_small", Star(48, sparkle: false)));
        sprites.Add(World("star", Star(84, sparkle: true)));
        sprites.Add(World("star_big", Star(132, sparkle: true)));
        sprites.Add(World("star_shadow", SoftEllipse(84, 28, Palette.Shadow)));
        // The tube pieces pass 1.6 as the cannon does, so the 128 by 64 slice covers 80 by 40
        // world units. Its shadow, cap and flag share the scale and keep their proportions to it.
        sprites.Add(World("tube", Tube(128, 64), 1.6f));
        sprites.Add(World("tube_shadow", SoftEllipse(128, 40, Palette.Shadow), 1.6f));
        sprites.Add(World("tube_cap", TubeCap(56, 84), 1.6f));
        sprites.Add(World("tube_extra", BestFlag(150, 96), 1.6f));
        sprites.Add(World("glass_shard", Shard(40)));
        return new GameArt.Sheet("atlas", SheetName, sprites);
    }

    /// <summary>
    /// Puts the pivot at the image's centre, which is what lets layers of different sizes, such as
    /// the ball and its wider drop shadow, be placed at one position. A sprite that turns about
    /// another point, like the barrel, has to be built directly.
    /// </summary>
    static SpriteSource World(string name, RgbaImage img, float pixelsPerUnit = Sharp) => SpriteSource.Centred(name, img, pixelsPerUnit);

    // ---- Balls -------------------------------------------------------------------------------------------

    /// <summary>The body of a ball type: its base colours and its own marks, outlined in ink.</summary>
    public static RgbaImage Body(string type, int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        // At size 112 the radius is 51.52 pixels. The outline adds half its 3.92-pixel width,
        // reaching 53.48, so about 2.5 pixels stay free before the image edge at 56.
        float r = size * 0.46f;
        var body = Shape.Circle(c, r);
        var (light, dark) = BodyColours(type);
        // The gradient is centred up and to the left, where the light falls. The farthest point of
        // the body lies about 1.46r from there, short of the 1.7r radius, so the full dark colour
        // is not reached even at the lower right.
        Draw.Fill(img, body, Paints.Radial(c + new Vector2(-r * 0.3f, -r * 0.35f), r * 1.7f, light, dark));
        // Adds the marks of one type over the base colours. A name without a case, such as
        // "Default", stays plain. Marks that may cross the rim are clipped to the body, since Fill
        // alone would paint outside the ball.
        switch (type)
        {
            case "Baseball":
                foreach (var side in new[] { -1f, 1f })
                {
                    // The seam is part of a ring centred 1.25r to the side with radius 0.78r, so
                    // it comes within 0.47r of the ball's centre. Shrinking the body by 0.06r
                    // before the intersection ends the seam just short of the rim.
                    var seam = Shape.Ring(c + new Vector2(side * r * 1.25f, 0), r * 0.78f, r * 0.05f).Intersect(body.Grow(-r * 0.06f));
                    Draw.Fill(img, seam, Palette.Berry);
                    for (int i = -3; i <= 3; i++)
                    {
                        // Seven stitches, from -0.66 to 0.66 radians in steps of 0.22, measured
                        // from the point of the ring nearest the ball's centre.
                        float a = i * 0.22f;
                        // Finds the stitch's place on the seam; the minus before the cosine picks
                        // the side of the ring that faces the ball's centre. At 0.66 radians the
                        // point is about 0.79r out, so the stitches fit inside the body without a
                        // clip.
                        var p = c + new Vector2(side * r * 1.25f - side * MathF.Cos(a) * r * 0.78f, MathF.Sin(a) * r * 0.78f);
                        // n points across the seam and t along it. Using 0.09r of n and 0.04r of t
                        // at both ends gives a short stroke that crosses the seam at a slant.
                        var n = Vector2.Normalize(p - (c + new Vector2(side * r * 1.25f, 0)));
                        var t = new Vector2(-n.Y, n.X);
                        Draw.Fill(img, Shape.Capsule(p - n * r * 0.09f - t * r * 0.04f, p + n * r * 0.09f + t * r * 0.04f, r * 0.025f), Palette.BerryDeep);
                    }
                }
                break;
            case "Basket":
                // The cross and both arcs are joined into one shape before filling. The ink is
                // translucent, so separate fills would blend twice and show darker spots where the
                // lines cross.
                var lines = Shape.Capsule(c - new Vector2(r, 0), c + new Vector2(r, 0), r * 0.035f)
                    .Union(Shape.Capsule(c - new Vector2(0, r), c + new Vector2(0, r), r * 0.035f))
                    .Union(Shape.Ring(c + new Vector2(-r * 1.15f, 0), r * 0.85f, r * 0.07f))
                    .Union(Shape.Ring(c + new Vector2(r * 1.15f, 0), r * 0.85f, r * 0.07f));
                Draw.FillClipped(img, lines, body, Paints.Solid(Palette.Ink.WithAlpha(0.85f)));
                break;
            case "Bowling":
                // Each entry is an offset and a radius in units of r, so the holes scale with the
                // ball.
                foreach (var (dx, dy, rr) in new[] { (-0.28f, -0.3f, 0.12f), (0.05f, -0.42f, 0.12f), (-0.02f, -0.08f, 0.14f) })
                {
                    var hole = Shape.Circle(c + new Vector2(dx, dy) * r, rr * r);
                    Draw.Fill(img, hole, Palette.Ink);
                    // A lighter disc shifted down and right by 0.35 of the hole's radius and
                    // clipped to the hole leaves a dark crescent at the upper left, which gives
                    // the hole depth. For the 0.12 holes at size 112 the shift is about 2.2 pixels
                    // each way.
                    Draw.FillClipped(img, hole.Offset(new Vector2(rr * r * 0.35f, rr * r * 0.35f)), hole, Paints.Solid(new Color(0.3f, 0.2f, 0.5f, 1f)));
                }
                Draw.FillClipped(img, Shape.Ring(c, r * 0.62f, r * 0.05f), body, Paints.Solid(new Color(1f, 1f, 1f, 0.12f)));
                break;
            case "Canon":
                // The ring spans 0.91r to 1.05r, so the clip is needed to cut the part beyond the
                // rim. What remains is a darker edge band.
                Draw.FillClipped(img, Shape.Ring(c, r * 0.98f, r * 0.14f), body, Paints.Solid(Palette.Ink.WithAlpha(0.35f)));
                for (int i = 0; i < 6; i++)
                {
                    // Six rivets, 60 degrees apart, at 0.72r. They reach 0.79r and so stay clear
                    // of the dark band that begins at 0.91r.
                    float a = i * MathF.PI / 3f;
                    Draw.Fill(img, Shape.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.72f, r * 0.07f), Palette.Steel);
                }
                break;
            case "Fire":
                for (int i = 0; i < 5; i++)
                {
                    float x = c.X + (i - 2) * r * 0.38f;
                    // The five tongues start 0.55r below the centre and rise to 0.35r, 0.5r,
                    // 0.65r, 0.35r and 0.5r above it, as i % 3 runs 0, 1, 2, 0, 1, which makes the
                    // middle one tallest. Even tongues lean 4 pixels right and odd ones left; that
                    // lean is in fixed pixels and does not scale with size.
                    var tongue = Shape.TaperedCapsule(new Vector2(x, c.Y + r * 0.55f), r * 0.22f, new Vector2(x + (i % 2 == 0 ? 4 : -4), c.Y - r * (0.35f + 0.15f * (i % 3))), r * 0.03f);
                    Draw.FillClipped(img, tongue, body, Paints.Linear(new Vector2(0, c.Y + r), new Vector2(0, c.Y - r * 0.5f), Palette.GoldLight, Palette.Gold.WithAlpha(0.2f)));
                }
                break;
            case "Ghost":
                // A disc centred near the bottom rim tints the body from 0.2r below the centre
                // downwards. The clip drops the part that would hang out under the ball.
                Draw.FillClipped(img, Shape.Circle(c + new Vector2(0, r * 0.9f), r * 0.7f), body, Paints.Solid(new Color(0.75f, 0.72f, 1f, 0.5f)));
                break;
            case "Golf":
                for (int y = -3; y <= 3; y++)
                    for (int x = -3; x <= 3; x++)
                    {
                        // Odd rows move half a step sideways, giving a staggered pattern. In C# -3
                        // % 2 is -1, which also differs from 0, so rows above the centre shift
                        // like those below.
                        var p = c + new Vector2(x + (y % 2 == 0 ? 0 : 0.5f), y) * r * 0.27f;
                        // Skips dimples whose centre is past 0.86r. With a radius of 0.07r the
                        // outermost one ends by 0.93r, so no clip is needed.
                        if (Vector2.Distance(p, c) > r * 0.86f) continue;
                        Draw.Fill(img, Shape.Circle(p, r * 0.07f), new Color(0.55f, 0.62f, 0.75f, 0.45f));
                    }
                break;
            case "Ice":
                // The four cracks share end points, such as (0.1r, 0.3r), and are united so their
                // joints are blended only once.
                var facets = Shape.Capsule(c + new Vector2(-r * 0.6f, -r * 0.2f), c + new Vector2(r * 0.1f, r * 0.3f), r * 0.025f)
                    .Union(Shape.Capsule(c + new Vector2(r * 0.1f, r * 0.3f), c + new Vector2(r * 0.7f, -r * 0.1f), r * 0.025f))
                    .Union(Shape.Capsule(c + new Vector2(r * 0.1f, r * 0.3f), c + new Vector2(0, r * 0.95f), r * 0.025f))
                    .Union(Shape.Capsule(c + new Vector2(-r * 0.2f, -r * 0.95f), c + new Vector2(-r * 0.6f, -r * 0.2f), r * 0.025f));
                Draw.FillClipped(img, facets, body, Paints.Solid(Palette.White.WithAlpha(0.8f)));
                // The pale facet reuses three corners of the cracks, so its lower edges run along
                // the lines. Move a crack and this polygon must move with it.
                Draw.FillClipped(img, Shape.Polygon(c + new Vector2(-r * 0.6f, -r * 0.2f), c + new Vector2(r * 0.1f, r * 0.3f), c + new Vector2(r * 0.7f, -r * 0.1f), c + new Vector2(0, -r)),
                    body, Paints.Solid(Palette.White.WithAlpha(0.18f)));
                break;
            case "Magnet":
                // The half-plane keeps the side away from its normal: (-1, 0) keeps the right
                // half. It covers the red base there, and the ink strip drawn next hides the join.
                Draw.FillClipped(img, Shape.HalfPlane(c, new Vector2(-1, 0), c - new Vector2(r), c + new Vector2(r)), body,
                    Paints.Radial(c + new Vector2(-r * 0.3f, -r * 0.35f), r * 1.7f, Palette.White, Palette.SteelDark));
                Draw.FillClipped(img, Shape.Capsule(c - new Vector2(0, r), c + new Vector2(0, r), r * 0.06f), body, Paints.Solid(Palette.Ink.WithAlpha(0.7f)));
                break;
            case "Rubber":
                // Both ends come out at y = c.Y - 0.1r, because the first subtracts 0.1r and the
                // second adds -0.1r. The band is therefore level and sits a little above the
                // middle.
                Draw.FillClipped(img, Shape.Capsule(c - new Vector2(r, r * 0.1f), c + new Vector2(r, -r * 0.1f), r * 0.16f), body,
                    Paints.Linear(new Vector2(0, c.Y - r * 0.3f), new Vector2(0, c.Y + r * 0.1f), Palette.GoldLight, Palette.Gold));
                break;
            case "Shining":
                Draw.FillClipped(img, Shape.Star(c, r * 0.62f, r * 0.3f, 5, r * 0.04f), body, Paints.Solid(Palette.White.WithAlpha(0.45f)));
                break;
            case "Slime":
                foreach (var (dx, dy, rr) in new[] { (-0.4f, 0.2f, 0.12f), (0.3f, 0.45f, 0.08f), (0.45f, -0.05f, 0.06f), (-0.1f, 0.55f, 0.05f) })
                {
                    var bubble = Shape.Circle(c + new Vector2(dx, dy) * r, rr * r);
                    Draw.FillClipped(img, bubble, body, Paints.Solid(Palette.Mint.Lighten(0.4f).WithAlpha(0.6f)));
                    // This outline is not clipped; the four bubbles lie far enough inside the rim
                    // for their 1.5-pixel lines to stay on the body.
                    Draw.Outline(img, bubble, 1.5f, Palette.LagoonDeep.WithAlpha(0.6f));
                }
                break;
        }
        // The key light and the rim that every ball shares.
        Draw.FillClipped(img, Shape.Circle(c + new Vector2(r * 0.25f, r * 0.3f), r * 1.02f).Subtract(Shape.Circle(c + new Vector2(-r * 0.08f, -r * 0.12f), r * 0.98f)),
            body, Paints.Solid(Palette.Ink.WithAlpha(0.18f)));
        // Drawn last because the stroke straddles the rim: its inner half covers the soft edges of
        // the clipped marks and shading.
        Draw.Outline(img, body, size * 0.035f, Palette.Ink);
        return img;
    }

    /// <summary>
    /// The last arm serves "Default" and any other name not listed, with no error. The Ghost pair
    /// has alpha 0.85 and 0.75, so that body stays see-through; the other pairs taken from Hex are
    /// lit from the first colour to the second in Body.
    /// </summary>
    static (Color Light, Color Dark) BodyColours(string type) => type switch
    {
        "Baseball" => (Palette.White, Palette.Cloud.Darken(0.12f)),
        "Basket" => (Hex("FFB15C"), Hex("E0601E")),
        "Bowling" => (Hex("9B6BFF"), Hex("3B2378")),
        "Canon" => (Hex("8C93AD"), Hex("2E3350")),
        "Fire" => (Hex("FF9A3C"), Hex("D92B2B")),
        "Ghost" => (new Color(0.98f, 0.97f, 1f, 0.85f), new Color(0.72f, 0.72f, 0.95f, 0.75f)),
        "Golf" => (Palette.White, Hex("D6DDE8")),
        "Ice" => (Hex("E9FCFF"), Hex("6CCBEB")),
        "Magnet" => (Hex("FF6B6B"), Hex("B5213A")),
        "Rubber" => (Hex("7CF08E"), Hex("1E9E55")),
        "Shining" => (Palette.GoldLight, Palette.GoldDeep),
        "Slime" => (Hex("B9FF7A"), Hex("3FAF3A")),
        _ => (Hex("A8EEFF"), Hex("3E9BD6")),
    };

    static RgbaImage DropShadow(int size)
    {
        // The image is 24 pixels larger than the ball, 136 for 112, to leave room for the blur.
        // The shadow fades out about 57 pixels from the centre, which would be cut by the ball
        // image's half width of 56 but fits within 68.
        var img = new RgbaImage(size + 24, size + 24);
        Draw.Soft(img, Shape.Circle(new Vector2((size + 24) / 2f), size * 0.45f), size * 0.12f, Palette.Shadow);
        return img;
    }

    /// <summary>The darker crescent on the lower right that rounds the body.</summary>
    static RgbaImage Shade(int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        float r = size * 0.46f;
        // The circle cut away is moved up and left by about 0.28r, so it covers the disc's upper
        // left entirely and leaves a crescent about 17 pixels thick at the lower right for size
        // 112.
        var crescent = Shape.Circle(c, r - 2).Subtract(Shape.Circle(c + new Vector2(-r * 0.18f, -r * 0.22f), r * 0.92f));
        Draw.Soft(img, crescent, r * 0.12f, Palette.Ink.WithAlpha(0.3f));
        return img;
    }

    static RgbaImage HighlightLower(int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        float r = size * 0.46f;
        // Cutting out a smaller circle moved up leaves a band about 10 pixels thick at the bottom
        // that thins along the sides.
        var band = Shape.Circle(c, r - 3).Subtract(Shape.Circle(c + new Vector2(0, -r * 0.16f), r * 0.9f));
        // The normal (0, -1) keeps the half below the centre, which removes the thin slivers the
        // band would leave on the upper sides.
        Draw.FillClipped(img, band, Shape.HalfPlane(c, new Vector2(0, -1), c - new Vector2(r), c + new Vector2(r)), Paints.Solid(Palette.White.WithAlpha(0.35f)));
        return img;
    }

    static RgbaImage HighlightUpper(int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        float r = size * 0.46f;
        // A blurred patch with two hard dots over it, all placed up and left to agree with the
        // light in Body. The dots come after the patch so that they stay crisp.
        Draw.Soft(img, Shape.Ellipse(c + new Vector2(-r * 0.32f, -r * 0.42f), new Vector2(r * 0.36f, r * 0.22f)), r * 0.18f, Palette.White.WithAlpha(0.8f));
        Draw.Fill(img, Shape.Circle(c + new Vector2(-r * 0.45f, -r * 0.52f), r * 0.09f), Palette.White);
        Draw.Fill(img, Shape.Circle(c + new Vector2(-r * 0.22f, -r * 0.6f), r * 0.04f), Palette.White.WithAlpha(0.9f));
        return img;
    }

    static RgbaImage Cheeks(int size)
    {
        var img = new RgbaImage(size, size);
        float s = size;
        // The cheeks sit at a quarter and three quarters of the width, 60 percent down: (28, 67.2)
        // and (84, 67.2) at size 112.
        foreach (var x in new[] { 0.25f, 0.75f })
            Draw.Soft(img, Shape.Ellipse(new Vector2(s * x, s * 0.6f), new Vector2(s * 0.09f, s * 0.05f)), s * 0.04f, Palette.Berry.WithAlpha(0.55f));
        return img;
    }

    static RgbaImage Dot(int size, Color color)
    {
        var img = new RgbaImage(size, size);
        // The glow falls off as a Gaussian. For size 32 the edge is two glow radii from the disc,
        // where coverage is exp(-6.4), about 0.002, so the square border does not show.
        Draw.Glow(img, Shape.Circle(new Vector2(size / 2f), size * 0.18f), size * 0.16f, color);
        return img;
    }

    /// <summary>A four-pointed twinkle with a soft core.</summary>
    public static RgbaImage Sparkle(int size, Color color)
    {
        var img = new RgbaImage(size, size);
        SparkleOnto(img, new Vector2(size / 2f), size, color);
        return img;
    }

    /// <summary>
    /// Here size is the span of the twinkle, not of the image, so Star can place small ones on a
    /// larger canvas. Four arms taper from 0.08 of the span at c to a radius of 1 pixel at the
    /// tips, and the glow goes down first so the arms stay sharp on top.
    /// </summary>
    static void SparkleOnto(RgbaImage img, Vector2 c, float size, Color color)
    {
        var cross = Shape.TaperedCapsule(c - new Vector2(0, size * 0.45f), 1f, c, size * 0.08f)
            .Union(Shape.TaperedCapsule(c + new Vector2(0, size * 0.45f), 1f, c, size * 0.08f))
            .Union(Shape.TaperedCapsule(c - new Vector2(size * 0.45f, 0), 1f, c, size * 0.08f))
            .Union(Shape.TaperedCapsule(c + new Vector2(size * 0.45f, 0), 1f, c, size * 0.08f));
        Draw.Glow(img, Shape.Circle(c, size * 0.08f), size * 0.14f, color.WithAlpha(0.6f));
        Draw.Fill(img, cross, color);
    }

    /// <summary>The glass bubble a power-up ball floats in.</summary>
    static RgbaImage Bubble(int size)
    {
        var img = new RgbaImage(size, size);
        var c = new Vector2(size / 2f);
        float r = size * 0.45f;
        var bubble = Shape.Circle(c, r);
        Draw.Glow(img, bubble, size * 0.04f, Palette.Sky.WithAlpha(0.5f));
        // Nearly clear in the middle and bluer towards the rim, so a ball placed inside can be
        // seen through the centre.
        Draw.Fill(img, bubble, Paints.Radial(c, r, new Color(1f, 1f, 1f, 0.05f), Palette.Sky.WithAlpha(0.35f)));
        Draw.Outline(img, bubble, 3f, Palette.White.WithAlpha(0.85f));
        // The half-plane keeps the side away from (1, 1), so only the upper-left part of the inner
        // ring is painted, as a curved reflection. The small dot after it answers from the lower
        // right.
        Draw.FillClipped(img, Shape.Ring(c, r * 0.82f, r * 0.07f), Shape.HalfPlane(c + new Vector2(-r * 0.2f, -r * 0.2f), new Vector2(1, 1), c - new Vector2(r), c + new Vector2(r)),
            Paints.Solid(Palette.White.WithAlpha(0.7f)));
        Draw.Fill(img, Shape.Circle(c + new Vector2(r * 0.5f, r * 0.45f), r * 0.06f), Palette.White.WithAlpha(0.6f));
        return img;
    }

    // ---- Cannon ------------------------------------------------------------------------------------------

    /// <summary>A chunky barrel pointing up, foot at the bottom: banded steel with a berry muzzle.</summary>
    static RgbaImage Barrel(int width, int height)
    {
        var img = new RgbaImage(width, height);
        float cx = width / 2f;
        // The foot is centred 34 pixels above the bottom edge, which is the pivot (60, 34) that
        // Sheet gives this sprite. Change one and the other must follow, or the barrel turns off
        // its axle.
        var tube = Shape.TaperedCapsule(new Vector2(cx, height - 34), width * 0.36f, new Vector2(cx, 40), width * 0.3f);
        Draw.Soft(img, tube.Offset(new Vector2(4, 4)), 6f, Palette.Shadow);
        Draw.Fill(img, tube, Paints.Linear(new Vector2(cx - width * 0.36f, 0), new Vector2(cx + width * 0.36f, 0), Palette.Steel.Lighten(0.4f), Palette.SteelDark.Darken(0.2f)));
        foreach (var y in new[] { height * 0.55f, height * 0.72f })
            Draw.FillClipped(img, Shape.RoundedRect(new Vector2(0, y - 7), new Vector2(width, y + 7), 4), tube, Paints.Solid(Palette.Ink.WithAlpha(0.35f)));
        var muzzle = Shape.RoundedRect(new Vector2(cx - width * 0.42f, 14), new Vector2(cx + width * 0.42f, 50), 14);
        Draw.Fill(img, muzzle, Paints.Linear(new Vector2(0, 14), new Vector2(0, 50), Palette.Berry.Lighten(0.3f), Palette.BerryDeep));
        Draw.Fill(img, Shape.Ellipse(new Vector2(cx, 24), new Vector2(width * 0.28f, 8)), Palette.Ink);
        Draw.FillClipped(img, Shape.Capsule(new Vector2(cx - width * 0.2f, 60), new Vector2(cx - width * 0.2f, height - 50), 5), tube, Paints.Solid(Palette.White.WithAlpha(0.4f)));
        // Outlining the union draws one silhouette, with no ink line where the muzzle overlaps the
        // tube.
        Draw.Outline(img, tube.Union(muzzle), 4f, Palette.Ink);
        return img;
    }

    /// <summary>The carriage: a rounded block on two wheels, with the axle cap in its middle.</summary>
    static RgbaImage CannonBase(int width, int height)
    {
        var img = new RgbaImage(width, height);
        // Margins are in fixed pixels while the width and height come from the caller, so another
        // size moves the edges but leaves the wheels, corners and strokes as they are.
        var block = Shape.RoundedRect(new Vector2(24, 20), new Vector2(width - 24, height - 34), 26);
        Draw.Soft(img, block.Offset(new Vector2(0, 6)), 6f, Palette.Shadow);
        Draw.Fill(img, block, Paints.Linear(new Vector2(0, 20), new Vector2(0, height - 34), Palette.Lagoon.Lighten(0.3f), Palette.LagoonDeep));
        Draw.FillClipped(img, Shape.RoundedRect(new Vector2(36, 26), new Vector2(width - 36, 48), 10), block, Paints.Solid(Palette.White.WithAlpha(0.3f)));
        Draw.Outline(img, block, 4f, Palette.Ink);
        // The wheels come after the block's outline so that they cover it. At height 130 they
        // reach y = 126, or 128 with the stroke, just inside the image.
        foreach (var x in new[] { 46f, width - 46f })
        {
            var wheel = Shape.Circle(new Vector2(x, height - 32), 28);
            Draw.Fill(img, wheel, Paints.Radial(new Vector2(x - 8, height - 40), 34, Palette.Gold, Palette.GoldDeep));
            Draw.Fill(img, Shape.Circle(new Vector2(x, height - 32), 9), Palette.Ink);
            Draw.Outline(img, wheel, 4f, Palette.Ink);
        }
        var cap = Shape.Circle(new Vector2(width / 2f, height * 0.42f), 16);
        Draw.Fill(img, cap, Paints.Radial(new Vector2(width / 2f - 5, height * 0.42f - 5), 18, Palette.White, Palette.Steel));
        Draw.Outline(img, cap, 3f, Palette.Ink);
        return img;
    }

    // ---- Stars and tube ---------------------------------------------------------------------------------

    public static RgbaImage Star(int size, bool sparkle)
    {
        var img = new RgbaImage(size, size);
        // A star with its tip up reaches less far below its centre than above it, about 0.31
        // against 0.38 of the size. Setting the centre at 0.53 balances it in the square.
        var c = new Vector2(size / 2f, size * 0.53f);
        var star = Shape.Star(c, size * 0.38f, size * 0.17f, 5, size * 0.05f);
        Draw.Glow(img, star, size * 0.06f, Palette.GoldLight.WithAlpha(0.6f));
        Draw.Fill(img, star, Paints.Linear(new Vector2(0, size * 0.15f), new Vector2(0, size * 0.9f), Palette.GoldLight, Palette.GoldDeep));
        // The shine is clipped to a star shrunk by 5 percent of the size, which leaves a rim of
        // plain gold around it.
        Draw.FillClipped(img, Shape.Circle(c + new Vector2(-size * 0.1f, -size * 0.55f), size * 0.5f), star.Grow(-size * 0.05f), Paints.Solid(Palette.White.WithAlpha(0.4f)));
        // The floor of 2 pixels keeps the small star's line visible: 48 * 0.04 is 1.92 and becomes
        // 2, while 132 gives 5.28.
        Draw.Outline(img, star, MathF.Max(2f, size * 0.04f), Palette.GoldDeep.Darken(0.25f));
        if (sparkle)
        {
            SparkleOnto(img, new Vector2(size * 0.78f, size * 0.22f), size * 0.34f, Palette.White);
            SparkleOnto(img, new Vector2(size * 0.2f, size * 0.7f), size * 0.2f, Palette.White);
        }
        return img;
    }

    static RgbaImage SoftEllipse(int width, int height, Color color)
    {
        var img = new RgbaImage(width, height);
        // The radii leave a margin for the blur, which spreads a tenth of the height past the
        // ellipse. Vertically that is 0.32 + 0.1 = 0.42 of the height, inside the 0.5 available.
        Draw.Soft(img, Shape.Ellipse(new Vector2(width / 2f, height / 2f), new Vector2(width * 0.42f, height * 0.32f)), height * 0.2f, color);
        return img;
    }

    /// <summary>A slice of the glass tube, uniform along x so it stretches across the table.</summary>
    static RgbaImage Tube(int width, int height)
    {
        var img = new RgbaImage(width, height);
        // This rectangle and the stripes run 8 pixels past both sides, so their ends fall outside
        // the image and Draw trims them. The colours change only with y, which keeps the columns
        // alike and lets the slice stretch without a seam.
        var body = Shape.RoundedRect(new Vector2(-8, 8), new Vector2(width + 8, height - 8), 0);
        Draw.Fill(img, body, Paints.Linear(new Vector2(0, 8), new Vector2(0, height - 8), Palette.Candy.WithAlpha(0.55f), Palette.Berry.WithAlpha(0.45f)));
        Draw.Fill(img, Shape.RoundedRect(new Vector2(-8, 14), new Vector2(width + 8, 22), 0), Palette.White.WithAlpha(0.75f));
        Draw.Fill(img, Shape.RoundedRect(new Vector2(-8, height - 18), new Vector2(width + 8, height - 14), 0), Palette.White.WithAlpha(0.3f));
        // The ink lines come last and straddle the glass edges at y = 8 and height - 8, hiding the
        // soft borders of the fill.
        Draw.Fill(img, Shape.RoundedRect(new Vector2(-8, 6), new Vector2(width + 8, 10), 0), Palette.Ink);
        Draw.Fill(img, Shape.RoundedRect(new Vector2(-8, height - 10), new Vector2(width + 8, height - 6), 0), Palette.Ink);
        return img;
    }

    /// <summary>The brass end cap of the tube.</summary>
    static RgbaImage TubeCap(int width, int height)
    {
        var img = new RgbaImage(width, height);
        var cap = Shape.RoundedRect(new Vector2(6, 6), new Vector2(width - 6, height - 6), 12);
        // Shaded from left to right, across the cap, while the glass is shaded from top to bottom;
        // the pale strip follows on the bright side.
        Draw.Fill(img, cap, Paints.Linear(new Vector2(6, 0), new Vector2(width - 6, 0), Palette.GoldLight, Palette.GoldDeep));
        Draw.FillClipped(img, Shape.RoundedRect(new Vector2(10, 12), new Vector2(20, height - 12), 5), cap, Paints.Solid(Palette.White.WithAlpha(0.55f)));
        Draw.Outline(img, cap, 4f, Palette.Ink);
        return img;
    }

    /// <summary>The pennant on the tube that marks the best height: a gold crown on a berry flag.</summary>
    static RgbaImage BestFlag(int width, int height)
    {
        var img = new RgbaImage(width, height);
        // The third point pulls the right edge in by 30 pixels at mid height and makes the notch.
        // Growing the polygon by 2 widens it on all sides, and the outline still ends inside the
        // 150-pixel width.
        var flag = Shape.Polygon(new Vector2(8, 8), new Vector2(width - 8, 8), new Vector2(width - 30, height / 2f), new Vector2(width - 8, height - 8), new Vector2(8, height - 8)).Grow(2);
        Draw.Soft(img, flag.Offset(new Vector2(3, 4)), 4f, Palette.Shadow);
        Draw.Fill(img, flag, Paints.Linear(new Vector2(0, 8), new Vector2(0, height - 8), Palette.Berry.Lighten(0.25f), Palette.BerryDeep));
        // The crown is in fixed pixels, x 30 to 82 and y 26 to 66, so it is fitted to the 96-pixel
        // height and does not follow the parameters.
        var crown = Shape.Polygon(new Vector2(30, 66), new Vector2(30, 34), new Vector2(44, 48), new Vector2(56, 26), new Vector2(68, 48), new Vector2(82, 34), new Vector2(82, 66)).Grow(1.5f);
        Draw.Fill(img, crown, Paints.Linear(new Vector2(0, 26), new Vector2(0, 66), Palette.GoldLight, Palette.GoldDeep));
        Draw.Outline(img, crown, 3f, Palette.Ink);
        Draw.Outline(img, flag, 4f, Palette.Ink);
        return img;
    }

    static RgbaImage Shard(int size)
    {
        var img = new RgbaImage(size, size);
        var shard = Shape.Polygon(new Vector2(size * 0.2f, size * 0.1f), new Vector2(size * 0.9f, size * 0.4f), new Vector2(size * 0.35f, size * 0.9f));
        Draw.Fill(img, shard, Palette.Candy.WithAlpha(0.8f));
        Draw.Outline(img, shard, 2f, Palette.White);
        return img;
    }

    /// <summary>
    /// Throws ArgumentException for text that does not parse, so a mistyped colour stops the
    /// drawing instead of giving a wrong shade.
    /// </summary>
    static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"bad colour {hex}");
}
