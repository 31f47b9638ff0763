/*
 * Checks the PNG decoder against files assembled byte by byte, and the encoder by decoding its
 * output. BuildPng filters unfiltered rows itself, while BuildRawPng takes data that already
 * carries its filter bytes; both compress the data and frame it through Chunk. Further tests feed
 * in damaged files, which must be refused with a message, and check that Texture turns the file's
 * top-down rows into bottom-up ones.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Tests.Rendering;

public class PngCodecTests
{
    // Builds a PNG by hand: each row is filtered with the given filter type, so the decoder's
    // unfiltering is tested independently of what our encoder happens to choose.
    static byte[] BuildPng(int w, int h, int colorType, int depth, byte[][] rows, int[] filters, int bpp, byte[]? plte = null, byte[]? trns = null)
    {
        // Rows hold unfiltered, already packed bytes, all of the same length, with one filter type
        // per row. bpp is the distance in bytes to the matching byte of the pixel on the left, and
        // is at least 1.
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            var row = rows[y];
            // Prediction uses the unfiltered row above, not its filtered output; above the first
            // row the format reads zeros.
            var prior = y > 0 ? rows[y - 1] : new byte[row.Length];
            raw.WriteByte((byte)filters[y]);
            for (int i = 0; i < row.Length; i++)
            {
                // Left, above and upper left. To the left of the first pixel, both a and c read as
                // zero.
                int a = i >= bpp ? row[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Paeth picks the neighbour closest to a + b − c, and ties go to a, then b, then
                // c; the decoder must break ties the same way. With a = 10, b = 20, c = 12 the
                // estimate is 18, the differences are 8, 2 and 6, and b is chosen.
                int paeth = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                // The average is taken on ints, so the sum does not wrap: 200 and 100 give 150.
                int pred = filters[y] switch { 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => paeth, _ => 0 };
                // The cast wraps modulo 256, as the format requires: 5 − 10 is stored as 251, and
                // adding 10 back gives 5.
                raw.WriteByte((byte)(row[i] - pred));
            }
        }
        var z = new MemoryStream();
        // The zlib stream must be disposed before z is read, since that writes the last block and
        // the checksum; leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The remaining bytes, for compression, filter method and interlace, stay zero, which
        // means no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colorType;
        Chunk(png, "IHDR", ihdr);
        // The order matters: a palette comes before its transparency table, and both come before
        // the image data.
        if (plte is not null) Chunk(png, "PLTE", plte);
        if (trns is not null) Chunk(png, "tRNS", trns);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        // The length counts the body only, without the type or the checksum, and is big-endian
        // like the other integers in the file.
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]); // the decoder does not check CRCs
    }

    [Fact]
    public void EveryRowFilterIsUndone()
    {
        // Three RGBA rows, each a gradient, filtered Sub, Up, Average; then Paeth and None.
        int w = 4, h = 5;
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * 4];
            // Values wrap at 256, for example 7 × 37 + 5 = 264 becomes 8, so unfiltering has to
            // cope with wrapped sums.
            for (int i = 0; i < rows[y].Length; i++) rows[y][i] = (byte)(i * 37 + y * 91 + 5);
        }
        var png = BuildPng(w, h, 6, 8, rows, [1, 2, 3, 4, 0], 4);
        Assert.True(PngCodec.TryDecode(png, out int dw, out int dh, out var rgba, out var error), error);
        Assert.Equal((w, h), (dw, dh));
        for (int y = 0; y < h; y++)
            Assert.Equal(rows[y], rgba.AsSpan(y * w * 4, w * 4).ToArray());
    }

    // Rows wider than a vector register and not a multiple of one, with each filter also on the first row
    // (where the row above reads as zeros); both the RGBA and the alpha-only decode must give the rows back.
    [Theory]
    [InlineData(6, 4, new[] { 1, 2, 3, 4, 0, 4, 3, 2 })]
    [InlineData(6, 4, new[] { 2, 1, 1, 2 })]
    [InlineData(6, 4, new[] { 3, 3, 4 })]
    [InlineData(6, 4, new[] { 4, 4, 1 })]
    [InlineData(4, 2, new[] { 4, 3, 2, 1, 0 })]
    public void WideRowsUnfilterInEveryPositionAndTheAlphaDecodeAgrees(int colorType, int bpp, int[] filters)
    {
        // 37 pixels make rows of 148 or 74 bytes, so 16 byte blocks leave a remainder of 4 or 10
        // for the tail code.
        int w = 37, h = filters.Length;
        // The fixed seed gives the same rows on every run, so a failure can be repeated.
        var rnd = new Random(11);
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * bpp];
            for (int i = 0; i < rows[y].Length; i++) rows[y][i] = i % 3 == 0 ? (byte)rnd.Next(256) : (byte)(i * 5 + y * 29);
        }
        var png = BuildPng(w, h, colorType, 8, rows, filters, bpp);
        Assert.True(PngCodec.TryDecode(png, out int dw, out int dh, out var rgba, out var error), error);
        Assert.True(PngCodec.TryDecodeAlpha(png, out int aw, out int ah, out var alpha, out error), error);
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal((w, h), (aw, ah));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var px = rows[y].AsSpan(x * bpp, bpp);
                // Colour type 4 stores grey and alpha, so grey is copied to three channels. In
                // both layouts want[3] is the alpha that the alpha-only decode must return.
                byte[] want = colorType == 6 ? px.ToArray() : [px[0], px[0], px[0], px[1]];
                Assert.Equal(want, rgba.AsSpan((y * w + x) * 4, 4).ToArray());
                Assert.Equal(want[3], alpha[y * w + x]);
            }
    }

    /// <summary>
    /// Samples are packed from the high bits down: 0x10 at 4 bits is index 1, then index 0, giving
    /// 40, 50, 60 with alpha 90 and then 10, 20, 30 with alpha 255. 16-bit samples keep their high
    /// byte, so 0x1234 becomes 0x12. The grey key [0, 7] is one 16-bit value, and pixels equal to
    /// it become transparent.
    /// </summary>
    public static TheoryData<string, int, int, byte[], byte[]?, byte[]?, byte[]> Formats => new()
    {
        // name, colour type, depth, one row of two pixels, palette, tRNS, expected RGBA of both pixels
        { "gray 1-bit", 0, 1, [0b10000000], null, null, [255, 255, 255, 255, 0, 0, 0, 255] },
        { "gray 8 with key", 0, 8, [7, 200], null, [0, 7], [7, 7, 7, 0, 200, 200, 200, 255] },
        { "gray+alpha", 4, 8, [50, 128, 60, 255], null, null, [50, 50, 50, 128, 60, 60, 60, 255] },
        { "rgb 16-bit", 2, 16, [0x12, 0x34, 0xAB, 0xCD, 0xFF, 0x00, 1, 0, 2, 0, 3, 0], null, null, [0x12, 0xAB, 0xFF, 255, 1, 2, 3, 255] },
        { "palette 4-bit with alpha", 3, 4, [0x10], [10, 20, 30, 40, 50, 60], [255, 90], [40, 50, 60, 90, 10, 20, 30, 255] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void ColourTypesAndDepthsBecomeRgba(string name, int colorType, int depth, byte[] row, byte[]? plte, byte[]? trns, byte[] expected)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Depths under a byte would round down to 0 (1 × 1 / 8), so the minimum is 1; 16-bit RGB
        // gives 6.
        int bpp = Math.Max(1, channels * depth / 8);
        var png = BuildPng(2, 1, colorType, depth, [row], [0], bpp, plte, trns);
        Assert.True(PngCodec.TryDecode(png, out _, out _, out var rgba, out var error), name + ": " + error);
        Assert.Equal(expected, rgba);
    }

    [Fact]
    public void EncodedImagesDecodeToTheSamePixels()
    {
        int w = 13, h = 9;
        var rgba = new byte[w * h * 4];
        var rnd = new Random(7);
        // Half noise, half smooth gradient, so several filters get chosen.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = i < rgba.Length / 2 ? (byte)rnd.Next(256) : (byte)(i / 3);
        // A round trip cannot reveal a mistake that encoder and decoder share; the hand-built
        // files above cover that.
        var png = PngCodec.EncodeRgba(w, h, rgba);
        Assert.True(PngCodec.TryDecode(png, out int dw, out int dh, out var back, out var error), error);
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(rgba, back);
    }

    [Fact]
    public void InterlacedImagesAreReassembledFromTheirSevenPasses()
    {
        // 5 × 5 grey image, value = 10·y + x; written as Adam7 passes with unfiltered rows.
        int w = 5, h = 5;
        // For each pass, the first column and row, then the column and row steps. Pass 2, for
        // example, starts at x = 4, y = 0 and holds only the value 4 in an image this small.
        int[] sx = [0, 4, 0, 2, 0, 1, 0], sy = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        var raw = new MemoryStream();
        for (int p = 0; p < 7; p++)
            for (int y = sy[p]; y < h; y += dy[p])
            {
                // A pass without columns writes nothing, not even filter bytes. At width 5 the
                // largest start is 4, so this only matters if the image is made narrower.
                if (sx[p] >= w) break;
                raw.WriteByte(0);
                for (int x = sx[p]; x < w; x += dx[p]) raw.WriteByte((byte)(10 * y + x));
            }
        // BuildPng expects full-width rows, while the passes have rows of different lengths, so
        // the prepared bytes go through BuildRawPng.
        var png = BuildRawPng(w, h, 0, 8, raw.ToArray(), interlace: 1);
        Assert.True(PngCodec.TryDecode(png, out _, out _, out var rgba, out var error), error);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.Equal((byte)(10 * y + x), rgba[(y * w + x) * 4]);
    }

    static byte[] BuildRawPng(int w, int h, int colorType, int depth, byte[] filteredData, int interlace)
    {
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(filteredData);
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colorType; ihdr[12] = (byte)interlace;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("signature only")]
    [InlineData("truncated")]
    [InlineData("garbage data")]
    public void BrokenFilesAreRefusedWithAReason(string kind)
    {
        var good = PngCodec.EncodeRgba(2, 2, new byte[16]);
        // The closing IEND chunk takes 12 bytes, so cutting 20 also reaches into the chunk before
        // it instead of only dropping the end marker.
        byte[] bad = kind switch
        {
            "empty" => [],
            "signature only" => good[..8],
            "truncated" => good[..(good.Length - 20)],
            _ => CorruptIdat(good),
        };
        Assert.False(PngCodec.TryDecode(bad, out _, out _, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    static byte[] CorruptIdat(byte[] png)
    {
        // Works on a copy and overwrites the first six bytes of the compressed data, including the
        // two-byte zlib header. The offset holds only while the encoder writes IDAT directly after
        // IHDR.
        var copy = (byte[])png.Clone();
        // IDAT body starts after the signature (8), IHDR chunk (25) and the IDAT length and type (8).
        for (int i = 8 + 25 + 8; i < 8 + 25 + 8 + 6; i++) copy[i] = 0xFF;
        return copy;
    }

    [Fact]
    public void TexturePixelRowsCountFromTheBottom()
    {
        // Top row red, bottom row blue, as stored in the file.
        byte[] rgba = [255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 128];
        var tex = Texture.FromPng(PngCodec.EncodeRgba(2, 2, rgba), "t")!;
        Assert.Equal(Color.FromBytes(0, 0, 255, 255), tex.GetPixel(0, 0));
        // Alpha 128 marks the last pixel in the file, bottom right, so this catches a flipped x as
        // well as a flipped y.
        Assert.Equal(Color.FromBytes(0, 0, 255, 128), tex.GetPixel(1, 0));
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), tex.GetPixel(0, 1));
        // The array runs from the bottom left along the row, so index 1 is pixel (1, 0).
        Assert.Equal(Color.FromBytes(0, 0, 255, 128), tex.GetPixels()[1]);
    }
}
