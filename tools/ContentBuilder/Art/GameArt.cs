/*
 * Draws game sprites in code and groups them into named sheets, each assigned to a bundle. Sheets
 * is the entry point: it passes on the sheets of the other art classes and builds three of its own
 * from the drawing methods below and from Icons. Each drawing method allocates its own image and
 * paints it back to front, so the order of Draw calls decides what covers what. Sizes are mostly
 * fractions of the requested size, while Button and Flipper also use fixed pixel insets and
 * strokes that do not scale with it.
 */
using System.Numerics;
using Engine;

namespace ContentBuilder.Art;

/// <summary>The generated sprite sheets, by bundle and sheet name.</summary>
public static class GameArt
{
    public sealed record Sheet(string Bundle, string Name, IReadOnlyList<SpriteSource> Sprites);

    /// <summary>
    /// Runs lazily: a sheet's images are drawn when the caller's enumeration reaches it, and
    /// enumerating again draws them again.
    /// </summary>
    public static IEnumerable<Sheet> Sheets()
    {
        foreach (var sheet in UiArt.Sheets()) yield return sheet;
        // The button border of 48 pixels has to contain the rounded corners. At height 112 the
        // radius is 40.32, and with the 6 pixel inset the left curve ends at 46.32. A larger
        // radius or inset needs a larger border, or slicing will stretch the curve.
        yield return new Sheet("atlas", "MainMenu_UI_sheet",
        [
            SpriteSource.Centred("button", Button(192, 112, Palette.Lagoon, Palette.LagoonDeep), border: new Vector4(48)),
            SpriteSource.Centred("button_pink", Button(192, 112, Palette.Berry, Palette.BerryDeep), border: new Vector4(48)),
            SpriteSource.Centred("icon_play", Icons.Render(Icons.Play, 96, Palette.White)),
            SpriteSource.Centred("icon_pause", Icons.Render(Icons.Pause, 96, Palette.White)),
            SpriteSource.Centred("icon_close", Icons.Render(Icons.Close, 96, Palette.White)),
            SpriteSource.Centred("icon_check", Icons.Render(Icons.Check, 96, Palette.White)),
            SpriteSource.Centred("icon_star", Icons.Render(Icons.Star, 96, Palette.Gold)),
        ]);
        yield return new Sheet("atlas", "GameElements_sheet",
        [
            SpriteSource.Centred("star", Star(96)),
            SpriteSource.Centred("glow", Glow(64)),
        ]);
        // Ball and face are drawn at the same 128 pixels so the face's fractions line up with the
        // body. The flipper pivot (36, 36) repeats the hinge that Flipper computes as height / 2,
        // so changing the height of 72 means changing the pivot too.
        yield return new Sheet("atlas", "Pinball_sheet",
        [
            SpriteSource.Centred("ball", Ball(128)),
            SpriteSource.Centred("ball_shadow", BallShadow(128)),
            SpriteSource.Centred("face_happy", Face(128)),
            // Pivot on the hinge: the round end's centre.
            new SpriteSource("flipper", Flipper(224, 72), new Vector2(36, 36)),
            .. EffectArt.FaceFrames(),
        ]);
        yield return BallArt.Sheet();
        yield return EffectArt.Sheet();
        yield return TableArt.Sheet();
        yield return ScreensArt.Sheet();
    }

    /// <summary>A polished steel ball: shaded body, rim, a soft key light and a sharp glint.</summary>
    public static RgbaImage Ball(int size)
    {
        var img = new RgbaImage(size, size);
        // With r at 0.46 and the outline at 0.035 of the size, the rim stays within 0.495, just
        // inside the image's half-width.
        var c = new Vector2(size / 2f);
        float r = size * 0.46f;
        var body = Shape.Circle(c, r);
        // The light's centre is up and to the left of the ball's centre, and the sheen and glint
        // below follow the same direction.
        Draw.Fill(img, body, Paints.Radial(c + new Vector2(-r * 0.35f, -r * 0.4f), r * 1.6f, Palette.White, Palette.SteelDark));
        // Bounce light from the table below.
        Draw.FillClipped(img, body, body, Paints.Radial(c + new Vector2(0, r * 1.05f), r * 0.95f, Palette.Sky.WithAlpha(0.55f), Palette.Sky.WithAlpha(0f)));
        Draw.Soft(img, Shape.Ellipse(c + new Vector2(-r * 0.3f, -r * 0.38f), new Vector2(r * 0.42f, r * 0.3f)), r * 0.3f, Palette.White.WithAlpha(0.75f));
        Draw.Fill(img, Shape.Circle(c + new Vector2(-r * 0.38f, -r * 0.45f), r * 0.1f), Palette.White);
        Draw.Outline(img, body, size * 0.035f, Palette.Ink);
        return img;
    }

    /// <summary>A flipper bat: tapered body from hinge to tip, glossy top, rubber edge and a hinge cap.</summary>
    public static RgbaImage Flipper(int width, int height)
    {
        var img = new RgbaImage(width, height);
        float r = height * 0.42f;
        var hinge = new Vector2(height / 2f, height / 2f);
        // Leaves room for the rounded tip: at 224 by 72 the tip centre is x = 204.16 and its
        // radius about 12.7, so the bat ends near 217.
        var tip = new Vector2(width - height * 0.22f - 4, height / 2f);
        var body = Shape.TaperedCapsule(hinge, r, tip, r * 0.42f);
        Draw.Soft(img, body.Offset(new Vector2(0, 3)), 4f, Palette.Shadow);
        Draw.Fill(img, body, Paints.Linear(new Vector2(0, hinge.Y - r), new Vector2(0, hinge.Y + r), Palette.Berry.Lighten(0.3f), Palette.BerryDeep));
        Draw.FillClipped(img, Shape.TaperedCapsule(hinge - new Vector2(0, r * 0.35f), r * 0.45f, tip - new Vector2(0, r * 0.2f), r * 0.12f), body,
            Paints.Solid(Palette.White.WithAlpha(0.35f)));
        Draw.Outline(img, body, 4f, Palette.Ink);
        var cap = Shape.Circle(hinge, r * 0.38f);
        Draw.Fill(img, cap, Paints.Radial(hinge - new Vector2(r * 0.12f), r * 0.5f, Palette.White, Palette.Steel));
        Draw.Outline(img, cap, 3f, Palette.Ink);
        return img;
    }

    /// <summary>A cheerful face layer (eyes, cheeks, smile) drawn over a ball's body.</summary>
    public static RgbaImage Face(int size)
    {
        var img = new RgbaImage(size, size);
        float s = size;
        // Each pass draws one eye, its glint and the cheek on the same side. The glint shifts left
        // for both eyes, so they appear lit from one direction, while the cheeks mirror each
        // other.
        foreach (var x in new[] { 0.36f, 0.64f })
        {
            var eye = Shape.Ellipse(new Vector2(s * x, s * 0.42f), new Vector2(s * 0.06f, s * 0.085f));
            Draw.Fill(img, eye, Palette.Ink);
            Draw.Fill(img, Shape.Circle(new Vector2(s * (x - 0.018f), s * 0.395f), s * 0.022f), Palette.White);
            Draw.Soft(img, Shape.Ellipse(new Vector2(s * (x < 0.5f ? 0.27f : 0.73f), s * 0.58f), new Vector2(s * 0.07f, s * 0.04f)), s * 0.03f, Palette.Berry.WithAlpha(0.5f));
        }
        var centre = new Vector2(s * 0.5f, s * 0.5f);
        // The mouth is the part of a ring cut off at 0.55 of the height, which leaves an arc
        // instead of a full circle.
        var smile = Shape.Ring(centre, s * 0.15f, s * 0.035f)
            .Intersect(Shape.HalfPlane(new Vector2(0, s * 0.55f), new Vector2(0, -1), new Vector2(0), new Vector2(s)));
        Draw.Fill(img, smile.Grow(s * 0.004f), Palette.Ink);
        return img;
    }

    public static RgbaImage BallShadow(int size)
    {
        var img = new RgbaImage(size, size);
        // Half-width 0.38 plus softness 0.12 equals half the image, so raising either risks
        // cutting the fade at the sides.
        Draw.Soft(img, Shape.Ellipse(new Vector2(size / 2f), new Vector2(size * 0.38f, size * 0.22f)), size * 0.12f, Palette.Shadow);
        return img;
    }

    /// <summary>A rounded gold star with a warm rim, an upper sheen and a soft halo.</summary>
    public static RgbaImage Star(int size)
    {
        var img = new RgbaImage(size, size);
        // A five-pointed star reaches its full radius upwards but only about 0.81 of it downwards,
        // so the centre sits slightly low to balance it in the square.
        var c = new Vector2(size / 2f, size * 0.53f);
        var star = Shape.Star(c, size * 0.40f, size * 0.18f, 5, size * 0.05f);
        Draw.Glow(img, star, size * 0.05f, Palette.GoldLight.WithAlpha(0.55f));
        Draw.Fill(img, star, Paints.Linear(new Vector2(0, size * 0.15f), new Vector2(0, size * 0.9f), Palette.GoldLight, Palette.GoldDeep));
        // The sheen circle is centred just above the image and reaches down to 0.48 of the height.
        // Clipping to a shrunken star keeps it off the rim.
        Draw.FillClipped(img, Shape.Circle(c + new Vector2(-size * 0.1f, -size * 0.55f), size * 0.5f), star.Grow(-size * 0.05f), Paints.Solid(Palette.White.WithAlpha(0.35f)));
        Draw.Outline(img, star, size * 0.04f, Palette.GoldDeep.Darken(0.25f));
        return img;
    }

    public static RgbaImage Glow(int size)
    {
        var img = new RgbaImage(size, size);
        // The circle is only one pixel in radius, so nearly all that shows is the falloff, 12.8
        // pixels for a size of 64.
        Draw.Glow(img, Shape.Circle(new Vector2(size / 2f), 1f), size * 0.2f, Palette.White);
        return img;
    }

    /// <summary>A raised rounded button, sliced at its border: face gradient, darker base lip and a top sheen.</summary>
    public static RgbaImage Button(int width, int height, Color face, Color deep)
    {
        var img = new RgbaImage(width, height);
        float radius = height * 0.36f;
        var min = new Vector2(6, 4);
        var max = new Vector2(width - 6, height - 8);
        // The lip ends 4 pixels below the face, and that strip is all that remains visible once
        // the face is painted over it.
        var lip = Shape.RoundedRect(min + new Vector2(0, 6), max + new Vector2(0, 4), radius);
        var top = Shape.RoundedRect(min, max, radius);
        Draw.Soft(img, lip.Offset(new Vector2(0, 2)), 4f, Palette.Shadow);
        Draw.Fill(img, lip, deep);
        Draw.Fill(img, top, Paints.Linear(new Vector2(0, min.Y), new Vector2(0, max.Y), face.Lighten(0.25f), face));
        Draw.FillClipped(img, Shape.RoundedRect(min + new Vector2(10, 6), new Vector2(max.X - 10, min.Y + (max.Y - min.Y) * 0.42f), radius * 0.7f),
            top, Paints.Solid(Palette.White.WithAlpha(0.28f)));
        // Outlining the union gives one contour around face and lip, with no ink line where they
        // meet.
        Draw.Outline(img, lip.Union(top), 3f, Palette.Ink.WithAlpha(0.85f));
        return img;
    }
}
