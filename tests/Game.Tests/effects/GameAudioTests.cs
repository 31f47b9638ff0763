/*
 * Exercises the sound service: queued requests, clip warming, rate limits, pitched sources and
 * music that cross-fades between two slots. The constructor defines the sounds and builds silent
 * WAV clips. A test may still change the data or the clips, then calls Start, which writes the
 * bundle and initialises the service, and only then asks for sounds. Requests wait in a queue
 * until audio.Tick handles them, which Frame calls once per host frame. A recording device stands
 * in for real output, so tests assert on its lists and on the state of the sources.
 */
using System.Buffers.Binary;
using Engine;
using Glimmerun;
using Kiln;
using static Glimmerun.GameCode;

namespace Game.Tests.Effects;

/// <summary>The sound service over a recording device and clips in a memory bundle.</summary>
[Collection(EngineCollection.Name)]
public sealed class GameAudioTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly GameInst game = new();
    readonly FakeBundleStore store = new();
    readonly RecordingDevice device = new();
    readonly GameAudio audio = new();
    /// <summary>
    /// Tests wait 40 frames when they need this half-second fade to be over.
    /// </summary>
    readonly AudioDataAsset data = new() { musicFadeTime = 0.5f };
    readonly Dictionary<string, object> clips = new();

    public GameAudioTests()
    {
        GameCode.Game = game;
        AudioSystem.UseDevice(device);
        data.Items.Add(new AudioDef { Type = eAudio.UIClick });
        data.Items.Add(new AudioDef { Type = eAudio.StarPickup });
        data.Items.Add(new AudioDef { Type = eAudio.BallVoiceFalling });
        // Thruster is the only definition here with a pitch variance, which is what sends it to
        // the pitched sources.
        data.Items.Add(new AudioDef { Type = eAudio.Thruster, PitchVariance = 0.1f });
        data.Items.Add(new AudioDef { Type = eAudio.Music_00, volume = 0.8f, Flags = eAudioFlags.PlayAsMusic });
        data.Items.Add(new AudioDef { Type = eAudio.Music_01, volume = 0.6f, Flags = eAudioFlags.PlayAsMusic });
        data.Items.Add(new AudioDef { Type = eAudio.Music_02, volume = 1f, Flags = eAudioFlags.PlayAsMusic });
        // The enum name serves both as the clip's name and as its key in the bundle, so the
        // service can find a clip from its eAudio value.
        foreach (var id in new[] { eAudio.UIClick, eAudio.StarPickup, eAudio.BallVoiceFalling, eAudio.Thruster })
            clips[id.ToString()] = AudioClip.FromWav(id.ToString(), Wav(0.5f));
        foreach (var id in new[] { eAudio.Music_00, eAudio.Music_01, eAudio.Music_02 })
            clips[id.ToString()] = AudioClip.FromWav(id.ToString(), Wav(8f));
    }

    public void Dispose()
    {
        // The audio system holds its device statically, so the recorder is detached before the
        // host goes.
        AudioSystem.UseDevice(null);
        host.Dispose();
    }

    /// <summary>
    /// Changes to the clips dictionary must come before this call, because the bundle is written
    /// from it here.
    /// </summary>
    void Start()
    {
        store.Write("audio", clips.Select(c => (c.Key, c.Value)).ToArray());
        game.Resources = new KilnResources();
        game.Resources.Initialize(eResourcesAPI.AssetBundles, store);
        audio.Initialize(new GameObject("Platform"), data);
    }

    /// <summary>
    /// The host frame comes first so that the tick sees that frame's delta. The delta is unscaled,
    /// so the service keeps running while game time is paused.
    /// </summary>
    void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            host.Frame();
            audio.Tick(Time.unscaledDeltaTime);
        }
    }

    /// <summary>
    /// Builds a mono 16-bit PCM file with a 44-byte header. At the default rate, 0.5 s is 4000
    /// samples, or 8000 data bytes and 8044 in all; the samples stay zero, which is silence.
    /// </summary>
    static byte[] Wav(float seconds, int rate = 8000)
    {
        int n = (int)(seconds * rate);
        var b = new byte[44 + n * 2];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes of the file, hence 36 header bytes plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + n * 2);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Bytes per second are the rate times the 2-byte mono frame, 16000 by default.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), n * 2);
        return b;
    }

    [Fact]
    public void RequestsPlayOldestFirstOnceTheirClipsAreLoaded()
    {
        ((AudioClip)clips["StarPickup"]).UnloadAudioData();   // this one has to load first
        Start();
        audio.Play(eAudio.StarPickup);
        audio.Play(eAudio.UIClick);
        // The first tick only gets the clips ready. UIClick, though in memory, does not overtake
        // the older StarPickup request.
        Frame();
        Assert.Empty(device.Started);                         // even a clip already in memory waits one tick
        Frame();
        Assert.Equal(new[] { "StarPickup", "UIClick" }, device.Started.Select(v => v.Clip));
        audio.Play(eAudio.UIClick);
        audio.Play(eAudio.UIClick);                          // no interval: both play in this tick, overlapping
        Frame();
        Assert.Equal(4, device.Started.Count);
        // The clips last 0.5 s, so the two earlier one-shots still sound on source 0 when the next
        // two join them.
        Assert.Equal(4, audio.SFXSources[0]!.playingOneShots);
        Assert.Empty(audio.Requests);
    }

    [Fact]
    public void ARunsClipsAreFetchedAFewAFrameOffPlayAndTheRestAsItStartsSoTheyPlayAtOnce()
    {
        Start();
        audio.WarmRunClips();
        Assert.Equal(6, audio.ClipsToWarm);                      // every sound but the interface's UIClick
        Frame();
        // One tick takes WarmClipsPerFrame clips off the list, and FinishWarming below fetches
        // whatever is left in one go.
        Assert.Equal(6 - GameAudio.WarmClipsPerFrame, audio.ClipsToWarm);
        Assert.False(audio.LoadedClips.ContainsKey((int)eAudio.UIClick));
        audio.FinishWarming();
        Assert.Equal(0, audio.ClipsToWarm);

        audio.Play(eAudio.Thruster);
        // A single frame is enough here, whereas a clip that was not warmed needs two.
        Frame();
        Assert.Equal(new[] { "Thruster" }, device.Started.Select(v => v.Clip));   // no tick lost to a fetch
    }

    [Fact]
    public void ARateLimitedVoiceIsAcceptedOncePerIntervalOfGameTime()
    {
        Start();
        int accepted = 0;
        // No tick runs in this test, so the queue only grows and the difference is 1 for an
        // accepted request and 0 for a refused one.
        void Ask()
        {
            int before = audio.Requests.Count;
            audio.Play(eAudio.BallVoiceFalling, DeltaTime: 10f);
            accepted += audio.Requests.Count - before;
        }
        Ask();
        Ask();
        Assert.Equal(1, accepted);
        KilnTime.GlobalScale = 0f;                            // paused: game time stands still
        // Twice the 10 s interval passes in real time, yet the request is still refused because
        // scaled time has not moved.
        host.RunSeconds(20f);
        Ask();
        Assert.Equal(1, accepted);
        KilnTime.GlobalScale = 1f;
        host.RunSeconds(10.1f);
        Ask();
        Assert.Equal(2, accepted);
    }

    [Fact]
    public void PitchedSoundsNeverTakeASourceThatStillSoundsAOneShot()
    {
        Start();
        for (int i = 0; i < 4; i++) audio.Play(eAudio.Thruster);
        // The first tick fetches the clip and the second starts all four requests together.
        Frame(2);
        var pitches = device.Started.Select(v => v.Pitch).ToArray();
        // The variance is applied as a full step up or down, so each pitch is 0.9 or 1.1 and
        // nothing in between.
        Assert.All(pitches.Take(3), p => Assert.True(MathF.Abs(MathF.Abs(p - 1f) - 0.1f) < 1e-4f, $"pitch {p}"));
        Assert.Equal(1f, pitches[3]);                         // sources 1..3 busy: source 0 at pitch 1
        for (int i = 1; i <= 3; i++) Assert.Equal(1, audio.SFXSources[i]!.playingOneShots);
        Assert.Equal(1, audio.SFXSources[0]!.playingOneShots);
        Assert.Empty(device.Repitched);                       // no sound changed pitch while playing
    }

    [Fact]
    public void AClipThatCannotBeReadIsDroppedWithOneLogLine()
    {
        // Three bytes are too short for a WAV header. The swap happens before Start so that the
        // bundle receives the unreadable clip.
        clips["UIClick"] = AudioClip.FromWav("UIClick", new byte[] { 1, 2, 3 });
        Start();
        using var log = Log.Capture();
        for (int i = 0; i < 3; i++)
        {
            audio.Play(eAudio.UIClick);
            Frame();
        }
        audio.Play(eAudio.PowerUpGolfBall);                   // no definition: dropped silently
        Frame();
        Assert.Empty(audio.Requests);
        // Three requests were made for the clip, but the failure is logged just once.
        Assert.Single(log.Errors, e => e.Contains("UIClick"));
        Assert.Empty(device.Started);
    }

    [Fact]
    public void MusicCrossFadesFromTheOldTracksPositionAndKeepsTheMasterVolume()
    {
        Start();
        audio.MusicMasterVolume = 0.5f;
        var p = audio.musicPlayer!;
        audio.PlayMusic(eAudio.Music_00);
        Frame(2);
        Assert.Equal(eMusicState.FadingIn, p.music_1.state);
        Frame(40);
        Assert.Equal(eMusicState.Playing, p.music_1.state);
        // The source volume is the definition's 0.8 times the master's 0.5, so 0.4.
        Assert.Equal(0.8f * 0.5f, p.music_1.source.volume, 3);

        // Read before the second track is requested, so it is a lower bound for the position that
        // track should start from.
        float oldTime = p.music_1.source.time;
        audio.PlayMusic(eAudio.Music_01);
        Frame(2);
        Assert.Equal(eMusicState.FadingOut, p.music_1.state);
        Assert.Equal(eMusicState.FadingIn, p.music_0.state);
        Assert.True(p.music_0.source.time >= oldTime, "the new track starts where the old one was");
        audio.PlayMusic(eAudio.Music_00);                    // already on a slot, even fading out: nothing
        Frame();
        Assert.Equal(eMusicState.FadingOut, p.music_1.state);

        Frame(40);
        Assert.Equal(eMusicState.NotPlaying, p.music_1.state);
        // Once the fade ends the slot lets go of its clip and the clip's audio data is unloaded,
        // so a finished track does not stay in memory.
        Assert.Null(p.music_1.source.clip);
        Assert.Equal(AudioDataLoadState.Unloaded, ((AudioClip)clips["Music_00"]).loadState);
        Assert.Equal(eMusicState.Playing, p.music_0.state);
        Assert.Equal(0.6f * 0.5f, p.music_0.source.volume, 3);
    }

    [Fact]
    public void AThirdTrackTakesTheSlotThatIsFadingOut()
    {
        Start();
        var p = audio.musicPlayer!;
        audio.PlayMusic(eAudio.Music_00);
        Frame(40);
        audio.PlayMusic(eAudio.Music_01);
        // Three frames are well inside the fade, so both slots are in use when the third track is
        // asked for.
        Frame(3);
        audio.PlayMusic(eAudio.Music_02);
        Frame(3);
        Assert.Same(clips["Music_02"], p.music_1.source.clip);   // music_1 was fading Music_00 out
        Assert.Equal(eMusicState.FadingIn, p.music_1.state);
        Assert.Same(clips["Music_01"], p.music_0.source.clip);   // the track fading in is not cut, it fades out
        Assert.Equal(eMusicState.FadingOut, p.music_0.state);
    }

    [Fact]
    public void SwitchesInTheSaveGateNewRequestsAndAZeroFadeEndsAtOnce()
    {
        // Set before Start, which passes this data to the service.
        data.musicFadeTime = 0f;
        Start();
        game.SaveData.soundDisabled = true;
        audio.Play(eAudio.UIClick);
        Assert.Empty(audio.Requests);
        game.SaveData.musicDisabled = true;
        audio.PlayMusic(eAudio.Music_00);
        Assert.Empty(audio.Requests);
        // soundDisabled stays set to the end, so the track that plays below shows that the sound
        // switch does not hold back music.
        game.SaveData.musicDisabled = false;
        audio.PlayMusic(eAudio.Music_00);
        Frame(3);
        Assert.Equal(eMusicState.Playing, audio.musicPlayer!.music_1.state);
    }

    /// <summary>
    /// Each height band includes its lower bound: 199.9 still gives Music_00 and 200 gives
    /// Music_01. Below 0 there is no track, and 5000 gives Music_03.
    /// </summary>
    [Theory]
    [InlineData(-1f, eAudio.None)]
    [InlineData(0f, eAudio.Music_00)]
    [InlineData(199.9f, eAudio.Music_00)]
    [InlineData(200f, eAudio.Music_01)]
    [InlineData(300f, eAudio.Music_02)]
    [InlineData(5000f, eAudio.Music_03)]
    public void TheDefaultMusicListRisesWithHeight(float metres, eAudio expected) =>
        Assert.Equal(expected, new DistanceBasedMusicData().GetAudioAtDistance(metres, out _));

    /// <summary>
    /// Makes no sound: it notes each voice as it starts and any later pitch change, and ignores
    /// pausing, seeking and master volume.
    /// </summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<(string Clip, float Volume, float Pitch)> Started = new();
        public readonly List<int> Repitched = new();
        /// <summary>
        /// Holds the starting pitch of each voice not yet stopped, keyed by the number StartVoice
        /// returned.
        /// </summary>
        readonly Dictionary<int, float> pitchOf = new();
        int next;

        public bool IsReady => true;

        public int StartVoice(AudioClip clip, float volume, float pitch, bool loop, float startTime)
        {
            Started.Add((clip.Name, volume, pitch));
            pitchOf[next] = pitch;
            return next++;
        }

        public void SetVoice(int voice, float volume, float pitch)
        {
            // The comparison is with the starting pitch and is exact, so even a tiny change is
            // recorded; voices already stopped are passed over.
            if (pitchOf.TryGetValue(voice, out var p) && p != pitch) Repitched.Add(voice);
        }

        public void StopVoice(int voice) => pitchOf.Remove(voice);
        public void PauseVoice(int voice, bool paused) { }
        public void SeekVoice(int voice, float seconds) { }
        public void SetMasterVolume(float volume) { }
        public void Update() { }
        public void ReleaseClip(AudioClip clip) { }
    }
}
