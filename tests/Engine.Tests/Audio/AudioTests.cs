/*
 * Tests clip loading, playback time, one-shots and mixer volume on a headless host, without sound
 * hardware. Clips are built in memory by Wav, read by AudioClip.FromWav and played by sources made
 * in Source; the host's frames then move playback on by a fixed step, so expected times can be
 * worked out by hand. A test that must see what reaches the device puts a RecordingDevice into the
 * static AudioSystem before playing and takes it out with UseDevice(null) at its end.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// AudioSystem, AudioListener and Time.timeScale are static.
/// </summary>
[Collection(EngineCollection.Name)]
public class AudioTests
{
    /// <summary>
    /// Builds a PCM-style WAV whose samples are all zero bytes. The plain header takes 44 bytes and
    /// the extensible one 68, because its fmt chunk grows from 16 to 40. RaylibAudioTests uses it
    /// too.
    /// </summary>
    internal static byte[] Wav(int channels, int rate, int bits, int frames, int format = 1, bool extensible = false)
    {
        // Bytes per frame over all channels: 2 channels of 24 bits give 6. One channel of 4 bits
        // rounds down to 0, so such a file has a header and an empty data chunk.
        int block = channels * bits / 8;
        int fmtSize = extensible ? 40 : 16;
        var data = new byte[44 + (fmtSize - 16) + frames * block];
        var s = data.AsSpan();
        "RIFF"u8.CopyTo(s);
        // A RIFF size leaves out the tag and the size field themselves, hence 8 less than the
        // file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], data.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], fmtSize);
        // An extensible header carries the marker 0xFFFE here and the real format code further on,
        // at byte 44.
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)(extensible ? 0xFFFE : format));
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * block);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)block);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        int o = 36;
        if (extensible)
        {
            // The fmt extension counts 22 bytes after this field. The subformat starts at 44, and
            // its first two bytes hold the format code; the rest of the extension stays zero.
            BinaryPrimitives.WriteInt16LittleEndian(s[36..], 22);
            BinaryPrimitives.WriteInt16LittleEndian(s[44..], (short)format);
            // The fmt body starts at 20 and is 40 bytes long, so the data tag moves from 36 to 60.
            o = 60;
        }
        "data"u8.CopyTo(s[o..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(o + 4)..], frames * block);
        return data;
    }

    /// <summary>
    /// Length is frames over rate: 11025 / 22050 gives 0.5 s and 64000 / 32000 gives 2 s, whatever
    /// the channels and bits. The last row goes through the extensible header.
    /// </summary>
    [Theory]
    [InlineData(2, 44100, 16, 44100, 1, false, 1.0f)]
    [InlineData(1, 22050, 8, 11025, 1, false, 0.5f)]
    [InlineData(1, 48000, 32, 12000, 3, false, 0.25f)]
    [InlineData(2, 32000, 24, 64000, 1, true, 2.0f)]
    public void WavHeadersGiveFormatAndLength(int channels, int rate, int bits, int frames, int format, bool extensible, float seconds)
    {
        using var host = new HeadlessHost();
        var clip = AudioClip.FromWav("c", Wav(channels, rate, bits, frames, format, extensible));
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        Assert.Equal((channels, rate, frames), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(seconds, clip.length, 4);
    }

    [Fact]
    public void BrokenWavFilesFailWithOneLogLineEach()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var adpcm = Wav(1, 22050, 4, 100, format: 2);
        // The header still promises 16000 data bytes, but the cut leaves 4044 - 44 = 4000, which
        // is 2000 samples of 16 bits.
        var truncated = Wav(1, 8000, 16, 8000)[..4044];
        Assert.Equal(AudioDataLoadState.Failed, AudioClip.FromWav("junk", [1, 2, 3, 4]).loadState);
        Assert.Equal(AudioDataLoadState.Failed, AudioClip.FromWav("adpcm", adpcm).loadState);
        Assert.Equal(2, log.Errors.Count());
        // A cut-off file keeps the samples it has.
        var cut = AudioClip.FromWav("cut", truncated);
        Assert.Equal(AudioDataLoadState.Loaded, cut.loadState);
        Assert.Equal(2000, cut.samples);
    }

    /// <summary>
    /// The object starts inactive so that playOnAwake is already off and the clip set when it
    /// becomes active; otherwise the source could start by itself and upset the counts and times.
    /// </summary>
    static AudioSource Source(AudioClip? clip = null)
    {
        var s = new GameObject("audio", active: false).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.gameObject.SetActive(true);
        return s;
    }

    [Fact]
    public void PlaybackTimeRunsOnRealTimeWithoutADevice()
    {
        // Each frame is 0.1 s, so five frames make the 0.5 s expected below.
        using var host = new HeadlessHost(0.1f);
        var clip = AudioClip.FromWav("music", Wav(1, 10000, 16, 20000)); // 2 s
        var s = Source(clip);
        s.Play();
        Time.timeScale = 0; // pause and slow motion do not stop sound
        host.RunFrames(5);
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, s.time, 3);

        s.Pause();
        host.RunFrames(5);
        Assert.Equal(0.5f, s.time, 3);
        s.UnPause();
        // From 1.8 s, three frames would reach 2.1 s, past the 2 s clip: the source stops and its
        // time returns to 0.
        s.time = 1.8f;
        host.RunFrames(3);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);

        s.loop = true;
        s.Play();
        // The same overrun while looping wraps instead: 1.9 + 0.3 - 2 = 0.2 s, and the source goes
        // on playing.
        s.time = 1.9f;
        host.RunFrames(3);
        Assert.True(s.isPlaying);
        Assert.Equal(0.2f, s.time, 3);

        // Released sample data is loaded again when the clip plays.
        clip.UnloadAudioData();
        Assert.False(s.isPlaying);
        s.Play();
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void OneShotsOverlapAndEndWithTheirClips()
    {
        using var host = new HeadlessHost(0.1f);
        var device = new RecordingDevice();
        AudioSystem.UseDevice(device);
        var hit = AudioClip.FromWav("hit", Wav(1, 10000, 16, 3000)); // 0.3 s
        var s = Source();
        s.volume = 0.5f;
        Assert.False(s.isPlaying);
        s.PlayOneShot(hit, 0.8f);
        s.PlayOneShot(hit);
        Assert.Equal(2, s.playingOneShots);
        Assert.True(s.isPlaying);   // busy: a caller picking a free source must pass it over
        // A one-shot's volume is the source's times its own scale: 0.5 × 0.8 = 0.4, and 0.5 × 1 =
        // 0.5 where no scale is given.
        Assert.Equal([0.4f, 0.5f], device.Started.Select(v => v.volume));
        host.RunFrames(2);
        s.PlayOneShot(hit);
        Assert.Equal(3, s.playingOneShots);
        // The first two have now had 0.4 s of their 0.3 s and are stopped on the device; the third
        // has had only 0.2 s.
        host.RunFrames(2);
        Assert.Equal(1, s.playingOneShots);
        Assert.Equal(2, device.Stopped.Count);
        host.RunFrames(2);
        Assert.Equal(0, s.playingOneShots);
        Assert.False(s.isPlaying);
        AudioSystem.UseDevice(null);
    }

    [Fact]
    public void SilentDeviceTakesEveryCallAndLogsAFailureOnce()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        AudioSystem.ReportFailure("No audio device could be opened.");
        // The same message a second time must add no second log line.
        AudioSystem.ReportFailure("No audio device could be opened.");
        Assert.Single(log.Errors);
        var s = Source(AudioClip.FromWav("x", Wav(1, 8000, 16, 8000)));
        s.pitch = 2;
        s.Play();
        s.PlayOneShot(s.clip);
        AudioListener.volume = 0.3f;
        host.RunFrames(3);
        Assert.True(s.isPlaying);
        Assert.Equal(0.1f, s.time, 3); // 3 frames × 1/60 s × pitch 2
        AudioSystem.Shutdown();
    }

    [Fact]
    public void MixerVolumeAndMuteReachVoicesAlreadyPlaying()
    {
        using var host = new HeadlessHost();
        var device = new RecordingDevice();
        AudioSystem.UseDevice(device);
        var mixer = new AudioMixer("mix", "Music");
        var s = Source(AudioClip.FromWav("song", Wav(1, 10000, 16, 20000)));
        // The group is set before playing, so both voices belong to the mixer when its level
        // changes.
        s.outputAudioMixerGroup = mixer.FindGroup("Music");
        s.loop = true;
        s.Play();
        s.PlayOneShot(AudioClip.FromWav("hit", Wav(1, 10000, 16, 20000)), 0.5f);
        Assert.Equal([1f, 0.5f], device.Started.Select(v => v.volume));

        // Decibels to amplitude: 10^(-6.0206 / 20) is about 0.5, which takes the loop from 1 to
        // 0.5 and the one-shot from 0.5 to 0.25.
        mixer.SetFloat("Music", -6.0206f); // half the amplitude
        // The new level is read from the device only after a frame has run.
        host.Frame();
        Assert.Equal(0.5f, device.Volumes[0], 3);
        Assert.Equal(0.25f, device.Volumes[1], 3);

        s.mute = true;
        host.Frame();
        Assert.Equal((0f, 0f), (device.Volumes[0], device.Volumes[1]));
        AudioSystem.UseDevice(null);
    }

    /// <summary>
    /// Notes what the engine asks of a device and plays nothing. PauseVoice, SeekVoice and the
    /// other empty members leave no trace, so tests can't assert on them.
    /// </summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<(AudioClip clip, float volume)> Started = new();
        public readonly List<int> Stopped = new();
        /// <summary>
        /// Voice numbers count up from 0 in starting order, so a voice's number is also its index
        /// in Started.
        /// </summary>
        int next;
        public bool IsReady => true;
        public int StartVoice(AudioClip clip, float volume, float pitch, bool loop, float startTime)
        {
            Started.Add((clip, volume));
            return next++;
        }
        public void StopVoice(int voice) => Stopped.Add(voice);
        /// <summary>
        /// The last volume sent through SetVoice for a voice. StartVoice adds nothing here, so a
        /// voice has no entry until its first SetVoice.
        /// </summary>
        public readonly Dictionary<int, float> Volumes = new();
        public void SetVoice(int voice, float volume, float pitch) => Volumes[voice] = volume;
        public void PauseVoice(int voice, bool paused) { }
        public void SeekVoice(int voice, float seconds) { }
        public void SetMasterVolume(float volume) { }
        public void Update() { }
        public void ReleaseClip(AudioClip clip) { }
    }
}
