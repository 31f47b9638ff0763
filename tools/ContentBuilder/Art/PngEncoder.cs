using System.Buffers.Binary;
using Engine;

namespace ContentBuilder.Art;

/// <summary>Writes the builder's images as 8-bit RGBA PNGs through the engine's codec (no ancillary chunks, so output depends on the pixels only).</summary>
public static class PngEncoder
{
    static readonly byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(RgbaImage image) => Encode(image.ToRgba8(), image.Width, image.Height);

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        return PngCodec.EncodeRgba(width, height, rgba);
    }

    /// <summary>Reads the size from a PNG header; false when the bytes are not a PNG.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 24 || !png[..8].SequenceEqual(signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        return width > 0 && height > 0;
    }
}
