/*
 * Draws the ball's face frames and the particle sprites. FaceFrames numbers 17 eye and 17 mouth
 * frames, gets each from Eyes or Mouths as a lower image and an optional upper one, and yields
 * both under matching names. Sheet is a separate path that collects fourteen particle sprites into
 * an atlas of their own. Face parts are placed in fractions of the 112-pixel canvas, so frames
 * share the ball's centre and can be swapped or stacked without moving; face frames use two pixels
 * per world unit, particles one.
 */
using System.Numerics;
using Engine;

namespace ContentBuilder.Art;

/// <summary>
/// The presentation effects' art: the ball's 17 eye and 17 mouth frames (with upper layers for lids, brows, teeth and
/// tongues), drawn on the ball's 112-pixel canvas at one pixel per world unit, and the particle sprites of the effects.
/// </summary>
public static class EffectArt
{
    /// <summary>
    /// Equal to BallArt.BallSize, so a face frame and a ball body of the same scale cover each
    /// other exactly. The face positions are fractions of this value.
    /// </summary>
    public const int FaceSize = 112;
    public const string EffectsSheet = "Effects_sheet";
    /// <summary>
    /// Prefixes of the sprite names; the frame number is appended, and "_upper" for a second layer,
    /// as in "pinball_2_eyes_2_upper". Code that looks sprites up by name depends on this form.
    /// </summary>
    const string Eye = "pinball_2_eyes_", Mouth = "pinball_6_mouth_";

    static readonly Color Ink = Palette.Ink;
    static readonly Color Tongue = Palette.Berry;
    static readonly Color MouthDark = Hex(0x5A1E3C);
    // Eyelids darken whatever colour the ball is.
    static readonly Color Lid = Palette.Ink.WithAlpha(0.32f);

    /// <summary>
    /// Splits a 0xRRGGBB number into channels from 0 to 1, with full alpha. 0x5A1E3C gives 90, 30
    /// and 60, each divided by 255.
    /// </summary>
    static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    /// <summary>Eye and mouth frames for the sheet the game's sprite lookup loads.</summary>
    public static IEnumerable<SpriteSource> FaceFrames()
    {
        // An iterator, so a frame is drawn only when the caller reaches it, and going through the
        // sequence again draws it again. Seven eye frames and five mouth frames have an upper
        // layer, so a full pass yields 34 + 12 = 46 sprites.
        for (int i = 0; i < 17; i++)
        {
            var (lower, upper) = Eyes(i);
            yield return Face(Eye + i, lower);
            // Frames without an upper layer yield no second sprite, so whoever shows the frames
            // has to allow for its absence.
            if (upper is not null) yield return Face(Eye + i + "_upper", upper);
        }
        for (int i = 0; i < 17; i++)
        {
            var (lower, upper) = Mouths(i);
            yield return Face(Mouth + i, lower);
            if (upper is not null) yield return Face(Mouth + i + "_upper", upper);
        }
    }

    // Two pixels per world unit, as the ball's own layers: the 112-pixel frames cover the 56-unit ball.
    static SpriteSource Face(string name, RgbaImage img) => SpriteSource.Centred(name, img, pixelsPerUnit: 2f);

    static float S => FaceSize;
    /// <summary>
    /// The eyes sit at y = 47.04, at x = 39.2 and 72.8, evenly about the middle at 56. Index 0 is
    /// the eye on the left of the image, which the mirrored frames rely on.
    /// </summary>
    static readonly float EyeY = 0.42f * FaceSize;
    static readonly float[] EyeX = [0.35f * FaceSize, 0.65f * FaceSize];
    /// <summary>
    /// The mouth's reference point, (56, 71.68). The mouth shapes are offset from here, so moving
    /// it moves them together.
    /// </summary>
    static Vector2 MouthC => new(0.5f * S, 0.64f * S);

    static RgbaImage Canvas() => new(FaceSize, FaceSize);

    // An arc of a ring: the lower half (a smile) or the upper half (a frown), as a thick rounded stroke.
    static Shape Arc(Vector2 c, float r, float width, bool lower)
    {
        // The half-plane keeps the side away from its normal, so (0, -1) leaves the lower half.
        // The last two arguments are bounds, wide enough to hold the whole ring.
        var half = Shape.HalfPlane(c, lower ? new Vector2(0, -1) : new Vector2(0, 1), c - new Vector2(r + width), c + new Vector2(r + width));
        var ring = Shape.Ring(c, r, width).Intersect(half);
        // Round caps at both ends of the half ring.
        var capL = Shape.Circle(c + new Vector2(-r, 0), width * 0.5f);
        // The caps sit where the half ring was cut, level with c, and have half the stroke's width
        // as radius, so the ends are round and no wider than the line.
        var capR = Shape.Circle(c + new Vector2(r, 0), width * 0.5f);
        return ring.Union(capL).Union(capR);
    }

    /// <summary>
    /// Takes the full stroke width and halves it, because a capsule is given a radius. Widths
    /// passed here and to Arc therefore mean the same thing.
    /// </summary>
    static Shape Line(Vector2 a, Vector2 b, float width) => Shape.Capsule(a, b, width * 0.5f);

    /// <summary>
    /// The spot lies up and left of c, on the side the ball's own light comes from. Its offset and
    /// size follow r, so larger eyes get larger glints.
    /// </summary>
    static void Glint(RgbaImage img, Vector2 c, float r) =>
        Draw.Fill(img, Shape.Circle(c + new Vector2(-r * 0.35f, -r * 0.4f), r * 0.32f), Palette.White);

    /// <summary>A dark oval eye with a glint, looking by <paramref name="look"/>.</summary>
    static void OvalEye(RgbaImage img, float x, Vector2 look, float scale = 1f)
    {
        // look is an offset in pixels and moves the whole eye, not a pupil inside it. A sideways
        // glance uses 0.035 * 112, about 3.9 pixels.
        var c = new Vector2(x, EyeY) + look;
        var rx = S * 0.062f * scale;
        var ry = S * 0.085f * scale;
        Draw.Fill(img, Shape.Ellipse(c, new Vector2(rx, ry)), Ink);
        // The glint is sized from the narrower radius times 1.2, about 8.3 pixels at scale 1,
        // which keeps the spot within the oval.
        Glint(img, c, rx * 1.2f);
    }

    /// <summary>
    /// Returns the eyes for one frame number; the upper image stays null unless the case creates
    /// it. Numbers outside 0 to 15 take the closed eyes, of which FaceFrames asks only for 16. What
    /// goes on the upper layer is meant to lie over the lower one, such as lids and tears.
    /// </summary>
    static (RgbaImage Lower, RgbaImage? Upper) Eyes(int frame)
    {
        var img = Canvas();
        RgbaImage? up = null;
        float w = S * 0.04f;
        switch (frame)
        {
            case 0: foreach (var x in EyeX) OvalEye(img, x, Vector2.Zero); break;
            case 1: // wide, small pupils
                foreach (var x in EyeX)
                {
                    // White, then outline, then pupil: the pupil's radius of 3.9 pixels inside an
                    // 11.2-pixel white gives the stare.
                    var c = new Vector2(x, EyeY);
                    Draw.Fill(img, Shape.Circle(c, S * 0.1f), Palette.White);
                    Draw.Outline(img, Shape.Circle(c, S * 0.1f), w * 0.7f, Ink);
                    Draw.Fill(img, Shape.Circle(c, S * 0.035f), Ink);
                }
                break;
            case 2: // sad: droopy lids over the eyes
                foreach (var x in EyeX) OvalEye(img, x, new Vector2(0, S * 0.01f));
                up = Canvas();
                for (int i = 0; i < 2; i++)
                {
                    // dir turns the slope round for the second eye, so the pair mirrors about the
                    // middle of the face.
                    float x = EyeX[i], dir = i == 0 ? 1 : -1;
                    Draw.Fill(up, Shape.Polygon(new Vector2(x - S * 0.09f, EyeY - S * 0.1f - dir * S * 0.03f), new Vector2(x + S * 0.09f, EyeY - S * 0.1f + dir * S * 0.03f),
                        new Vector2(x + S * 0.09f, EyeY - S * 0.02f + dir * S * 0.02f), new Vector2(x - S * 0.09f, EyeY - S * 0.02f - dir * S * 0.02f)), Lid);
                    // Inks the lower edge of the lid with the same end points as the polygon, so
                    // the two must be changed together.
                    Draw.Fill(up, Line(new Vector2(x - S * 0.09f, EyeY - S * 0.02f - dir * S * 0.02f), new Vector2(x + S * 0.09f, EyeY - S * 0.02f + dir * S * 0.02f), w), Ink);
                }
                break;
            case 3: foreach (var x in EyeX) Draw.Fill(img, Arc(new Vector2(x, EyeY + S * 0.03f), S * 0.055f, w, lower: false), Ink); break;   // ^ ^
            case 4: foreach (var x in EyeX) OvalEye(img, x, new Vector2(-S * 0.035f, 0)); break;
            case 5: // squeezed shut: > <
                for (int i = 0; i < 2; i++)
                {
                    // d points from each eye towards the middle of the face: right for the left
                    // eye, left for the other. One formula thus gives both > and <.
                    float x = EyeX[i], d = i == 0 ? 1 : -1;
                    var tip = new Vector2(x + d * S * 0.05f, EyeY);
                    Draw.Fill(img, Line(new Vector2(x - d * S * 0.05f, EyeY - S * 0.05f), tip, w).Union(Line(tip, new Vector2(x - d * S * 0.05f, EyeY + S * 0.05f), w)), Ink);
                }
                up = Canvas();
                // Soft pale spots above the eyes go on their own layer, leaving the strokes below
                // untouched.
                foreach (var x in EyeX) Draw.Soft(up, Shape.Circle(new Vector2(x, EyeY - S * 0.11f), S * 0.015f), S * 0.02f, Palette.White.WithAlpha(0.8f));
                break;
            case 6: // teary
                foreach (var x in EyeX) OvalEye(img, x, Vector2.Zero, 0.9f);
                up = Canvas();
                foreach (var x in EyeX)
                {
                    // The tear hangs right of and below the eye's centre. A disc and a triangle
                    // rising from it are united into one drop, so there is no seam between them.
                    var t = new Vector2(x + S * 0.045f, EyeY + S * 0.1f);
                    Draw.Fill(up, Shape.Circle(t, S * 0.028f).Union(Shape.Polygon(t + new Vector2(-S * 0.026f, -S * 0.01f), t + new Vector2(0, -S * 0.06f), t + new Vector2(S * 0.026f, -S * 0.01f))), Palette.Sky);
                    Draw.Fill(up, Shape.Circle(t + new Vector2(-S * 0.008f, -S * 0.006f), S * 0.009f), Palette.White);
                }
                break;
            case 7: foreach (var x in EyeX) OvalEye(img, x, new Vector2(S * 0.035f, 0)); break;
            case 8: // star eyes
                foreach (var x in EyeX)
                {
                    // The gradient runs over 0.08 of the canvas above and below the eye line,
                    // nearly the star's 0.085 outer radius, so almost the full range of gold is
                    // used.
                    var star = Shape.Star(new Vector2(x, EyeY), S * 0.085f, S * 0.04f, 5, S * 0.008f);
                    Draw.Fill(img, star, Paints.Linear(new Vector2(0, EyeY - S * 0.08f), new Vector2(0, EyeY + S * 0.08f), Palette.GoldLight, Palette.Gold));
                    Draw.Outline(img, star, w * 0.5f, Palette.GoldDeep);
                }
                break;
            case 9: // surprised rings
                foreach (var x in EyeX)
                {
                    var c = new Vector2(x, EyeY);
                    Draw.Fill(img, Shape.Circle(c, S * 0.085f), Palette.White);
                    Draw.Outline(img, Shape.Circle(c, S * 0.085f), w * 0.8f, Ink);
                    // A pupil of about 5 pixels in a 9.5-pixel white, larger than in frame 1,
                    // leaves room for the glint drawn after it.
                    Draw.Fill(img, Shape.Circle(c, S * 0.045f), Ink);
                    Glint(img, c, S * 0.045f);
                }
                break;
            case 10: // mischief: half lids and one raised brow
                foreach (var x in EyeX) OvalEye(img, x, new Vector2(S * 0.015f, S * 0.01f));
                up = Canvas();
                foreach (var x in EyeX)
                    Draw.Fill(up, Shape.Ellipse(new Vector2(x, EyeY - S * 0.045f), new Vector2(S * 0.075f, S * 0.05f)).Intersect(
                        Shape.HalfPlane(new Vector2(x, EyeY - S * 0.01f), new Vector2(0, 1), new Vector2(0), new Vector2(S))), Lid);
                // The two brows differ on purpose of the expression: the left one lies low along
                // its lid, while the right one is about 0.13 of the canvas higher.
                Draw.Fill(up, Line(new Vector2(EyeX[0] - S * 0.07f, EyeY - S * 0.03f), new Vector2(EyeX[0] + S * 0.07f, EyeY - S * 0.005f), w), Ink);
                Draw.Fill(up, Line(new Vector2(EyeX[1] - S * 0.07f, EyeY - S * 0.16f), new Vector2(EyeX[1] + S * 0.07f, EyeY - S * 0.13f), w), Ink);
                break;
            case 11: // wink
                OvalEye(img, EyeX[0], Vector2.Zero);
                // The closed eye uses the same arc as both eyes of frame 3, so the two frames
                // match in shape and line width.
                Draw.Fill(img, Arc(new Vector2(EyeX[1], EyeY + S * 0.03f), S * 0.055f, w, lower: false), Ink);
                break;
            case 12: // terrified: tiny pupils and brows up
                foreach (var x in EyeX)
                {
                    var c = new Vector2(x, EyeY);
                    Draw.Fill(img, Shape.Ellipse(c, new Vector2(S * 0.08f, S * 0.1f)), Palette.White);
                    Draw.Outline(img, Shape.Ellipse(c, new Vector2(S * 0.08f, S * 0.1f)), w * 0.7f, Ink);
                    Draw.Fill(img, Shape.Circle(c + new Vector2(0, S * 0.01f), S * 0.022f), Ink);
                }
                up = Canvas();
                for (int i = 0; i < 2; i++)
                {
                    // d is -1 for the left eye and 1 for the right, which mirrors the brows about
                    // the middle of the face.
                    float x = EyeX[i], d = i == 0 ? -1 : 1;
                    Draw.Fill(up, Line(new Vector2(x - d * S * 0.07f, EyeY - S * 0.13f), new Vector2(x + d * S * 0.06f, EyeY - S * 0.19f), w), Ink);
                }
                break;
            case 13: foreach (var x in EyeX) OvalEye(img, x, new Vector2(0, -S * 0.035f)); break;
            case 14: // thrilled: big shining eyes
                foreach (var x in EyeX)
                {
                    var c = new Vector2(x, EyeY);
                    // The gradient is centred on the eye and spans nearly its full height, from
                    // the softer ink at the top to the darker at the bottom. Two glints on
                    // opposite sides of the centre complete the shine.
                    Draw.Fill(img, Shape.Ellipse(c, new Vector2(S * 0.075f, S * 0.095f)), Paints.Linear(c - new Vector2(0, S * 0.09f), c + new Vector2(0, S * 0.09f), Palette.InkSoft, Ink));
                    Draw.Fill(img, Shape.Circle(c + new Vector2(-S * 0.025f, -S * 0.035f), S * 0.028f), Palette.White);
                    Draw.Fill(img, Shape.Circle(c + new Vector2(S * 0.025f, S * 0.035f), S * 0.013f), Palette.White);
                }
                up = Canvas();
                foreach (var x in EyeX)
                    Draw.Fill(up, Shape.Star(new Vector2(x + S * 0.07f, EyeY - S * 0.1f), S * 0.035f, S * 0.012f, 4), Palette.GoldLight);
                break;
            case 15: // disappointed: flat lids
                foreach (var x in EyeX) OvalEye(img, x, new Vector2(0, S * 0.015f), 0.9f);
                up = Canvas();
                foreach (var x in EyeX)
                {
                    // The lid is translucent and ends at the eye line, so the upper half of the
                    // eye shows through darkened, and the ink line drawn next marks its edge.
                    Draw.Fill(up, Shape.RoundedRect(new Vector2(x - S * 0.085f, EyeY - S * 0.12f), new Vector2(x + S * 0.085f, EyeY), S * 0.02f), Lid);
                    Draw.Fill(up, Line(new Vector2(x - S * 0.08f, EyeY), new Vector2(x + S * 0.08f, EyeY), w), Ink);
                }
                break;
            default: // 16: closed, a blink
                // The lower arc bows downwards, the reverse of the arches in frame 3, which keeps
                // a blink distinct from a happy squint.
                foreach (var x in EyeX) Draw.Fill(img, Arc(new Vector2(x, EyeY - S * 0.01f), S * 0.055f, w, lower: true), Ink);
                break;
        }
        return (img, up);
    }

    /// <summary>An open mouth: dark inside, tongue at the bottom, ink outline.</summary>
    static void OpenMouth(RgbaImage img, Shape shape, bool tongue = true)
    {
        Draw.Fill(img, shape, MouthDark);
        if (tongue)
        {
            var c = MouthC;
            // The tongue's ellipse is centred on the bottom edge of the shape's bounds, so the
            // clip leaves only its upper part. Its size comes from those bounds too, 0.32 of the
            // width and 0.42 of the height as radii, so it follows the mouth it is given.
            Draw.FillClipped(img, Shape.Ellipse(new Vector2(c.X, shape.Max.Y), new Vector2((shape.Max.X - shape.Min.X) * 0.32f, (shape.Max.Y - shape.Min.Y) * 0.42f)), shape, Paints.Solid(Tongue));
        }
        // Comes after the tongue so that the ink covers the edge where the tongue meets the lip.
        Draw.Outline(img, shape, S * 0.03f, Ink);
    }

    /// <summary>
    /// Works as Eyes does: a lower image, an upper one only where a case makes it, and the last
    /// case for numbers outside 0 to 15. Cases that put the tongue on the upper layer pass tongue:
    /// false, or it would be drawn twice.
    /// </summary>
    static (RgbaImage Lower, RgbaImage? Upper) Mouths(int frame)
    {
        var img = Canvas();
        RgbaImage? up = null;
        var c = MouthC;
        float w = S * 0.038f;
        // A half ellipse with its flat side up at height y; the normal (0, -1) keeps what is
        // below. It takes the centre x from c, so these mouths are centred.
        Shape HalfDisc(float rx, float ry, float y) =>
            Shape.Ellipse(new Vector2(c.X, y), new Vector2(rx, ry)).Intersect(Shape.HalfPlane(new Vector2(c.X, y), new Vector2(0, -1), new Vector2(0), new Vector2(S)));
        switch (frame)
        {
            // The arc's centre is raised by 0.06 while its radius is 0.09, so the lowest point of
            // the smile falls 0.03 of the canvas below the mouth point.
            case 0: Draw.Fill(img, Arc(c - new Vector2(0, S * 0.06f), S * 0.09f, w, lower: true), Ink); break;
            case 1: // big grin, tongue on the upper layer
            {
                var m = HalfDisc(S * 0.17f, S * 0.15f, c.Y - S * 0.04f);
                OpenMouth(img, m, tongue: false);
                up = Canvas();
                // The clip is the mouth shrunk by about 1.3 pixels, because this layer lies over
                // the outline and would otherwise paint across the inner edge of the ink.
                Draw.FillClipped(up, Shape.Ellipse(new Vector2(c.X, c.Y + S * 0.1f), new Vector2(S * 0.08f, S * 0.06f)), m.Grow(-S * 0.012f), Paints.Solid(Tongue));
                break;
            }
            case 2: Draw.Fill(img, Arc(c + new Vector2(0, S * 0.06f), S * 0.08f, w, lower: false), Ink); break;
            case 3: // wavy worry
            {
                var pts = new List<Vector2>();
                Shape? wave = null;
                for (int i = 0; i < 4; i++)
                {
                    // The ends alternate between 0.02 above and below the mouth line. Segment 0
                    // ends below, where segment 1 begins, so the four pieces form one unbroken
                    // zigzag.
                    var a = new Vector2(c.X - S * 0.12f + i * S * 0.08f, c.Y + (i % 2 == 0 ? -1 : 1) * S * 0.02f);
                    var b = new Vector2(c.X - S * 0.12f + (i + 1) * S * 0.08f, c.Y + (i % 2 == 0 ? 1 : -1) * S * 0.02f);
                    var seg = Line(a, b, w * 0.9f);
                    // Gathers the pieces into one shape for a single fill. The loop runs four
                    // times, so wave is set by the time it is used.
                    wave = wave is null ? seg : wave.Union(seg);
                }
                Draw.Fill(img, wave!, Ink);
                break;
            }
            case 4: OpenMouth(img, HalfDisc(S * 0.11f, S * 0.1f, c.Y - S * 0.02f)); break;
            case 5: // toothy grin
            {
                var m = HalfDisc(S * 0.16f, S * 0.12f, c.Y - S * 0.03f);
                OpenMouth(img, m);
                up = Canvas();
                // The teeth form a strip across the top of the mouth; the shrunken clip rounds it
                // to the mouth and keeps it off most of the outline.
                Draw.FillClipped(up, Shape.RoundedRect(new Vector2(c.X - S * 0.14f, c.Y - S * 0.04f), new Vector2(c.X + S * 0.14f, c.Y + S * 0.005f), S * 0.01f), m.Grow(-S * 0.014f), Paints.Solid(Palette.White));
                break;
            }
            case 6: OpenMouth(img, Shape.Ellipse(c + new Vector2(0, S * 0.01f), new Vector2(S * 0.075f, S * 0.1f))); break;
            case 7: // gritted teeth
            {
                var m = Shape.RoundedRect(c - new Vector2(S * 0.15f, S * 0.05f), c + new Vector2(S * 0.15f, S * 0.05f), S * 0.04f);
                Draw.Fill(img, m, MouthDark);
                up = Canvas();
                Draw.FillClipped(up, m.Grow(-S * 0.012f), m, Paints.Solid(Palette.White));
                for (int i = -2; i <= 2; i++) Draw.Fill(up, Line(new Vector2(c.X + i * S * 0.05f, c.Y - S * 0.04f), new Vector2(c.X + i * S * 0.05f, c.Y + S * 0.04f), S * 0.012f), Palette.Steel);
                Draw.Fill(up, Line(new Vector2(c.X - S * 0.13f, c.Y), new Vector2(c.X + S * 0.13f, c.Y), S * 0.012f), Palette.Steel);
                // Outlined on the upper layer, not the lower, because the white teeth there would
                // cover the inner half of a line drawn beneath them.
                Draw.Outline(up, m, S * 0.03f, Ink);
                break;
            }
            case 8: OpenMouth(img, Shape.Circle(c, S * 0.045f), tongue: false); break;
            case 9: OpenMouth(img, HalfDisc(S * 0.15f, S * 0.14f, c.Y - S * 0.05f)); break;
            case 10: // nervous tight line
                Draw.Fill(img, Line(c + new Vector2(-S * 0.1f, S * 0.01f), c + new Vector2(S * 0.1f, -S * 0.01f), w), Ink);
                Draw.Fill(img, Line(c + new Vector2(-S * 0.1f, S * 0.01f), c + new Vector2(-S * 0.13f, -S * 0.02f), w * 0.8f), Ink);
                break;
            case 11: // smirk
                // The half-plane keeps the right side of the arc. The straight line ends at (0.03,
                // 0.025) from the mouth point, exactly the arc's lowest point, since -0.05 + 0.075
                // = 0.025, so the two join smoothly.
                Draw.Fill(img, Arc(c + new Vector2(S * 0.03f, -S * 0.05f), S * 0.075f, w, lower: true).Intersect(
                    Shape.HalfPlane(c, new Vector2(-1, 0), new Vector2(0), new Vector2(S))).Union(Line(c + new Vector2(-S * 0.08f, S * 0.015f), c + new Vector2(S * 0.03f, S * 0.025f), w)), Ink);
                break;
            case 12: // "ow": a small open triangle
                // Growing the triangle by about 1.3 pixels enlarges it a little before it is
                // filled and outlined.
                OpenMouth(img, Shape.Polygon(c + new Vector2(-S * 0.07f, S * 0.05f), c + new Vector2(S * 0.07f, S * 0.05f), c + new Vector2(0, -S * 0.05f)).Grow(S * 0.012f), tongue: false);
                break;
            case 13: OpenMouth(img, Shape.Ellipse(c, new Vector2(S * 0.04f, S * 0.05f)), tongue: false); break;
            case 14: // scream, tongue on the upper layer
            {
                var m = Shape.Ellipse(c + new Vector2(0, S * 0.02f), new Vector2(S * 0.11f, S * 0.13f));
                OpenMouth(img, m, tongue: false);
                up = Canvas();
                // The tongue is centred 0.13 below the mouth point while the mouth ends at 0.15,
                // so the clip trims its lower part to the curve of the lip.
                Draw.FillClipped(up, Shape.Ellipse(new Vector2(c.X, c.Y + S * 0.13f), new Vector2(S * 0.08f, S * 0.07f)), m.Grow(-S * 0.012f), Paints.Solid(Tongue));
                Draw.Fill(up, Shape.Ellipse(new Vector2(c.X, c.Y - S * 0.085f), new Vector2(S * 0.05f, S * 0.015f)), Palette.White.WithAlpha(0.85f));
                break;
            }
            case 15: // cat smile :3
                // The centres lie one radius to either side of the middle, so the inner ends of
                // both arcs meet there and share a round cap.
                Draw.Fill(img, Arc(c + new Vector2(-S * 0.045f, -S * 0.02f), S * 0.045f, w, lower: true).Union(Arc(c + new Vector2(S * 0.045f, -S * 0.02f), S * 0.045f, w, lower: true)), Ink);
                break;
            default: // 16: tongue out
            {
                Draw.Fill(img, Arc(c - new Vector2(0, S * 0.06f), S * 0.1f, w, lower: true), Ink);
                up = Canvas();
                // The tongue is cut flat 0.035 below the mouth point. The smile's stroke passes
                // through about that height at the tongue's x, so the tongue seems to come out of
                // the line.
                var t = Shape.Ellipse(c + new Vector2(S * 0.03f, S * 0.06f), new Vector2(S * 0.045f, S * 0.055f)).Intersect(
                    Shape.HalfPlane(c + new Vector2(0, S * 0.035f), new Vector2(0, -1), new Vector2(0), new Vector2(S)));
                Draw.Fill(up, t, Tongue);
                Draw.Fill(up, Line(c + new Vector2(S * 0.03f, S * 0.05f), c + new Vector2(S * 0.03f, S * 0.09f), S * 0.01f), Palette.BerryDeep);
                Draw.Outline(up, t, S * 0.025f, Ink);
                break;
            }
        }
        return (img, up);
    }

    /// <summary>The particle sprites: sparks, glows, stars, confetti, rings, puffs, flames, flakes, drops and bubbles.</summary>
    public static GameArt.Sheet Sheet() => new("atlas", EffectsSheet,
    [
        Fx("fx_glow", Glow(64)),
        Fx("fx_spark", Spark(48)),
        Fx("fx_star", StarSprite(64)),
        Fx("fx_confetti", Confetti(24, 14)),
        Fx("fx_confetti_curl", Curl(28)),
        Fx("fx_ring", Ring(96)),
        Fx("fx_puff", Puff(64)),
        Fx("fx_flame", Flame(48)),
        Fx("fx_flake", Flake(48)),
        Fx("fx_drop", Drop(40)),
        Fx("fx_bubble", Bubble(48)),
        Fx("fx_bolt", Bolt(48)),
        Fx("fx_shard", Shard(36)),
        Fx("fx_note", Note(44)),
    ]);

    /// <summary>
    /// One pixel per world unit, unlike the face frames, so a 64-pixel glow is 64 units wide before
    /// an effect scales it. The pivot is the centre, about which a particle can turn evenly.
    /// </summary>
    static SpriteSource Fx(string name, RgbaImage img) => SpriteSource.Centred(name, img, pixelsPerUnit: 1f);

    // The particle sprites are drawn white (or nearly) so each system tints them with its own colours.
    static RgbaImage Glow(int n)
    {
        var img = new RgbaImage(n, n);
        // With n = 64 the border is about 1.9 glow radii from the small disc, where coverage has
        // dropped to about 0.003, so the square image edge does not show.
        Draw.Glow(img, Shape.Circle(new Vector2(n / 2f), n * 0.08f), n * 0.22f, Palette.White);
        return img;
    }

    static RgbaImage Spark(int n)
    {
        var img = new RgbaImage(n, n);
        var c = new Vector2(n / 2f);
        Draw.Glow(img, Shape.Circle(c, n * 0.05f), n * 0.12f, Palette.White.WithAlpha(0.7f));
        // The star's inner radius is only 0.07 of the size, which makes thin needles; the 0.09
        // disc drawn next fills the notches between them into a round core.
        Draw.Fill(img, Shape.Star(c, n * 0.48f, n * 0.07f, 4), Palette.White);
        Draw.Fill(img, Shape.Circle(c, n * 0.09f), Palette.White);
        return img;
    }

    static RgbaImage StarSprite(int n)
    {
        var img = new RgbaImage(n, n);
        // Set slightly below the middle because a star with its tip up reaches farther up than
        // down. The tip lands at 0.53 - 0.44 = 0.09, about where the gradient starts.
        var c = new Vector2(n / 2f, n * 0.53f);
        var star = Shape.Star(c, n * 0.44f, n * 0.2f, 5, n * 0.04f);
        Draw.Fill(img, star, Paints.Linear(new Vector2(0, n * 0.1f), new Vector2(0, n * 0.95f), Palette.White, new Color(0.86f, 0.86f, 0.86f, 1f)));
        // The shading and outline are neutral greys, so they darken the edge without bringing a
        // hue that would mix with the tint.
        Draw.Outline(img, star, n * 0.035f, new Color(0.75f, 0.75f, 0.75f, 1f));
        return img;
    }

    static RgbaImage Confetti(int w, int h)
    {
        var img = new RgbaImage(w, h);
        // A margin of 2 pixels on all sides keeps the piece's edges inside the image, so they stay
        // smooth when it turns.
        var r = Shape.RoundedRect(new Vector2(2, 2), new Vector2(w - 2, h - 2), 2f);
        Draw.Fill(img, r, Paints.Linear(new Vector2(0, 2), new Vector2(0, h - 2), Palette.White, new Color(0.8f, 0.8f, 0.8f, 1f)));
        return img;
    }

    static RgbaImage Curl(int n)
    {
        var img = new RgbaImage(n, n);
        var c = new Vector2(n / 2f);
        // The normal (0, 1) keeps the upper half of the ring. Unlike Arc it adds no caps, so the
        // strip of paper ends in straight cuts.
        Draw.Fill(img, Shape.Ring(c, n * 0.3f, n * 0.14f).Intersect(Shape.HalfPlane(c, new Vector2(0, 1), Vector2.Zero, new Vector2(n))), Palette.White);
        return img;
    }

    static RgbaImage Ring(int n)
    {
        var img = new RgbaImage(n, n);
        var c = new Vector2(n / 2f);
        // The glow follows a thinner ring on the same radius, so it spreads evenly to both sides
        // of the solid ring painted over it.
        Draw.Glow(img, Shape.Ring(c, n * 0.4f, n * 0.02f), n * 0.04f, Palette.White.WithAlpha(0.6f));
        Draw.Fill(img, Shape.Ring(c, n * 0.4f, n * 0.045f), Palette.White);
        return img;
    }

    static RgbaImage Puff(int n)
    {
        var img = new RgbaImage(n, n);
        var c = new Vector2(n / 2f);
        // The three discs are united before the blur. Softened one by one, their translucent white
        // would add up and show the overlaps.
        var cloud = Shape.Circle(c + new Vector2(-n * 0.12f, n * 0.05f), n * 0.2f)
            .Union(Shape.Circle(c + new Vector2(n * 0.13f, n * 0.06f), n * 0.18f))
            .Union(Shape.Circle(c + new Vector2(0, -n * 0.1f), n * 0.22f));
        Draw.Soft(img, cloud, n * 0.08f, Palette.White.WithAlpha(0.85f));
        return img;
    }

    static RgbaImage Flame(int n)
    {
        var img = new RgbaImage(n, n);
        var tip = new Vector2(n / 2f, n * 0.08f);
        // Wide at the foot, 0.26 of the size, and narrowing to 0.03 at the tip. The gradient below
        // is centred near the foot, so the flame is brightest there and greyer towards the tip.
        var body = Shape.TaperedCapsule(new Vector2(n / 2f, n * 0.64f), n * 0.26f, tip, n * 0.03f);
        Draw.Glow(img, body, n * 0.08f, Palette.White.WithAlpha(0.5f));
        Draw.Fill(img, body, Paints.Radial(new Vector2(n / 2f, n * 0.7f), n * 0.5f, Palette.White, new Color(0.85f, 0.85f, 0.85f, 1f)));
        return img;
    }

    static RgbaImage Flake(int n)
    {
        var img = new RgbaImage(n, n);
        var c = new Vector2(n / 2f);
        Shape? flake = null;
        for (int i = 0; i < 6; i++)
        {
            // Six arms at 60-degree steps. d points along the arm and p at right angles to it, so
            // the twigs are the same on both sides of each arm.
            float a = i * MathF.PI / 3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var arm = Shape.Capsule(c, c + d * n * 0.42f, n * 0.035f);
            var p = new Vector2(-d.Y, d.X);
            // Both twigs leave the arm at 0.26 of the size and end 0.08 farther out and 0.1 aside,
            // a slope of about 51 degrees from the arm.
            arm = arm.Union(Shape.Capsule(c + d * n * 0.26f, c + d * n * 0.34f + p * n * 0.1f, n * 0.025f))
                     .Union(Shape.Capsule(c + d * n * 0.26f, c + d * n * 0.34f - p * n * 0.1f, n * 0.025f));
            flake = flake is null ? arm : flake.Union(arm);
        }
        // The loop has set flake by now. One united shape gives an even glow, with no brighter
        // patches where the arms meet.
        Draw.Glow(img, flake!, n * 0.05f, Palette.White.WithAlpha(0.5f));
        Draw.Fill(img, flake!, Palette.White);
        return img;
    }

    static RgbaImage Drop(int n)
    {
        var img = new RgbaImage(n, n);
        var c = new Vector2(n / 2f, n * 0.62f);
        // The triangle's lower corners are 0.26 aside and 0.1 above the disc's centre, which is
        // almost on the circle of radius 0.28, so the point grows out of the round part without a
        // step.
        var drop = Shape.Circle(c, n * 0.28f).Union(Shape.Polygon(c + new Vector2(-n * 0.26f, -n * 0.1f), new Vector2(n / 2f, n * 0.08f), c + new Vector2(n * 0.26f, -n * 0.1f)));
        Draw.Fill(img, drop, Paints.Radial(c - new Vector2(n * 0.1f), n * 0.4f, Palette.White, new Color(0.78f, 0.78f, 0.78f, 1f)));
        Draw.Fill(img, Shape.Circle(c + new Vector2(-n * 0.1f, -n * 0.05f), n * 0.06f), Palette.White);
        return img;
    }

    static RgbaImage Bubble(int n)
    {
        var img = new RgbaImage(n, n);
        var c = new Vector2(n / 2f);
        // A faint fill under a strong rim leaves the bubble mostly see-through while its outline
        // still reads when small.
        Draw.Fill(img, Shape.Circle(c, n * 0.42f), Palette.White.WithAlpha(0.18f));
        Draw.Outline(img, Shape.Circle(c, n * 0.42f), n * 0.05f, Palette.White.WithAlpha(0.9f));
        Draw.Fill(img, Shape.Ellipse(c + new Vector2(-n * 0.15f, -n * 0.17f), new Vector2(n * 0.09f, n * 0.05f)), Palette.White);
        return img;
    }

    static RgbaImage Bolt(int n)
    {
        // The corners run in order round the zigzag outline. It is not convex, so swapping two of
        // them would make the edges cross.
        var img = new RgbaImage(n, n);
        var bolt = Shape.Polygon(new Vector2(n * 0.58f, n * 0.04f), new Vector2(n * 0.22f, n * 0.56f), new Vector2(n * 0.47f, n * 0.56f),
            new Vector2(n * 0.36f, n * 0.96f), new Vector2(n * 0.8f, n * 0.4f), new Vector2(n * 0.54f, n * 0.4f));
        Draw.Glow(img, bolt, n * 0.06f, Palette.White.WithAlpha(0.6f));
        Draw.Fill(img, bolt, Palette.White);
        return img;
    }

    static RgbaImage Shard(int n)
    {
        var img = new RgbaImage(n, n);
        var s = Shape.Polygon(new Vector2(n * 0.5f, n * 0.05f), new Vector2(n * 0.85f, n * 0.55f), new Vector2(n * 0.45f, n * 0.95f), new Vector2(n * 0.18f, n * 0.45f));
        // Shaded corner to corner, ending in a slightly translucent grey, and then edged in white
        // so the shape stands out.
        Draw.Fill(img, s, Paints.Linear(new Vector2(0, 0), new Vector2(n, n), Palette.White, new Color(0.75f, 0.75f, 0.75f, 0.9f)));
        Draw.Outline(img, s, n * 0.04f, Palette.White);
        return img;
    }

    static RgbaImage Note(int n)
    {
        var img = new RgbaImage(n, n);
        var head = Shape.Ellipse(new Vector2(n * 0.36f, n * 0.74f), new Vector2(n * 0.17f, n * 0.12f));
        // The stem stands at 0.5, inside the head's right end at 0.53, and the flag starts at the
        // stem's top, so the three parts overlap and the union fills as one solid note.
        var stem = Shape.Capsule(new Vector2(n * 0.5f, n * 0.72f), new Vector2(n * 0.5f, n * 0.12f), n * 0.04f);
        var flag = Shape.Capsule(new Vector2(n * 0.5f, n * 0.12f), new Vector2(n * 0.78f, n * 0.32f), n * 0.05f);
        Draw.Fill(img, head.Union(stem).Union(flag), Palette.White);
        return img;
    }
}
