/*
 * Looks only at the leading bytes of PNG, WAV and font data, so a pass says nothing about the
 * rest.
 */
using System.Buffers.Binary;

namespace ContentPipeline;

/// <summary>Header checks of the binary entry kinds, enough to refuse a file that is not what its name says.</summary>
public static class EntryFormats
{
    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryReadPngSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        // 24 bytes reach the end of the height: signature 8, chunk length 4, chunk type 4, width
        // 4, height 4.
        if (png.Length < 24 || !png[..8].SequenceEqual(PngSignature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        // A size with its top bit set reads as negative and is refused.
        return width > 0 && height > 0;
    }

    public static bool LooksLikeWav(ReadOnlySpan<byte> b) =>
        b.Length >= 44 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static bool LooksLikeFont(ReadOnlySpan<byte> b) =>
        b.Length >= 12 && (b[..4].SequenceEqual(new byte[] { 0, 1, 0, 0 }) || b[..4].SequenceEqual("OTTO"u8) || b[..4].SequenceEqual("true"u8));
}
