/*
 * Checks the content build in two ways. The first test runs the whole build into a temporary
 * folder and reads the result back through BundleLoader, as raw data and then as engine objects.
 * The other tests feed small in-memory inputs to the sheet packer, PNG encoder, shape drawing and
 * sound synthesis, and need neither a host nor files. DecodePng turns the encoder's bytes back
 * into pixels for the packing test. BundleLoader.Folder is static, so the first test changes state
 * that other engine tests see.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using ContentBuilder.Art;
using ContentBuilder.Build;
using ContentBuilder.Sound;

namespace Game.Tests.content;

/// <summary>The game's content build: the shipped content, and the generators of its art and sound.</summary>
[Collection(EngineCollection.Name)]
public class ContentBuildTests
{
    [Fact]
    public void TheShippedContentBuildsAndHoldsTheFirstRealAssets()
    {
        // The test runs from tests/Game.Tests/bin/<configuration>/<framework>, so five steps up
        // lead to the repository root. A deeper output path would break this.
        var contentDir = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));
        // The GUID gives concurrent or aborted runs separate folders.
        var outDir = Path.Combine(Path.GetTempPath(), $"glimmerun-data-{Guid.NewGuid():N}");
        try
        {
            var build = ContentBuild.Run(contentDir, outDir, force: true);
            Assert.True(build.Succeeded, string.Join("\n", build.Errors));
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder its bundles came from.
            using var host = new HeadlessHost();
            BundleLoader.Folder = outDir;
            foreach (var name in BundleCatalog.Names)
                Assert.NotNull(BundleLoader.Open(name));
            Assert.True(BundleLoader.Open("fonts")!.Contains("DejaVuSans-Bold"));
            Assert.True(BundleLoader.Open("fonts")!.Contains("DroidSansFallbackFull"));
            foreach (var sheet in new[] { "MainMenu_UI_sheet", "GameElements_sheet", "Pinball_sheet" })
                Assert.NotEmpty(BundleLoader.Load<SpriteSheetData>("atlas", sheet)!.sprites);
            // The clip is loaded here as plain bytes to look at the WAV itself; the AudioClip load
            // at the end goes through the importer instead.
            Assert.True(WavWriter.LooksLikeWav(BundleLoader.Load<byte[]>("audio", "UIClick")));

            // Through the renderer's and mixer's importers: the sheet's name loads its texture, sprites come by name.
            var atlas = BundleLoader.Open("atlas")!;
            var texture = Assert.IsType<Texture>(atlas.Load("GameElements_sheet"));
            var star = Assert.IsType<Sprite>(atlas.LoadSubAsset("GameElements_sheet", "star", typeof(Sprite)));
            // Same instance, not just equal pixels: the sub-asset must not bring a second copy of
            // the sheet's texture.
            Assert.Same(texture, star.texture);
            Assert.Equal((96f, 96f), (star.rect.width, star.rect.height));
            Assert.NotNull(BundleLoader.Load<AudioClip>("audio", "UIPositiveButton"));
        }
        finally
        {
            if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        }
    }

    [Fact]
    public void PackedSheetsKeepEverySpriteInsideAndApartAndThePngDecodesToThePixels()
    {
        // The sizes mix small, odd, repeated and large widths. Heights are half the width plus one
        // in integer division, so 40 gives 40 x 21 and 13 gives 13 x 7.
        var sprites = new[] { 40, 90, 13, 64, 64, 200 }.Select((size, i) =>
        {
            var img = new RgbaImage(size, size / 2 + 1);
            Draw.Fill(img, Shape.Circle(new(size / 2f, size / 4f), size / 4f), Palette.Gold);
            return SpriteSource.Centred($"s{i}", img);
        }).ToList();
        var (image, data) = SheetPacker.Pack(sprites);
        Assert.Empty(data.Validate());
        // Two rectangles are apart when at least one axis leaves a full gutter between them, so
        // one true condition out of four is enough. The loop meets a pair in both orders.
        foreach (var a in data.sprites)
            foreach (var b in data.sprites)
                if (a != b)
                    Assert.True(a.x + a.width + SheetPacker.Gutter <= b.x || b.x + b.width + SheetPacker.Gutter <= a.x
                             || a.y + a.height + SheetPacker.Gutter <= b.y || b.y + b.height + SheetPacker.Gutter <= a.y, $"{a.name} overlaps {b.name}");

        // Rectangles count from the bottom-left: a sprite's top row sits at image row height - y - h.
        foreach (var (src, rect) in sprites.Zip(data.sprites))
        {
            // With an image 256 high and a sprite 21 high at y 10, top is 256 - 10 - 21 = 225.
            // Pairing by Zip relies on the packer listing sprites in input order.
            int cx = src.Image.Width / 2, top = image.Height - rect.y - rect.height;
            Assert.Equal(src.Image[cx, src.Image.Height / 4], image[rect.x + cx, top + src.Image.Height / 4]);
        }

        var png = PngEncoder.Encode(image);
        // Comparing against an independent decode catches errors in filtering, row order or
        // compression that a size check would miss.
        Assert.Equal(image.ToRgba8(), DecodePng(png, out int w, out int h));
        Assert.Equal((data.width, data.height), (w, h));
    }

    [Fact]
    public void ShapesAreAntiAliasedAtTheirEdge()
    {
        var img = new RgbaImage(20, 20);
        Draw.Fill(img, Shape.Circle(new(10, 10), 6.25f), Palette.White);
        // The middle is fully covered. Pixel (1, 1) has its centre about 12 units from the
        // circle's centre, far beyond the radius of 6.25, so its alpha is zero.
        Assert.Equal(1f, img[10, 10].W, 3);
        Assert.Equal(0f, img[1, 1].W, 3);
        float edge = img[16, 10].W;  // the pixel centre sits a quarter pixel outside the radius
        Assert.InRange(edge, 0.01f, 0.99f);
    }

    [Fact]
    public void GeneratedSoundsAreShortLoudEnoughAndNeverClip()
    {
        foreach (var (_, name, samples) in GameSounds.Clips())
        {
            var wav = WavWriter.Encode(samples);
            // In a canonical 44-byte WAV header the sample rate is at byte 24 and the data size at
            // byte 40. Two bytes per sample means 16-bit mono, so 1000 samples must report 2000
            // bytes.
            Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
            Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
            float peak = samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.5f, 0.95f);
            Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, $"{name} starts or ends with a click");
        }
    }

    [Theory]
    [InlineData(300f, false)]
    [InlineData(1000f, true)]
    [InlineData(3000f, false)]
    public void BandPassKeepsItsCentreAndCutsFarTones(float toneHz, bool passes)
    {
        var b = Synth.Buffer(0.2f);
        Synth.Add(b, Wave.Sine, Synth.Pitch(toneHz), _ => 1f, 1f);
        Synth.BandPass(b, 1000f, 4f);
        // Only the second half, the last 0.1 s, is measured, because a filter needs time to settle
        // and its first output does not show the steady level.
        float peak = b.Skip(b.Length / 2).Max(MathF.Abs);
        Assert.Equal(passes, peak > 0.7f);
    }

    [Fact]
    public void AFoldedLoopKeepsTheTailThatRangPastItsEnd()
    {
        // The pluck starts at 0.9 s of a 1.5 s buffer, so most of its ringing lies past the 1 s
        // loop point and has to be folded back to the start.
        var rendered = Synth.Buffer(1.5f);
        Synth.Add(rendered, Wave.Sine, Synth.Pitch(440f), Synth.Pluck(0.01f, 0.2f), 1f, start: 0.9f);
        var loop = Synth.FoldLoop(rendered, 1f);
        Assert.Equal(Synth.SampleRate, loop.Length);
        // Folding adds the tail to the start without dropping or scaling it, so the sum of the
        // samples stays the same within rounding.
        Assert.Equal(rendered.Sum(), loop.Sum(), 2);
        // Before folding, the first tenth of a second is silent, so sound found there can only
        // come from the wrapped tail.
        Assert.True(loop.Take(Synth.SampleRate / 10).Max(MathF.Abs) > 0.1f, "the tail should wrap onto the loop's start");
    }

    // A minimal reader for our own encoder's output: one IDAT, 8-bit RGBA.
    static byte[] DecodePng(byte[] png, out int width, out int height)
    {
        Assert.True(PngEncoder.TryReadSize(png, out width, out height));
        // Skips the eight signature bytes. A chunk is a 4-byte big-endian length, a 4-byte type,
        // the data and a 4-byte checksum, hence the step of 12 + len.
        int pos = 8;
        var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "IDAT") idat.Write(png, pos + 8, len);
            pos += 12 + len;
        }
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var f = raw.ToArray();
        int stride = width * 4;
        var px = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // A row is stored as one filter byte followed by its pixels, so rows lie stride + 1
            // bytes apart in the inflated data.
            byte filter = f[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // The bytes to the left, above and above-left come from pixels already decoded,
                // and count as zero outside the image. This is why rows and bytes must be decoded
                // in order.
                int a = i >= 4 ? px[y * stride + i - 4] : 0, b = y > 0 ? px[(y - 1) * stride + i] : 0, c = y > 0 && i >= 4 ? px[(y - 1) * stride + i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // The last case is the Paeth predictor: with a 10, b 20 and c 10, p is 20, b is
                // nearest and is chosen. Ties go to a, then b.
                int pred = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The sum wraps at 256 as the format requires: 250 plus a prediction of 10 gives
                // 4.
                px[y * stride + i] = (byte)(f[y * (stride + 1) + 1 + i] + pred);
            }
        }
        return px;
    }
}
