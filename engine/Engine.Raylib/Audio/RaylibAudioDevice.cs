/*
 * Plays the engine's audio clips through Raylib and hands out integer handles for the voices.
 * StartVoice asks Ensure for the clip's native data, takes a slot in the voices array and starts
 * either a music stream or a sound; the other voice calls check the handle with TryGet and ignore
 * a stale one. Native data hangs on the clip's BackendData and outlives single voices until
 * ReleaseClip or Close frees it. Update has to be called regularly while streams play.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sound through Raylib: each clip is decoded once into a sound, overlapping voices use aliases of it
/// (kept in a pool per clip), and streaming clips play as music streams over pinned bytes.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// Native state of one clip, shared by its voices. A clip may hold both a decoded sound and
    /// pinned bytes if it is played in both ways.
    /// </summary>
    sealed class ClipData
    {
        public Sound Sound;
        /// <summary>
        /// Set when decoding or loading fails and not cleared, so later plays return at once
        /// instead of decoding and reporting again.
        /// </summary>
        public bool Failed;
        public readonly Stack<Sound> FreeAliases = new();
        /// <summary>
        /// Holds pooled and playing aliases alike, so that ReleaseClip can unload them wherever
        /// they are.
        /// </summary>
        public readonly List<Sound> AllAliases = new();
        public byte[]? Pinned;
        public bool SoundLoaded;
    }

    struct Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public Music Music;
        public bool IsMusic, Loop, Paused, InUse, BaseSound;
        /// <summary>
        /// Raised whenever the slot is taken, so that a handle from an earlier voice in the same
        /// slot no longer matches.
        /// </summary>
        public int Generation;
    }

    Voice[] voices = new Voice[32];
    readonly Stack<int> freeSlots = new();
    /// <summary>
    /// Slots below this number have been handed out at least once; those free again wait in
    /// freeSlots.
    /// </summary>
    int slotsUsed;

    /// <summary>Seconds above which a clip plays as a stream.</summary>
    public const float StreamAbove = 20f;

    RaylibAudioDevice() { }

    /// <summary>Opens the default device and installs it; without one the engine stays silent (logged once).</summary>
    public static bool Open()
    {
        var device = TryOpen();
        AudioSystem.UseDevice(device);
        return device is not null;
    }

    /// <summary>Opens the default device; null (logged once) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        try
        {
            // The native library is loaded on the first call into it, so a missing one surfaces
            // here as an exception.
            InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            AudioSystem.ReportFailure("The audio library could not be loaded (" + e.Message + ").");
            return null;
        }
        if (!IsAudioDeviceReady())
        {
            AudioSystem.ReportFailure("No audio device could be opened.");
            return null;
        }
        return new RaylibAudioDevice();
    }

    /// <summary>Stops everything, frees the clips' sounds and closes the device.</summary>
    public static void Close()
    {
        // Sounds and streams must be released while the device is still open, so this comes before
        // CloseAudioDevice.
        if (AudioSystem.Device is RaylibAudioDevice d) d.ReleaseEverything();
        AudioSystem.UseDevice(null);
        if (IsAudioDeviceReady()) CloseAudioDevice();
    }

    /// <summary>
    /// Clips that carry ClipData, so that closing the device can find and release them.
    /// </summary>
    readonly List<AudioClip> loaded = new();

    /// <summary>
    /// The constructor is private and TryOpen calls it only after the device reported ready.
    /// </summary>
    public bool IsReady => true;

    /// <summary>
    /// Creates the clip's data on first use and prepares only the form asked for: pinned file bytes
    /// for a stream, a decoded sound otherwise. Returns null if the clip has failed.
    /// </summary>
    ClipData? Ensure(AudioClip clip, bool stream)
    {
        if (clip.BackendData is not ClipData data)
        {
            data = new ClipData();
            clip.BackendData = data;
            loaded.Add(clip);
        }
        if (data.Failed) return null;
        if (stream)
        {
            if (data.Pinned is null)
            {
                // Raylib's decoders read the file bytes for the stream's whole life, so they must not move.
                data.Pinned = GC.AllocateArray<byte>(clip.WavArray.Length, pinned: true);
                clip.WavArray.CopyTo(data.Pinned, 0);
            }
            return data;
        }
        if (data.SoundLoaded) return data;
        var wave = LoadWaveFromMemory(".wav", clip.WavArray);
        if (!IsWaveValid(wave))
        {
            data.Failed = true;
            AudioSystem.ReportFailure($"Clip '{clip.Name}' could not be decoded.");
            return null;
        }
        data.Sound = LoadSoundFromWave(wave);
        // The sound has its own copy of the samples, so the decoded wave can go.
        UnloadWave(wave);
        if (!IsSoundValid(data.Sound))
        {
            data.Failed = true;
            AudioSystem.ReportFailure($"Clip '{clip.Name}' could not be loaded.");
            return null;
        }
        data.SoundLoaded = true;
        return data;
    }

    int NewSlot()
    {
        // Reuses a freed slot first; otherwise takes the next one, doubling the array when it is
        // full (32 to 64).
        if (freeSlots.Count > 0) return freeSlots.Pop();
        if (slotsUsed == voices.Length) Array.Resize(ref voices, voices.Length * 2);
        return slotsUsed++;
    }

    /// <summary>
    /// The slot sits in the low 16 bits and 15 bits of generation above it: slot 3 with generation
    /// 2 gives 131075. The sign bit stays clear, so -1 can mean failure.
    /// </summary>
    static int Handle(int slot, int generation) => slot | ((generation & 0x7FFF) << 16);

    bool TryGet(int handle, out int slot)
    {
        slot = handle & 0xFFFF;
        // The generation is masked as in Handle, because the stored counter runs on past 15 bits.
        return handle >= 0 && slot < slotsUsed && voices[slot].InUse && (voices[slot].Generation & 0x7FFF) == (handle >> 16);
    }

    /// <summary>
    /// Returns the voice's handle, or -1 if the clip cannot be played. The start time takes effect
    /// only for streams.
    /// </summary>
    public unsafe int StartVoice(AudioClip clip, float volume, float pitch, bool loop, float startTime)
    {
        // Looping voices (music, ambient loops) and long clips stream: streams loop and seek natively.
        bool stream = loop || clip.loadType == AudioClipLoadType.Streaming || clip.length > StreamAbove;
        var data = Ensure(clip, stream);
        if (data is null) return -1;
        int slot = NewSlot();
        // Taken after NewSlot, since a resize there replaces the array and would leave an earlier
        // reference pointing into the old one.
        ref var v = ref voices[slot];
        v.Generation++;
        v.InUse = true;
        v.Clip = clip;
        v.Loop = loop;
        v.Paused = false;
        if (stream)
        {
            var bytes = data.Pinned!;
            fixed (byte* type = ".wav\0"u8)
            fixed (byte* p = bytes)
                v.Music = LoadMusicStreamFromMemory((sbyte*)type, p, bytes.Length);
            if (!IsMusicValid(v.Music))
            {
                // The slot goes back by hand rather than through Free, which would stop and unload
                // a stream that never became valid.
                v.InUse = false;
                freeSlots.Push(slot);
                AudioSystem.ReportFailure($"Clip '{clip.Name}' could not be streamed.");
                return -1;
            }
            v.IsMusic = true;
            v.Music.Looping = loop;
            SetMusicVolume(v.Music, volume);
            SetMusicPitch(v.Music, pitch);
            PlayMusicStream(v.Music);
            if (startTime > 0) SeekMusicStream(v.Music, startTime);
        }
        else
        {
            v.IsMusic = false;
            // The clip's own sound serves the first voice; overlapping voices take aliases.
            bool baseBusy = IsSoundPlaying(data.Sound) || BaseInUse(clip);
            v.BaseSound = !baseBusy;
            // With three overlapping plays the first gets the clip's own sound and the others new
            // aliases. Once those stop, their aliases return to the pool and the next overlap
            // takes one from there.
            v.Sound = !baseBusy ? data.Sound : data.FreeAliases.Count > 0 ? data.FreeAliases.Pop() : NewAlias(data);
            SetSoundVolume(v.Sound, volume);
            SetSoundPitch(v.Sound, pitch);
            PlaySound(v.Sound);
        }
        return Handle(slot, v.Generation);
    }

    /// <summary>
    /// IsSoundPlaying is false for a paused or finished sound, yet its voice still owns it until it
    /// is stopped. Without this check a new play would take over that sound, and stopping the old
    /// voice would cut it off.
    /// </summary>
    bool BaseInUse(AudioClip clip)
    {
        for (int i = 0; i < slotsUsed; i++)
            if (voices[i].InUse && voices[i].BaseSound && ReferenceEquals(voices[i].Clip, clip)) return true;
        return false;
    }

    static Sound NewAlias(ClipData data)
    {
        var alias = LoadSoundAlias(data.Sound);
        data.AllAliases.Add(alias);
        return alias;
    }

    public void StopVoice(int handle)
    {
        if (!TryGet(handle, out int slot)) return;
        Free(slot);
    }

    void Free(int slot)
    {
        ref var v = ref voices[slot];
        if (v.IsMusic)
        {
            StopMusicStream(v.Music);
            UnloadMusicStream(v.Music);
        }
        else
        {
            StopSound(v.Sound);
            // Must run before Clip is cleared below, as the pool is reached through it. The clip's
            // own sound is not pooled.
            if (!v.BaseSound && v.Clip?.BackendData is ClipData data) data.FreeAliases.Push(v.Sound);
        }
        v.InUse = false;
        v.Clip = null;
        freeSlots.Push(slot);
    }

    public void SetVoice(int handle, float volume, float pitch)
    {
        if (!TryGet(handle, out int slot)) return;
        ref var v = ref voices[slot];
        if (v.IsMusic) { SetMusicVolume(v.Music, volume); SetMusicPitch(v.Music, pitch); }
        else { SetSoundVolume(v.Sound, volume); SetSoundPitch(v.Sound, pitch); }
    }

    public void PauseVoice(int handle, bool paused)
    {
        if (!TryGet(handle, out int slot)) return;
        ref var v = ref voices[slot];
        // Remembered so that Update leaves a paused stream alone.
        v.Paused = paused;
        if (v.IsMusic) { if (paused) PauseMusicStream(v.Music); else ResumeMusicStream(v.Music); }
        else { if (paused) PauseSound(v.Sound); else ResumeSound(v.Sound); }
    }

    public void SeekVoice(int handle, float seconds)
    {
        if (!TryGet(handle, out int slot)) return;
        ref var v = ref voices[slot];
        if (v.IsMusic) SeekMusicStream(v.Music, seconds);
        // Sounds cannot seek; the engine's clock keeps the position for the next play.
    }

    public void SetMasterVolume(float volume) => Raylib_cs.Raylib.SetMasterVolume(volume);

    public void Update()
    {
        for (int i = 0; i < slotsUsed; i++)
        {
            ref var v = ref voices[i];
            if (!v.InUse || v.Paused) continue;
            // Refills the stream's buffers from the pinned bytes; without regular calls the music
            // runs dry. Plain sounds need no such care.
            if (v.IsMusic) UpdateMusicStream(v.Music);
        }
    }

    public void ReleaseClip(AudioClip clip)
    {
        if (clip.BackendData is not ClipData data) return;
        // The order matters: voices stop first, which also unloads streams reading the pinned
        // bytes, then the aliases go, and last the sound whose samples they share.
        for (int i = 0; i < slotsUsed; i++)
            if (voices[i].InUse && ReferenceEquals(voices[i].Clip, clip)) Free(i);
        foreach (var a in data.AllAliases) UnloadSoundAlias(a);
        if (data.SoundLoaded) UnloadSound(data.Sound);
        clip.BackendData = null;
        loaded.Remove(clip);
    }

    void ReleaseEverything()
    {
        // Runs backwards because ReleaseClip removes the clip from this list.
        for (int i = loaded.Count - 1; i >= 0; i--) ReleaseClip(loaded[i]);
    }
}
