using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Rasterises glyphs with Raylib's font loader, turns each into a wide signed distance field (Raylib's own SDF mode
/// reaches only two pixels beyond the edge, too little for outlines) and packs them into one atlas of our own.
/// Raylib's atlas packer drops glyphs without an error when the image is too small, so packing is ours and grows
/// until everything fits. Runs on the CPU only: no window or GL context is needed.
/// </summary>
public static class SdfFontRasterizer
{
    const int MaxAtlasSize = 8192;

    /// <summary>Rasterises fonts built from now on without a window (tests and tools; the window's backend does it itself).</summary>
    public static void Install() => FontAsset.Rasterizer = Rasterize;

    struct Pending
    {
        public int codepoint;
        public int width, height;
        public byte[]? pixels;   // rows top-down, as Raylib gives them
        public float offsetX, offsetY, advance;
    }

    public static unsafe bool Rasterize(FontAsset.BuildRequest request, FontAsset asset)
    {
        // Empty space between glyphs as wide as the field's spread, so an offset underlay never samples a neighbour.
        int gap = Math.Max(1, request.Padding);
        var pending = new List<Pending>(256);
        float lineHeight = request.PointSize, ascent = request.PointSize * 0.8f;
        TrueTypeInfo? first = null;
        for (int f = 0; f < request.Fonts.Count; f++)
        {
            var cps = request.CodepointsByFont[f];
            var data = request.Fonts[f].Data;
            var info = TrueTypeInfo.TryRead(data);
            if (first is null && info is not null && info.Ascender - info.Descender > 0)
            {
                // Raylib scales a font so ascender − descender equals the pixel size it is given.
                float scale = request.PointSize / (float)(info.Ascender - info.Descender);
                ascent = info.Ascender * scale;
                lineHeight = request.PointSize + info.LineGap * scale;
                first = info;
            }
            if (cps.Count == 0) continue;
            int pixelSize = request.PointSize;
            float lift = 0;
            if (first is not null && info is not null && !ReferenceEquals(info, first) && info.Ascender - info.Descender > 0)
            {
                // A fallback font is drawn at the first font's em, its glyphs measured from the first font's line top.
                pixelSize = Math.Max(1, (int)MathF.Round(FontAsset.MatchedPixelSize(first, info, request.PointSize)));
                lift = ascent - info.Ascender * pixelSize / (float)(info.Ascender - info.Descender);
            }
            var codepoints = new int[cps.Count];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = cps[i];
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* cp = codepoints)
                glyphs = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, pixelSize, cp, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                Log.Error($"[Fonts] Raylib could not read '{request.Fonts[f].Name}'.");
                continue;
            }
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                // The field's padding moves the image's corner out by the spread on every side.
                int pad = request.Padding;
                var p = new Pending { codepoint = codepoints[i], offsetX = g.OffsetX - pad, offsetY = g.OffsetY + lift - pad, advance = g.AdvanceX };
                if (g.Image.Data is not null && g.Image.Width > 0 && g.Image.Height > 0)
                {
                    var coverage = new ReadOnlySpan<byte>(g.Image.Data, g.Image.Width * g.Image.Height);
                    p.pixels = SignedDistance.FromCoverage(coverage, g.Image.Width, g.Image.Height, pad, out p.width, out p.height);
                }
                pending.Add(p);
            }
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }

        // Tallest first on shelves; a 4×4 solid block first for underlines.
        pending.Sort((a, b) => b.height != a.height ? b.height.CompareTo(a.height) : a.codepoint.CompareTo(b.codepoint));
        long area = 16;
        foreach (var p in pending) area += (long)(p.width + gap) * (p.height + gap);
        int size = 64;
        while ((long)size * size < area * 1.1 && size < MaxAtlasSize) size *= 2;
        int w = size, h = size;
        int[] px = new int[pending.Count], py = new int[pending.Count];
        while (!Pack(pending, w, h, gap, px, py))
        {
            if (w >= MaxAtlasSize && h >= MaxAtlasSize)
            {
                Log.Error($"[Fonts] '{request.Name}': {pending.Count} glyphs do not fit an atlas of {MaxAtlasSize}².");
                return false;
            }
            if (h <= w) h *= 2; else w *= 2;
        }

        var pixels = new byte[w * h];   // rows from the bottom
        // Solid block at the top-left corner (packing starts after it).
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                pixels[(h - 1 - y) * w + x] = 255;
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.pixels is not null)
                for (int y = 0; y < p.height; y++)
                {
                    // Atlas rows run bottom-up; the glyph's top row lands highest.
                    int row = h - 1 - (py[i] + y);
                    Buffer.BlockCopy(p.pixels, y * p.width, pixels, row * w + px[i], p.width);
                }
            asset.AddGlyph(new FontGlyph
            {
                codepoint = p.codepoint,
                atlasRect = p.pixels is null ? default : new Rect(px[i], h - py[i] - p.height, p.width, p.height),
                bearingX = p.offsetX,
                top = p.offsetY,
                advance = p.advance,
            });
        }
        var atlas = new Texture(w, h, TextureFormat.Alpha8, request.Name + " Atlas");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (pixels[y * w + x] != 0) atlas.SetPixel(x, y, new Engine.Core.Color(1, 1, 1, pixels[y * w + x] / 255f));
        asset.SetAtlas(atlas, new Rect(0, h - 4, 4, 4), request.PointSize, lineHeight, ascent);
        return true;
    }

    // Shelf packing in top-down atlas coordinates; answers false when the atlas is too small.
    static bool Pack(List<Pending> glyphs, int w, int h, int gap, int[] px, int[] py)
    {
        int x = 4 + gap, y = 0, shelf = 4;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.pixels is null) { px[i] = py[i] = 0; continue; }
            if (g.width > w) return false;
            if (x + g.width > w)
            {
                x = 0;
                y += shelf + gap;
                shelf = 0;
            }
            if (y + g.height > h) return false;
            px[i] = x;
            py[i] = y;
            x += g.width + gap;
            shelf = Math.Max(shelf, g.height);
        }
        return true;
    }
}
