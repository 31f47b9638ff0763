/*
 * Lays out mono float samples as a WAV in memory, a fixed 44-byte header followed by two bytes per
 * sample, and offers a quick test of whether bytes begin like such a file.
 */
using System.Buffers.Binary;

namespace ContentBuilder.Sound;

/// <summary>16-bit PCM mono WAV.</summary>
public static class WavWriter
{
    public static byte[] Encode(float[] samples, int sampleRate = Synth.SampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);        // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);        // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);        // block align
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping before the cast keeps loud samples from wrapping round: 1.5 becomes 32767,
            // and -1 becomes -32767.
            int v = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f, MidpointRounding.ToEven);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)v);
        }
        return b;
    }

    public static bool LooksLikeWav(ReadOnlySpan<byte> b) =>
        b.Length >= 44 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8);
}
