/*
 * Converts PNG files to and from pixel arrays in memory. Decoding goes through a private TryDecode
 * that turns expected exceptions into a false result, then Decode walks the chunks, inflates the
 * image data, undoes the row filters and expands the samples to RGBA. Non-interlaced images are
 * handled one row at a time, while interlaced ones are inflated whole and placed pass by pass.
 * Encoding runs the other way: choose a filter for each row, deflate, then wrap the result in
 * chunks with checksums. Both directions share the signature and the Paeth predictor, and the only
 * state kept between calls is the read-only CRC table.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// PNG to and from 8-bit RGBA, rows top first as stored in the file. Reads every colour type and bit depth
/// and both interlace modes; 16-bit channels keep their high byte. Writes RGBA with per-row filters.
/// </summary>
public static class PngCodec
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes, or answers false with a reason for a file that is not a readable PNG.</summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] rgba, out string error) =>
        TryDecode(data, alphaOnly: false, out width, out height, out rgba, out error);

    /// <summary>Decodes only the alpha channel, one byte a pixel, rows top first.</summary>
    public static bool TryDecodeAlpha(byte[] data, out int width, out int height, out byte[] alpha, out string error) =>
        TryDecode(data, alphaOnly: true, out width, out height, out alpha, out error);

    /// <summary>
    /// Bounds, size and format errors thrown while decoding end here as a false result with a
    /// reason; other exception types pass through to the caller. After a failure width and height
    /// may already hold the header's values, but pixels is still the empty array, because Decode
    /// assigns it only once everything has succeeded.
    /// </summary>
    static bool TryDecode(byte[] data, bool alphaOnly, out int width, out int height, out byte[] pixels, out string error)
    {
        width = height = 0;
        pixels = Array.Empty<byte>();
        try
        {
            return Decode(data, alphaOnly, out width, out height, out pixels, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException or EndOfStreamException)
        {
            error = "corrupt data (" + e.Message + ")";
            return false;
        }
    }

    static bool Decode(byte[] data, bool alphaOnly, out int width, out int height, out byte[] pixels, out string error)
    {
        width = height = 0;
        pixels = Array.Empty<byte>();
        // The smallest accepted length is the 8-byte signature plus a 25-byte header chunk: 4 for
        // the length, 4 for the type, 13 for the body and 4 for the CRC. Null input is answered
        // here too.
        if (data is null || data.Length < 8 + 25 || !data.AsSpan(0, 8).SequenceEqual(Signature))
        {
            error = "not a PNG file";
            return false;
        }
        int bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        int[]? grayKey = null;
        var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // The 12 counts the length, type and CRC words around the body. Adding as long keeps a
            // length near int.MaxValue from wrapping negative and slipping past the test.
            if (length < 0 || pos + 12 + (long)length > data.Length)
            {
                error = "truncated chunk";
                return false;
            }
            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) { error = "short header"; return false; }
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colorType = body[9];
                interlace = body[12];
                sawHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8))
            {
                // The layout of tRNS depends on the colour type, so this relies on IHDR having
                // been read earlier in the loop. A palette image gets one alpha per entry; gray
                // and RGB images get a single sample value or triple that counts as transparent.
                if (colorType == 3) paletteAlpha = body.ToArray();
                else if (colorType == 0 && length >= 2) grayKey = [BinaryPrimitives.ReadUInt16BigEndian(body)];
                else if (colorType == 2 && length >= 6)
                    grayKey = [BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..])];
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) { sawEnd = true; break; }
            pos += 12 + length;
        }
        // The cap of 1 << 26 pixels (8192 x 8192 just passes) keeps width * height * 4 at or below
        // 268,435,456, so the buffer sizes computed later as int do not overflow. The product is
        // taken as long for the same reason.
        if (!sawHeader || width <= 0 || height <= 0 || (long)width * height > 1L << 26)
        {
            error = "bad or missing header";
            return false;
        }
        // Zero marks an unknown colour type, which the format check below rejects.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthOk = colorType switch
        {
            0 => bitDepth is 1 or 2 or 4 or 8 or 16,
            3 => bitDepth is 1 or 2 or 4 or 8,
            _ => bitDepth is 8 or 16,
        };
        if (channels == 0 || !depthOk || interlace > 1)
        {
            error = $"unsupported format (colour type {colorType}, depth {bitDepth})";
            return false;
        }
        if (colorType == 3 && palette is null)
        {
            error = "palette image without a palette";
            return false;
        }
        if (!sawEnd && idat.Length == 0)
        {
            error = "no image data";
            return false;
        }

        int bitsPerPixel = channels * bitDepth;
        // Row filters look back by whole bytes, so this is the distance to the same byte of the
        // pixel on the left: 6 for 16-bit RGB, and 1 for any format that packs pixels into less
        // than a byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Collecting the IDAT bodies left the position at the end; without the rewind the inflater
        // would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        if (interlace == 0)
        {
            // Row by row: only the row and the one above it are held, so no inflated copy of the image is made.
            int stride = (width * bitsPerPixel + 7) / 8;
            // Index 0 holds the row's filter byte and the pixels follow. The stride rounds up to
            // whole bytes: 10 pixels at 1 bit take (10 + 7) / 8 = 2 bytes.
            var current = new byte[stride + 1];
            // The two buffers swap after each row, so this one holds the row above already
            // unfiltered, which is what the filters predict from.
            var prior = new byte[stride + 1];
            // 8-bit RGBA already has the output layout, so its rows are copied without going
            // through Expand.
            bool direct = colorType == 6 && bitDepth == 8;
            // Skipping the zero fill is possible because each row is written in full before
            // success is reported, and a short file returns without handing this array out.
            var output = alphaOnly ? GC.AllocateUninitializedArray<byte>(width * height) : GC.AllocateUninitializedArray<byte>(width * height * 4);
            var rowRgba = alphaOnly && !direct ? new byte[width * 4] : null;
            for (int y = 0; y < height; y++)
            {
                // A single read from the inflater may return fewer bytes than asked for, so this
                // keeps reading until the row is full or the data ends.
                if (z.ReadAtLeast(current, current.Length, throwOnEndOfStream: false) < current.Length)
                {
                    error = "image data too short";
                    return false;
                }
                UnfilterRow(current[0], current.AsSpan(1), y > 0 ? prior.AsSpan(1) : Span<byte>.Empty, bpp);
                if (alphaOnly)
                {
                    var row = output.AsSpan(y * width, width);
                    if (direct) AlphaOf(current.AsSpan(1), row);
                    else
                    {
                        // The scratch row is reused: y0 is 0 here, so each image row lands at its
                        // start.
                        Expand(current, 0, width, 1, 0, 0, 1, 1, width, rowRgba!, colorType, bitDepth, palette, paletteAlpha, grayKey);
                        AlphaOf(rowRgba, row);
                    }
                }
                else if (direct) current.AsSpan(1).CopyTo(output.AsSpan(y * stride, stride));
                else Expand(current, 0, width, 1, 0, y, 1, 1, width, output, colorType, bitDepth, palette, paletteAlpha, grayKey);
                (current, prior) = (prior, current);
            }
            pixels = output;
            error = "";
            return true;
        }

        long expected = 0;
        // Start column, start row, column step and row step of the seven Adam7 passes.
        ReadOnlySpan<int> sx = [0, 4, 0, 2, 0, 1, 0], sy = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        for (int p = 0; p < 7; p++)
        {
            // Rounds up the number of columns and rows a pass touches. For width 5, the pass
            // starting at column 4 with step 8 gives (5 - 4 + 7) / 8 = 1; for width 3 it gives 6 /
            // 8 = 0, and an empty pass has no bytes in the stream, not even filter bytes.
            long pw = (width - sx[p] + dx[p] - 1) / dx[p], ph = (height - sy[p] + dy[p] - 1) / dy[p];
            if (pw > 0 && ph > 0) expected += ((pw * bitsPerPixel + 7) / 8 + 1) * ph;
        }
        var raw = new byte[expected];
        if (z.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false) < raw.Length)
        {
            error = "image data too short";
            return false;
        }
        var rgba = new byte[width * height * 4];
        int offset = 0;
        for (int p = 0; p < 7; p++)
        {
            // Must use the same sizes as the sum above, since offset finds each pass by adding up
            // the lengths of those before it.
            int pw = (width - sx[p] + dx[p] - 1) / dx[p], ph = (height - sy[p] + dy[p] - 1) / dy[p];
            if (pw <= 0 || ph <= 0) continue;
            // Filters have to be undone first, because Expand reads plain samples. Each pass
            // starts with no row above it, so passes are unfiltered separately.
            Unfilter(raw, offset, pw, ph, bitsPerPixel, bpp);
            Expand(raw, offset, pw, ph, sx[p], sy[p], dx[p], dy[p], width, rgba, colorType, bitDepth, palette, paletteAlpha, grayKey);
            offset += ((pw * bitsPerPixel + 7) / 8 + 1) * ph;
        }
        if (alphaOnly)
        {
            var alpha = new byte[width * height];
            AlphaOf(rgba, alpha);
            pixels = alpha;
        }
        else pixels = rgba;
        error = "";
        return true;
    }

    /// <summary>
    /// The length of alpha sets the pixel count; rgba must hold at least four times as many bytes.
    /// </summary>
    static void AlphaOf(ReadOnlySpan<byte> rgba, Span<byte> alpha)
    {
        for (int i = 0; i < alpha.Length; i++) alpha[i] = rgba[i * 4 + 3];
    }

    // Undoes the row filters of one pass in place; each row keeps its filter byte in front.
    static void Unfilter(byte[] raw, int offset, int w, int h, int bitsPerPixel, int bpp)
    {
        int stride = (w * bitsPerPixel + 7) / 8;
        for (int y = 0; y < h; y++)
        {
            int start = offset + y * (stride + 1);
            // The row above ends right before this row's filter byte, so it starts at start -
            // stride. With a stride of 4, row 1 has its filter byte at 5 and the row above lies in
            // bytes 1 to 4.
            UnfilterRow(raw[start], raw.AsSpan(start + 1, stride), y > 0 ? raw.AsSpan(start - stride, stride) : Span<byte>.Empty, bpp);
        }
    }

    // One row; an empty prior row is the first row, read as zeros. Hot at start-up, so compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void UnfilterRow(byte filter, Span<byte> row, ReadOnlySpan<byte> prior, int bpp)
    {
        int n = row.Length;
        bool first = prior.IsEmpty;
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // Must run left to right, as each byte adds one that was just restored. The first
                // bpp bytes have no left neighbour and stay as they are. Sums wrap modulo 256: 200
                // + 100 gives 44.
                for (int i = bpp; i < n; i++) row[i] += row[i - bpp];
                break;
            case 2:
                if (first) break;
                int v = 0;
                // Here no byte depends on another in its own row, so whole vectors can be added at
                // once. The loop after it finishes the tail: with 100 bytes and 32-byte vectors, v
                // stops at 96 and four bytes remain.
                if (Vector.IsHardwareAccelerated)
                    for (; v <= n - Vector<byte>.Count; v += Vector<byte>.Count)
                        (new Vector<byte>(row[v..]) + new Vector<byte>(prior[v..])).CopyTo(row[v..]);
                for (; v < n; v++) row[v] += prior[v];
                break;
            case 3:
                if (first)
                {
                    for (int i = bpp; i < n; i++) row[i] += (byte)(row[i - bpp] >> 1);
                    break;
                }
                for (int i = 0; i < bpp && i < n; i++) row[i] += (byte)(prior[i] >> 1);
                // The sum is an int, so its ninth bit survives the halving: (200 + 100) >> 1 is
                // 150.
                for (int i = bpp; i < n; i++) row[i] += (byte)((row[i - bpp] + prior[i]) >> 1);
                break;
            case 4:
                // With no row above, the predictor is the left byte (Sub); at the left edge it is the byte above (Up).
                if (first)
                {
                    for (int i = bpp; i < n; i++) row[i] += row[i - bpp];
                    break;
                }
                for (int i = 0; i < bpp && i < n; i++) row[i] += prior[i];
                for (int i = bpp; i < n; i++) row[i] += (byte)Paeth(row[i - bpp], prior[i], prior[i - bpp]);
                break;
            default:
                // TryDecode catches this and reports the file as corrupt.
                throw new InvalidDataException("unknown row filter " + filter);
        }
    }

    /// <summary>
    /// Predicts from left (a), above (b) and upper left (c) by taking the one nearest to a + b - c.
    /// With 10, 20 and 12 the target is 18, the distances are 8, 2 and 6, and b wins. Ties go to a,
    /// then b; encoder and decoder both depend on that order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Expands one pass of w by h unfiltered pixels into RGBA, placing source pixel (x, y) at
    /// column x0 + x * dx and row y0 + y * dy of an image fullWidth wide. A plain row is the case h
    /// = 1 with both steps 1.
    /// </summary>
    static void Expand(byte[] px, int offset, int w, int h, int x0, int y0, int dx, int dy, int fullWidth, byte[] rgba,
        int colorType, int depth, byte[]? palette, byte[]? paletteAlpha, int[]? key)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = (w * channels * depth + 7) / 8;
        for (int y = 0; y < h; y++)
        {
            int rowStart = offset + y * (stride + 1) + 1;
            for (int x = 0; x < w; x++)
            {
                int o = (((y0 + y * dy) * fullWidth) + x0 + x * dx) * 4;
                if (depth < 8)
                {
                    int bit = x * depth;
                    // Pixels are packed from the high bits down. At depth 2, pixel 5 starts at bit
                    // 10, so it sits in byte 1 shifted right by 8 - 2 - 2 = 4 and masked with 3.
                    int v = (px[rowStart + bit / 8] >> (8 - depth - bit % 8)) & ((1 << depth) - 1);
                    if (colorType == 3) WritePalette(rgba, o, v, palette!, paletteAlpha);
                    else
                    {
                        // Stretches the sample to the full range, so the largest value becomes
                        // 255: at depth 2 the values 0 to 3 give 0, 85, 170 and 255.
                        byte g = (byte)(v * 255 / ((1 << depth) - 1));
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                        // The key is compared with the raw sample, not the stretched gray, because
                        // the file states it in the image's own depth.
                        rgba[o + 3] = key is not null && key[0] == v ? (byte)0 : (byte)255;
                    }
                    continue;
                }
                int bytesPer = depth / 8;
                int s = rowStart + x * channels * bytesPer;
                // The transparency key needs all 16 bits, while the output takes only the high
                // byte, which comes first. Comparing high bytes alone would also clear colours
                // that differ from the key only in their low byte.
                int Sample(int ch) => depth == 16 ? (px[s + ch * 2] << 8) | px[s + ch * 2 + 1] : px[s + ch];
                byte Hi(int ch) => px[s + ch * bytesPer];
                switch (colorType)
                {
                    case 0:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = Hi(0);
                        rgba[o + 3] = key is not null && key[0] == Sample(0) ? (byte)0 : (byte)255;
                        break;
                    case 2:
                        rgba[o] = Hi(0); rgba[o + 1] = Hi(1); rgba[o + 2] = Hi(2);
                        rgba[o + 3] = key is { Length: 3 } && key[0] == Sample(0) && key[1] == Sample(1) && key[2] == Sample(2) ? (byte)0 : (byte)255;
                        break;
                    case 3:
                        WritePalette(rgba, o, px[s], palette!, paletteAlpha);
                        break;
                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = Hi(0);
                        rgba[o + 3] = Hi(1);
                        break;
                    default:
                        rgba[o] = Hi(0); rgba[o + 1] = Hi(1); rgba[o + 2] = Hi(2); rgba[o + 3] = Hi(3);
                        break;
                }
            }
        }
    }

    static void WritePalette(byte[] rgba, int o, int index, byte[] palette, byte[]? alpha)
    {
        // An index past the palette gives opaque black instead of failing the image. With 4
        // colours (12 bytes), index 3 ends at byte 11 and fits, but index 4 would end at 14.
        // Entries beyond a shorter alpha table are opaque.
        if (index * 3 + 2 >= palette.Length)
        {
            rgba[o] = rgba[o + 1] = rgba[o + 2] = 0;
            rgba[o + 3] = 255;
            return;
        }
        rgba[o] = palette[index * 3];
        rgba[o + 1] = palette[index * 3 + 1];
        rgba[o + 2] = palette[index * 3 + 2];
        rgba[o + 3] = alpha is not null && index < alpha.Length ? alpha[index] : (byte)255;
    }

    /// <summary>Encodes 8-bit RGBA, rows top first.</summary>
    public static byte[] EncodeRgba(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("pixel data does not match the size");
        int stride = width * 4;
        var filtered = new byte[(stride + 1) * height];
        var trial = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            var prior = y > 0 ? rgba.Slice((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
            // Pick the filter with the smallest sum of absolute residuals: the usual cheap heuristic.
            int best = 0;
            long bestScore = long.MaxValue;
            // Scores are compared with a strict less-than, so on a tie the lower filter number
            // stays.
            for (int f = 0; f <= 4; f++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // Neighbours come from the source pixels, not the filtered ones, because the
                    // decoder has restored them by the time it needs them. Those outside the image
                    // count as 0, matching UnfilterRow.
                    int a = i >= 4 ? row[i - 4] : 0, b = y > 0 ? prior[i] : 0, c = i >= 4 && y > 0 ? prior[i - 4] : 0;
                    byte v = Filter(f, row[i], a, b, c);
                    trial[i] = v;
                    // Residuals are weighed as signed bytes: 250 stands for -6 and costs 6.
                    score += v < 128 ? v : 256 - v;
                }
                if (score < bestScore) { bestScore = score; best = f; }
            }
            int o = y * (stride + 1);
            filtered[o] = (byte)best;
            for (int i = 0; i < stride; i++)
            {
                int a = i >= 4 ? row[i - 4] : 0, b = y > 0 ? prior[i] : 0, c = i >= 4 && y > 0 ? prior[i - 4] : 0;
                filtered[o + 1 + i] = Filter(best, row[i], a, b, c);
            }
        }

        var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Depth 8, colour type 6 and no interlacing, which Decode reads through its direct path.
        header[8] = 8; header[9] = 6; header[10] = 0; header[11] = 0; header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);
        var compressed = new MemoryStream();
        // The stream has to be disposed before compressed is measured, since that writes out the
        // last deflated bytes; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(filtered);
        // The underlying buffer can be longer than what was written, so it is cut to Length.
        WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>
    /// Inverse of UnfilterRow for one byte, wrapping modulo 256: 5 with a left neighbour of 10 is
    /// stored as 251, and 251 + 10 wraps back to 5.
    /// </summary>
    static byte Filter(int f, byte x, int a, int b, int c) => f switch
    {
        1 => (byte)(x - a),
        2 => (byte)(x - b),
        3 => (byte)(x - ((a + b) >> 1)),
        4 => (byte)(x - Paeth(a, b, c)),
        _ => x,
    };

    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        s.Write(type);
        s.Write(body);
        // The checksum covers type and body but not the length. Chaining two updates gives the
        // same value as one run over both joined.
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    internal static class Crc32
    {
        static readonly uint[] table = Build();

        /// <summary>
        /// Each entry is the effect of one byte value pushed through eight single-bit steps, so
        /// Update can take a byte at a time.
        /// </summary>
        static uint[] Build()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        /// <summary>
        /// Works on the raw running value; the caller supplies the all-ones start and the final
        /// inversion, which is what lets calls be chained. An empty span, such as the IEND body,
        /// returns crc unchanged.
        /// </summary>
        public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
