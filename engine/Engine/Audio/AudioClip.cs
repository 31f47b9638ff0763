using System.Buffers.Binary;

namespace Engine.Audio;

public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }
public enum AudioClipLoadType { DecompressOnLoad, Streaming }

/// <summary>
/// Sound from WAV bytes (PCM 8/16/24/32-bit or 32-bit float). The header is read at once, so length
/// and format are known without a device; the device decodes the samples when the clip is played.
/// </summary>
public sealed class AudioClip : EngineAsset
{
    byte[] wav;

    public int channels { get; private set; }
    public int frequency { get; private set; }
    public int bitsPerSample { get; private set; }
    public bool isFloat { get; private set; }
    /// <summary>Sample frames (one per channel group).</summary>
    public int samples { get; private set; }
    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;
    public AudioDataLoadState loadState { get; private set; }
    /// <summary>Streaming clips (music) play as streams; others are decoded whole.</summary>
    public AudioClipLoadType loadType = AudioClipLoadType.DecompressOnLoad;

    /// <summary>Whatever the audio device keeps for this clip.</summary>
    internal object? BackendData;

    /// <summary>The WAV file bytes (empty once the clip failed).</summary>
    public ReadOnlySpan<byte> WavBytes => wav;

    internal byte[] WavArray => wav;

    /// <summary>The offset and size of the sample data inside <see cref="WavBytes"/>.</summary>
    public int DataOffset { get; private set; }
    public int DataSize { get; private set; }

    AudioClip(string name, byte[] wav) : base(name) => this.wav = wav;

    /// <summary>Reads a WAV file. A file that is not one gives a clip in the Failed state and a log line.</summary>
    public static AudioClip FromWav(string name, byte[] bytes)
    {
        var clip = new AudioClip(name ?? "", bytes ?? Array.Empty<byte>());
        if (!clip.ParseHeader(out var error))
        {
            Log.Error($"[AudioClip] Could not read WAV '{name}': {error}.");
            clip.wav = Array.Empty<byte>();
            clip.loadState = AudioDataLoadState.Failed;
            clip.samples = 0;
            return clip;
        }
        clip.loadState = AudioDataLoadState.Loaded;
        return clip;
    }

    bool ParseHeader(out string error)
    {
        var d = wav.AsSpan();
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }
        int pos = 12;
        bool haveFormat = false;
        int blockAlign = 0;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d[(pos + 4)..]);
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > d.Length) { error = "short format chunk"; return false; }
                int format = BinaryPrimitives.ReadUInt16LittleEndian(d[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 2)..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(d[(body + 4)..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 12)..]);
                bitsPerSample = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 14)..]);
                // 0xFFFE: the extensible header; its sub-format's first two bytes give the real format.
                if (format == 0xFFFE && size >= 26 && body + 26 <= d.Length) format = BinaryPrimitives.ReadUInt16LittleEndian(d[(body + 24)..]);
                isFloat = format == 3;
                bool ok = (format == 1 && bitsPerSample is 8 or 16 or 24 or 32) || (format == 3 && bitsPerSample == 32);
                if (!ok) { error = $"unsupported sample format {format} with {bitsPerSample} bits"; return false; }
                if (channels is < 1 or > 8 || frequency is < 1000 or > 384000 || blockAlign != channels * bitsPerSample / 8)
                {
                    error = "bad format values";
                    return false;
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) { error = "sample data before the format"; return false; }
                // A truncated file keeps the samples it has.
                long available = Math.Min(size, (long)d.Length - body);
                DataOffset = body;
                DataSize = (int)(available - available % blockAlign);
                samples = DataSize / blockAlign;
                error = "";
                return true;
            }
            long next = body + (long)size + (size & 1);
            if (next > d.Length) break;
            pos = (int)next;
        }
        error = haveFormat ? "no sample data" : "no format chunk";
        return false;
    }

    /// <summary>Loads released sample data again (a failed clip stays failed).</summary>
    public bool LoadAudioData()
    {
        if (loadState == AudioDataLoadState.Failed) return false;
        loadState = AudioDataLoadState.Loaded;
        return true;
    }

    /// <summary>Releases the device's copy of the samples; playing the clip loads them again.</summary>
    public bool UnloadAudioData()
    {
        if (loadState != AudioDataLoadState.Loaded) return false;
        AudioSystem.ReleaseClip(this);
        loadState = AudioDataLoadState.Unloaded;
        return true;
    }

    protected override void OnReleased() => AudioSystem.ReleaseClip(this);
}
